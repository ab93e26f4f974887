/*
 * Boots on a disk with a capacity of zero, then raises the capacity and presses OK within the same
 * run, so the retry itself has to complete the boot.
 */
using Tarnwick.Testing;

namespace Tarnwick.EndToEnd.Tests;

/// <summary>A boot on a full disk names storage and the room it needs, and goes on once space is freed.</summary>
public class StorageFullBootTests
{
    [Fact]
    public async Task A_full_data_folder_shows_the_storage_box_with_the_megabytes_needed_and_ok_after_freeing_space_completes()
    {
        await using var f = await BootFixture.StartAsync();
        var build = f.Build();
        var disk = new SmallDisk(f.DataFolder, 0);
        string? shown = null;
        var run = f.Run(_ =>
        {
            // The stored text doubles as a flag that lets OK be pressed only once. Capacity is
            // raised before the click, because the retry needs the room.
            if (shown == null && BootProbe.OpenBox is { } box)
            {
                shown = box.Content;
                disk.Capacity = long.MaxValue;
                box.OnClickYes();
            }
            return f.Messages.Contains("e2e:update:3");
        }, onBoot: host => host.App.Storage = disk);

        Assert.True(run.Reached, string.Join("\n", f.Messages.TakeLast(20)));
        // With no room at all nothing is stored yet, so the expected figure covers the sizes of
        // all bundles.
        string needed = PatchWindow.NeededMegabytes(build.Manifest.Bundles.Sum(b => b.Size));
        Assert.Equal($"存储空间已满，还需要 {needed}MB 空间，请清理后重试。", shown);
        Assert.DoesNotContain(f.Messages, m => m.Contains("请检查网络", StringComparison.Ordinal));
    }
}
