using Tarnwick.Engine.IO;

namespace Tarnwick.Testing;

/// <summary>
/// A disk of a chosen size holding one folder: its free space is the capacity less what the folder's files
/// take now. Tests shrink or grow it (another app filling the disk, the user freeing space).
/// </summary>
public sealed class SmallDisk(string root, long capacityBytes) : IStorageSpace
{
    long _capacity = capacityBytes;

    public long Capacity { get => Interlocked.Read(ref _capacity); set => Interlocked.Exchange(ref _capacity, value); }

    /// <summary>What the folder's files take now.</summary>
    public long UsedBytes
    {
        get
        {
            long used = 0;
            if (!Directory.Exists(root)) return 0;
            foreach (var f in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
            {
                var info = new FileInfo(f);
                if (info.Exists) used += info.Length; // a file may go between listing and looking
            }
            return used;
        }
    }

    public long? FreeBytes(string folder) => Math.Max(0, Capacity - UsedBytes);
}
