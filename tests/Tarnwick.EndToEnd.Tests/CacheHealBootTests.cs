/*
 * Damages the script bundle in the app's cache between two boots of one fixture and checks that
 * the second boot still reaches the scripts. The first run fills the cache, the file is then
 * broken on disk, and the next run uses the same data folder, its messages read from a mark. The
 * tests differ in what the new download meets: a sound CDN, one that corrupts the file, or a disk
 * without enough room. In the last two the per-frame predicate plays the user, removing the cause
 * before it answers the message box.
 */
using Tarnwick.DevServer.Cdn;
using Tarnwick.Platform.Events;

namespace Tarnwick.EndToEnd.Tests;

/// <summary>A cached bundle damaged between two runs heals within the next boot, with the download shown in the patch window.</summary>
public class CacheHealBootTests
{
    static bool ScriptsRan(BootFixture f, int from) => f.Messages.Skip(from).Contains("e2e:update:3");

    static string CachedFile(BootFixture f, string fileName) =>
        Path.Combine(f.DataFolder, "PackageCache", "DefaultPackage", "bundles", fileName);

    /// <summary>
    /// "flipped" changes one bit and keeps the length, so only a check of the content can notice
    /// it; any other value keeps the first half, 500 bytes of 1001.
    /// </summary>
    static void Damage(string file, string how)
    {
        var bytes = File.ReadAllBytes(file);
        if (how == "flipped") { bytes[bytes.Length / 2] ^= 0x01; File.WriteAllBytes(file, bytes); }
        else File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]);
    }

    [Theory]
    [InlineData("flipped")]
    [InlineData("truncated")]
    public async Task A_damaged_cached_script_bundle_is_fetched_again_and_the_same_boot_starts_the_scripts(string how)
    {
        await using var f = await BootFixture.StartAsync();
        // StartAsync drops its build result, so the package is built again for its manifest. This
        // comes before the first boot, so the file name belongs to the version that boot caches.
        var build = f.Build();
        string scripts = build.Manifest.Bundles.First(b => b.Tags.Contains("LuaScript")).FileName;
        Assert.True(f.Run(_ => ScriptsRan(f, 0)).Reached);
        Damage(CachedFile(f, scripts), how);
        // A request of the first boot still in flight could otherwise be logged after Clear and
        // upset the counts below.
        await f.Server.Requests.WaitUntilAsync(l => l.InFlight == 0).WaitAsync(TimeSpan.FromSeconds(20));
        f.Server.Requests.Clear();

        int mark = f.Messages.Count();
        var progress = new List<PatchEventDefine.DownloadUpdate>();
        bool listening = false, boxShown = false;
        var run = f.Run(_ =>
        {
            // The flag keeps this to one listener; one per frame would record each update many
            // times.
            if (!listening) EventBus.AddListener<PatchEventDefine.DownloadUpdate>(m => progress.Add((PatchEventDefine.DownloadUpdate)m));
            listening = true;
            // Or-ing remembers a box from any frame, even one closed before the run ends.
            boxShown |= BootProbe.OpenBox != null;
            return ScriptsRan(f, mark);
        });

        Assert.True(run.Reached, string.Join("\n", f.Messages.Skip(mark).TakeLast(20)));
        Assert.False(boxShown);
        // The patch window saw the download through to its end.
        Assert.Contains(progress, p => p.TotalDownloadCount == 1 && p.CurrentDownloadCount == 1 && p.CurrentDownloadSizeBytes == p.TotalDownloadSizeBytes);
        Assert.Contains("开始下载资源…", f.Messages.Skip(mark));
        // One bundle request in all, and it is for the damaged file: the other bundles came from
        // the cache.
        Assert.Single(f.Server.Requests.Records, r => r.Path.EndsWith(".bundle", StringComparison.Ordinal));
        Assert.Single(f.Server.Requests.For("/" + BootFixture.CdnPath + "/" + scripts));
        Assert.Single(f.Messages.Skip(mark), m => m == "e2e:init:nil:true:-1");
    }

    [Fact]
    public async Task When_the_refetch_fails_too_the_retry_box_shows_and_ok_heals_once_the_cdn_is_right()
    {
        await using var f = await BootFixture.StartAsync();
        var build = f.Build();
        string scripts = build.Manifest.Bundles.First(b => b.Tags.Contains("LuaScript")).FileName;
        Assert.True(f.Run(_ => ScriptsRan(f, 0)).Reached);
        Damage(CachedFile(f, scripts), "flipped");
        // Added after the first boot, so that one cached a good copy and only the new download
        // arrives corrupted.
        f.Cdn.Faults.Add(CdnFault.FlipByte(BootFixture.CdnPath + "/" + scripts, 100));

        int mark = f.Messages.Count();
        string? shown = null;
        var run = f.Run(_ =>
        {
            // The null check on shown answers just the first box; a second one would stay open and
            // the run would time out.
            if (shown == null && BootProbe.OpenBox is { } box)
            {
                shown = box.Content;
                Assert.False(ScriptsRan(f, mark));
                // The fault goes before the click, or the retry could fetch the corrupted file
                // again.
                f.Cdn.Faults.Clear();
                box.OnClickYes();
            }
            return ScriptsRan(f, mark);
        });

        Assert.True(run.Reached, string.Join("\n", f.Messages.Skip(mark).TakeLast(20)));
        Assert.Equal("游戏脚本加载失败，请重试。", shown);
        Assert.Contains(f.Messages.Skip(mark), m => m.Contains("fetching it again failed", StringComparison.Ordinal));
    }
    [Fact]
    public async Task When_the_refetch_finds_the_disk_full_the_storage_box_shows_and_ok_after_freeing_space_heals()
    {
        await using var f = await BootFixture.StartAsync();
        var build = f.Build();
        var script = build.Manifest.Bundles.First(b => b.Tags.Contains("LuaScript"));
        Assert.True(f.Run(_ => ScriptsRan(f, 0)).Reached);
        Damage(CachedFile(f, script.FileName), "flipped");
        // The damaged file goes when it fails its check, and then there is room for less than its replacement.
        var disk = new Tarnwick.Testing.SmallDisk(f.DataFolder, 0);
        // For a damaged file of 1000 bytes, deleting it leaves 990 free, 10 too few for its
        // replacement. This relies on "flipped", which keeps the file's length.
        disk.Capacity = disk.UsedBytes - 10;

        int mark = f.Messages.Count();
        string? shown = null;
        var run = f.Run(_ =>
        {
            if (shown == null && BootProbe.OpenBox is { } box)
            {
                shown = box.Content;
                disk.Capacity = long.MaxValue;
                box.OnClickYes();
            }
            return ScriptsRan(f, mark);
        }, onBoot: host => host.App.Storage = disk);

        Assert.True(run.Reached, string.Join("\n", f.Messages.Skip(mark).TakeLast(20)));
        Assert.NotNull(shown);
        // Only the start is compared, because the amount of space needed follows it.
        Assert.StartsWith("存储空间已满，还需要 ", shown);
        Assert.Contains(f.Messages.Skip(mark), m => m.Contains("fetching it again failed", StringComparison.Ordinal) && m.Contains("storage is full", StringComparison.Ordinal));
    }
}
