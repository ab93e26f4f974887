/*
 * Boots the app where its scripts cannot be started and checks what it reports instead. Each test
 * prepares a BootFixture and hands Run a callback that watches the boot, may act on it, and
 * returns true once the awaited state is reached. Messages of one fixture pile up over its runs,
 * so a test with a second run notes their count first and looks only past that mark.
 */
using Tarnwick.Engine;

namespace Tarnwick.EndToEnd.Tests;

/// <summary>The boot's last steps when the scripts cannot be had, and when there is no patch window.</summary>
public class ScriptCachingBootTests
{
    const string StoppedText = "游戏脚本加载失败，请重试。";

    /// <summary>
    /// The from argument skips that many messages, so that a start logged by an earlier run does
    /// not count for a later one.
    /// </summary>
    static bool Started(BootFixture f, int from = 0) => f.Messages.Skip(from).Any(m => m.StartsWith("e2e:init", StringComparison.Ordinal));

    [Fact]
    public async Task A_package_without_tagged_scripts_stops_with_its_error_and_a_box_and_starts_nothing()
    {
        await using var f = await BootFixture.StartAsync();
        Directory.Delete(Path.Combine(f.ContentRoot, "Assets", "LuaScripts"), recursive: true);
        f.WriteAsset("Data/readme.txt", "no scripts here");
        f.Build();

        string? box = null;
        // The text is stored while the box is open, so it can still be compared after the run has
        // ended.
        var run = f.Run(_ => (box = BootProbe.OpenBox?.Content) != null);

        Assert.True(run.Reached, string.Join("\n", f.Messages.TakeLast(20)));
        Assert.Contains("没有lua文件", f.Logs.Where(l => l.Level == LogLevel.Error).Select(l => l.Message));
        Assert.Equal(StoppedText, box);
        // The last status line must still be the initialising one, which shows at which step the
        // boot stopped.
        Assert.Equal("正在初始化游戏…", f.Messages.Last(m => m.StartsWith("正在", StringComparison.Ordinal) || m.StartsWith("即将", StringComparison.Ordinal)));
        Assert.False(Started(f));
        Assert.DoesNotContain("即将进入游戏", f.Messages);
    }

    [Fact]
    public async Task A_script_bundle_that_cannot_be_loaded_stops_with_a_box_and_ok_loads_it_once_it_can_be_had()
    {
        await using var f = await BootFixture.StartAsync();
        var build = f.Build();
        // This first boot has to reach the scripts, so that their bundle lies in the data folder
        // for the damage below.
        Assert.True(f.Run(_ => Started(f)).Reached, string.Join("\n", f.Messages.TakeLast(20)));

        // The next start finds the bundle in its cache, the same size but not the bytes the manifest names, and
        // the CDN cannot give it again: the scripts cannot be loaded.
        string scripts = build.Manifest.Bundles.Single(b => b.Tags.Contains("LuaScript")).FileName;
        string cached = Directory.GetFiles(f.DataFolder, scripts, SearchOption.AllDirectories).Single();
        var bytes = File.ReadAllBytes(cached);
        // XOR with 0xFF flips all bits of one byte, 0x3C to 0xC3 for example, so the content is
        // sure to differ while the length stays.
        bytes[bytes.Length / 2] ^= 0xFF;
        File.WriteAllBytes(cached, bytes);
        f.Cdn.Faults.Add(Tarnwick.DevServer.Cdn.CdnFault.StatusOverride(BootFixture.CdnPath + "/" + scripts, 404));

        int mark = f.Messages.Count();
        string? box = null;
        bool startedBeforeOk = false;
        var run = f.Run(_ =>
        {
            if (box == null)
            {
                if (BootProbe.OpenBox is not { } open) return false;
                box = open.Content;
                // Sampled before OK is pressed, since the retry is meant to start the scripts and
                // would hide an early start.
                startedBeforeOk = Started(f, mark);
                // The fault has to go before the click, or the retry would meet the 404 again.
                f.Cdn.Faults.Clear();
                open.OnClickYes();
            }
            return Started(f, mark);
        });

        Assert.True(run.Reached, string.Join("\n", f.Messages.TakeLast(20)));
        Assert.Equal(StoppedText, box);
        Assert.False(startedBeforeOk);
        Assert.Contains(f.Logs.Skip(mark), l => l.Level == LogLevel.Error && l.Message.StartsWith("Script bundle could not be loaded", StringComparison.Ordinal));
        // Exactly one start after the mark: the retry must not initialise the scripts twice.
        Assert.Single(f.Messages.Skip(mark), m => m.StartsWith("e2e:init", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Without_the_patch_window_a_boot_with_nothing_to_fetch_logs_its_failure_and_starts_no_scripts()
    {
        await using var f = await BootFixture.StartAsync();
        // The complete first boot leaves the second with nothing to fetch, which the "Not found
        // any download files !" check confirms.
        Assert.True(f.Run(_ => Started(f)).Reached, string.Join("\n", f.Messages.TakeLast(20)));
        string withoutWindow = f.CopyContent("content-without-window");
        Directory.Delete(Path.Combine(withoutWindow, "Resources", "PatchWindow"), recursive: true);

        int mark = f.Messages.Count();
        var run = f.Run(_ => f.Messages.Skip(mark).Contains("补丁窗口加载失败！"), content: withoutWindow);

        Assert.True(run.Reached, string.Join("\n", f.Messages.TakeLast(20)));
        Assert.Contains(f.Logs.Skip(mark), l => l.Level == LogLevel.Error && l.Message == "补丁窗口加载失败！");
        Assert.Contains("Not found any download files !", f.Messages.Skip(mark));
        Assert.False(Started(f, mark));
    }
}
