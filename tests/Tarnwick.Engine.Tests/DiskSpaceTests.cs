/*
 * Checks that DiskSpace recognises a full device from the exception it caused, and that it reports
 * free space for a path that does not exist yet.
 */
using Tarnwick.Engine.IO;

namespace Tarnwick.Engine.Tests;

public sealed class DiskSpaceTests
{
    [Fact]
    public void A_write_to_a_full_device_is_told_apart_from_other_io_errors()
    {
        if (!OperatingSystem.IsLinux()) return; // the always-full device is Linux's
        var full = Assert.ThrowsAny<IOException>(() =>
        {
            // Without a buffer the write reaches the device inside Write, so the error is raised
            // there and not first on dispose.
            using var s = new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
            s.Write(new byte[4096]);
        });
        Assert.True(DiskSpace.IsFull(full), $"{full.HResult}: {full.Message}");
        // The random folder does not exist, which also raises an IOException but has nothing to do
        // with space.
        var missing = Assert.ThrowsAny<IOException>(() => File.ReadAllBytes(Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"), "x")));
        Assert.False(DiskSpace.IsFull(missing));
    }

    [Fact]
    public void Free_space_of_a_folder_not_made_yet_is_that_of_its_nearest_existing_parent()
    {
        var temp = Directory.CreateTempSubdirectory("tarnwick-disk-");
        long? there, below;
        try
        {
            there = DiskSpace.Instance.FreeBytes(temp.FullName);
            below = DiskSpace.Instance.FreeBytes(Path.Combine(temp.FullName, "not", "yet"));
        }
        finally { temp.Delete(); }
        Assert.NotNull(there);
        Assert.True(there > 0);
        Assert.NotNull(below);
        // Other processes may write between the two readings, so they may differ by 64 MiB (64
        // shifted left by 20 bits).
        Assert.InRange(below!.Value, there!.Value - (64L << 20), there.Value + (64L << 20));
    }
}
