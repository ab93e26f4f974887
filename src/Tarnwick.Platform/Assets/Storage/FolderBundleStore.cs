/*
 * Keeps each bundle as a plain file directly in one folder, so the disk itself is the index and
 * nothing is cached in memory. File names given by callers go through PathOf before they reach the
 * disk. The base class's OpenVerified calls TryOpen, hashes the stream and calls Remove on a
 * mismatch; Commit does no hashing and relies on its caller having verified the file.
 */
using Tarnwick.Engine.IO;

namespace Tarnwick.Platform.Assets.Storage;

/// <summary>Bundle files in a folder: the host-mode cache (writable) or the built-in copy (read-only).</summary>
sealed class FolderBundleStore : BundleStore
{
    readonly string _folder;
    readonly bool _writable;
    readonly IStorageSpace? _storage;

    public FolderBundleStore(string folder, bool writable, string? tempFolder = null, IStorageSpace? storage = null)
    {
        _folder = Path.GetFullPath(folder);
        _writable = writable;
        _storage = storage;
        // The default sits inside the store's folder, where FileNames does not see it because it
        // lists top-level files only.
        TempFolder = tempFolder ?? Path.Combine(_folder, ".partial");
        // A read-only folder may be missing: Has then gives false, TryOpen null and FileNames an
        // empty list.
        if (writable) Directory.CreateDirectory(_folder);
    }

    public override bool IsWritable => _writable;

    public override string TempFolder { get; }

    public override long? FreeBytes() => _storage?.FreeBytes(TempFolder);

    string PathOf(string fileName)
    {
        // The pattern admits no path separator, so the result stays directly in the folder.
        // TryOpen calls this outside its try, so a bad name throws there instead of giving null.
        if (!SafeNames.IsBundleFileName(fileName)) throw new PackageException($"'{fileName}' is not a bundle file name");
        return Path.Combine(_folder, fileName);
    }

    public override bool Has(BundleRecord bundle)
    {
        var info = new FileInfo(PathOf(bundle.FileName));
        // Exists comes first because Length throws for a missing file.
        return info.Exists && info.Length == bundle.Size;
    }

    // Writers are kept out while a bundle is open (it is read after it was verified); deleting stays
    // possible, so clearing the cache works while bundles are loaded.
    public override Stream? TryOpen(string fileName)
    {
        string path = PathOf(fileName);
        try
        {
            return new FileStream(path, new FileStreamOptions
            {
                Mode = FileMode.Open, Access = FileAccess.Read, Share = FileShare.Read | FileShare.Delete,
            });
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    public override void Remove(string fileName)
    {
        if (_writable) TryDelete(PathOf(fileName));
    }

    public override IReadOnlyList<string> FileNames() =>
        Directory.Exists(_folder)
            ? Directory.EnumerateFiles(_folder).Select(Path.GetFileName).Where(SafeNames.IsBundleFileName).Select(n => n!).Order(StringComparer.Ordinal).ToList()
            : [];

    public override void Commit(string fileName, string verifiedTempFile)
    {
        if (!_writable) throw new InvalidOperationException("the built-in copy is read-only");
        File.Move(verifiedTempFile, PathOf(fileName), overwrite: true);
    }
}
