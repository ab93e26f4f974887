namespace Tarnwick.Platform.Assets.Storage;

/// <summary>
/// Where verified bundle files live: the cache of host mode (a folder), the memory cache of web mode,
/// or the read-only built-in copy. Only verified files enter a store.
/// </summary>
abstract class BundleStore
{
    public abstract bool IsWritable { get; }

    /// <summary>True when the file is present with the manifest's size (its hash is checked again when opened).</summary>
    public abstract bool Has(BundleRecord bundle);

    /// <summary>The bundle file for reading from its start, or null when it is absent or cannot be opened.</summary>
    public abstract Stream? TryOpen(string fileName);

    public abstract void Remove(string fileName);

    public abstract IReadOnlyList<string> FileNames();

    /// <summary>Folder for partial downloads; they are never read as bundles.</summary>
    public abstract string TempFolder { get; }

    /// <summary>Bytes that downloads can still write to this store's disk; null when unknown or not on a disk.</summary>
    public virtual long? FreeBytes() => null;

    /// <summary>Moves a verified temp file into the store.</summary>
    public abstract void Commit(string fileName, string verifiedTempFile);

    /// <summary>Removes partial downloads too.</summary>
    public virtual void ClearTemp()
    {
        if (!Directory.Exists(TempFolder)) return;
        foreach (var f in Directory.EnumerateFiles(TempFolder)) TryDelete(f);
    }

    /// <summary>
    /// Opens a bundle after checking its size and SHA-256, hashing it as it is read (the file is not held in
    /// memory); the stream is back at the start for the zip reader. Null with no error when the file is absent
    /// or unreadable. A mismatching file in a writable store is removed, so that the next downloader fetches
    /// it again.
    /// </summary>
    public Stream? OpenVerified(BundleRecord bundle, out string? error)
    {
        error = null;
        var stream = TryOpen(bundle.FileName);
        bool? matches = stream == null ? null : MatchesOrCloses(stream, bundle);
        if (matches == true) return stream;
        if (matches == false)
        {
            error = $"bundle '{bundle.FileName}' failed verification" + (IsWritable ? "; it was removed from the cache" : "; the built-in copy is damaged and was left as it is");
            if (IsWritable) Remove(bundle.FileName);
        }
        return null;
    }

    /// <summary>
    /// The bundle, checked as <see cref="OpenVerified"/> checks it, when it matches; null otherwise, with
    /// nothing removed and no error (<see cref="OpenVerified"/> reports and heals it). Safe to call from
    /// several threads at once.
    /// </summary>
    public Stream? TryOpenMatching(BundleRecord bundle)
    {
        Stream? stream;
        try { stream = TryOpen(bundle.FileName); }
        catch (PackageException) { return null; }
        return stream != null && MatchesOrCloses(stream, bundle) == true ? stream : null;
    }

    /// <summary>
    /// True, with the stream back at its start for the zip reader, when its bytes are the bundle's; false when
    /// they differ, null when they could not be read. The stream is closed unless true.
    /// </summary>
    static bool? MatchesOrCloses(Stream stream, BundleRecord bundle)
    {
        bool? matches;
        try { matches = BundleHash.Matches(stream, bundle); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { matches = null; }
        if (matches == true) stream.Position = 0;
        else stream.Dispose();
        return matches;
    }

    internal static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
