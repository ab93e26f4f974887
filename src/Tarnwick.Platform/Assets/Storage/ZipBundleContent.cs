/*
 * Opens a zip over the bundle's bytes and indexes its entries by full name, so Contains and Read
 * need no search. Each Read inflates the entry anew and returns a fresh array. Dispose closes the
 * archive, after which entries can no longer be read.
 */
using System.IO.Compression;

namespace Tarnwick.Platform.Assets.Storage;

/// <summary>A verified bundle file held in memory; entries are inflated on demand.</summary>
sealed class ZipBundleContent : BundleContent
{
    readonly ZipArchive _zip;
    readonly Dictionary<string, ZipArchiveEntry> _entries = new(StringComparer.Ordinal);
    readonly string _fileName;

    public ZipBundleContent(string fileName, byte[] verifiedBytes)
    {
        _fileName = fileName;
        try
        {
            // The stream wraps the given array without copying it, so the array must stay
            // unchanged while this object is in use.
            _zip = new ZipArchive(new MemoryStream(verifiedBytes, writable: false), ZipArchiveMode.Read);
            // If a name occurs twice, the later entry wins. Names are case-sensitive.
            foreach (var e in _zip.Entries) _entries[e.FullName] = e;
        }
        catch (InvalidDataException e) { throw new PackageException($"bundle '{fileName}' is not a readable zip: {e.Message}", e); }
    }

    public override bool Contains(string entry) => _entries.ContainsKey(entry);

    public override byte[] Read(string entry)
    {
        if (!_entries.TryGetValue(entry, out var e)) throw new PackageException($"bundle '{_fileName}' has no entry '{entry}'");
        // The length is what the zip declares for the inflated entry, so it is checked before an
        // array of that size is allocated.
        if (e.Length > ManifestValidator.MaxBundleSize) throw new PackageException($"entry '{entry}' of '{_fileName}' is too large");
        try
        {
            using var s = e.Open();
            var data = new byte[e.Length];
            s.ReadExactly(data);
            return data;
        }
        catch (InvalidDataException ex) { throw new PackageException($"entry '{entry}' of '{_fileName}' is damaged: {ex.Message}", ex); }
    }

    public override void Dispose() => _zip.Dispose();
}
