/*
 * Holds each bundle as one byte array in a concurrent dictionary, so threads can open, commit and
 * remove without a lock. Downloads still arrive as temp files on disk, which Commit loads whole.
 * An open stream keeps its array alive, so Remove does not disturb its reader.
 */
using System.Collections.Concurrent;

namespace Tarnwick.Platform.Assets.Storage;

/// <summary>Web mode: verified bundles kept in memory for the life of the process.</summary>
sealed class MemoryBundleStore : BundleStore
{
    readonly ConcurrentDictionary<string, byte[]> _files = new(StringComparer.Ordinal);

    public override bool IsWritable => true;

    public override string TempFolder { get; } = Path.Combine(Path.GetTempPath(), "tarnwick-web-cache", Guid.NewGuid().ToString("N"));

    public override bool Has(BundleRecord bundle) => _files.TryGetValue(bundle.FileName, out var d) && d.LongLength == bundle.Size;

    /// <summary>
    /// The visible buffer lets BundleHash.Matches hash the array in place.
    /// </summary>
    public override Stream? TryOpen(string fileName) =>
        _files.TryGetValue(fileName, out var d) ? new MemoryStream(d, 0, d.Length, writable: false, publiclyVisible: true) : null;

    public override void Remove(string fileName) => _files.TryRemove(fileName, out _);

    public override IReadOnlyList<string> FileNames() => _files.Keys.Order(StringComparer.Ordinal).ToList();

    public override void Commit(string fileName, string verifiedTempFile)
    {
        // Stored before the delete, so a failed read leaves the temp file.
        _files[fileName] = File.ReadAllBytes(verifiedTempFile);
        TryDelete(verifiedTempFile);
    }
}
