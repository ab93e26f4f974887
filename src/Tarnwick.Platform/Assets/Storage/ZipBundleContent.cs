/*
 * Indexes a bundle's zip entries once, then inflates single entries into byte arrays. Read takes
 * what ReadAhead left in memory, or else inflates through ReadEntry. Only the budget is updated
 * atomically across threads; the archive and the read-ahead dictionary have no lock, so calls on
 * one instance must not overlap.
 */
using System.IO.Compression;
using System.Runtime.CompilerServices;

namespace Tarnwick.Platform.Assets.Storage;

/// <summary>A verified bundle, read from the stream it was verified through (which it owns); entries are inflated on demand, or ahead of it.</summary>
sealed class ZipBundleContent : BundleContent
{
    readonly ZipArchive _zip;
    readonly Dictionary<string, ZipArchiveEntry> _entries = new(StringComparer.Ordinal);
    readonly string _fileName;
    readonly Dictionary<string, byte[]> _readAhead = new(StringComparer.Ordinal);

    public ZipBundleContent(string fileName, Stream verified)
    {
        _fileName = fileName;
        try
        {
            _zip = new ZipArchive(verified, ZipArchiveMode.Read);
            // Listing the entries parses the zip directory, so damage there surfaces inside this
            // try. For a repeated name the last entry wins.
            foreach (var e in _zip.Entries) _entries[e.FullName] = e;
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            verified.Dispose();
            throw new PackageException($"bundle '{fileName}' is not a readable zip: {e.Message}", e);
        }
    }

    /// <summary>The content of a verified stream, or null (the stream closed) when there is none or it is not a readable zip.</summary>
    public static ZipBundleContent? TryOpen(string fileName, Stream? verified)
    {
        if (verified == null) return null;
        try { return new ZipBundleContent(fileName, verified); }
        catch (PackageException) { return null; }
    }

    public override bool Contains(string entry) => _entries.ContainsKey(entry);

    public override void ReadAhead(IEnumerable<string> entries, StrongBox<long> budget)
    {
        foreach (string entry in entries)
        {
            if (_readAhead.ContainsKey(entry) || !_entries.TryGetValue(entry, out var e)) continue;
            // The inflated size is charged before reading and not refunded. With 100 left, an
            // entry of 60 leaves 40 and is read; one of 50 gives -10 and stops this thread, and
            // the others at their next charge.
            if (Interlocked.Add(ref budget.Value, -e.Length) < 0) return;
            try { _readAhead[entry] = ReadEntry(entry); }
            catch (PackageException) { }
        }
    }

    public override void ForgetReadAhead() => _readAhead.Clear();

    /// <summary>
    /// Removing the array hands it to the caller; a second Read inflates the entry again.
    /// </summary>
    public override byte[] Read(string entry) => _readAhead.Remove(entry, out var data) ? data : ReadEntry(entry);

    byte[] ReadEntry(string entry)
    {
        if (!_entries.TryGetValue(entry, out var e)) throw new PackageException($"bundle '{_fileName}' has no entry '{entry}'");
        // Checked before the array below is allocated from this same length.
        if (e.Length > ManifestValidator.MaxBundleSize) throw new PackageException($"entry '{entry}' of '{_fileName}' is too large");
        try
        {
            using var s = e.Open();
            var data = new byte[e.Length];
            // Data shorter than the stated length throws EndOfStreamException, an IOException, so
            // it is reported as unreadable.
            s.ReadExactly(data);
            return data;
        }
        catch (InvalidDataException ex) { throw new PackageException($"entry '{entry}' of '{_fileName}' is damaged: {ex.Message}", ex); }
        catch (IOException ex) { throw new PackageException($"entry '{entry}' of '{_fileName}' cannot be read: {ex.Message}", ex); }
    }

    public override void Dispose() => _zip.Dispose();
}
