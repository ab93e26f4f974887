/*
 * Breaks one step of the boot, lets the app run into it, then removes the cause and answers from
 * inside the frame callback. The collected log messages serve as the trace: they show which step
 * ran, how often, and whether the boot got as far as "e2e:update:3", which ends a run. Faults are
 * set after the last build and before Run, so the app meets them on its first attempt.
 */
using Tarnwick.DevServer.Cdn;
using Tarnwick.Engine;
using Tarnwick.Platform.Assets;

namespace Tarnwick.EndToEnd.Tests;

/// <summary>Each failure of the boot shows its retry box; OK after the cause is gone continues from the right step.</summary>
public class BootFailureTests
{
    public enum Failing { Initialize, Version, Manifest, Download, TamperedBundle }

    [Theory]
    [InlineData(Failing.Initialize, "资源初始化失败", "正在初始化资源…")]
    [InlineData(Failing.Version, "获取资源版本失败", "正在获取资源版本…")]
    [InlineData(Failing.Manifest, "更新资源清单失败", "正在更新资源清单…")]
    [InlineData(Failing.Download, "下载资源失败", "正在检查需要下载的资源…")]
    [InlineData(Failing.TamperedBundle, "下载资源失败", "正在检查需要下载的资源…")]
    public async Task A_failure_shows_a_retry_box_and_ok_reenters_the_failed_step(Failing failing, string boxText, string reenteredStep)
    {
        await using var f = await BootFixture.StartAsync();
        // StartAsync has already built once; this result is the newer build, whose version and
        // bundle names the faults have to target.
        var build = f.Build();
        string version = build.Manifest.PackageVersion;
        string scriptBundle = build.Manifest.Bundles.First(b => b.Tags.Contains("LuaScript")).FileName;
        Action clear = () => f.Cdn.Faults.Clear();
        switch (failing)
        {
            case Failing.Initialize:
                Directory.CreateDirectory(f.DataFolder);
                // A plain file sits where the cache folder belongs. This cause is on disk, so
                // clearing the CDN faults would not remove it and the clear action is replaced.
                File.WriteAllText(Path.Combine(f.DataFolder, "PackageCache"), "not a folder");
                clear = () => File.Delete(Path.Combine(f.DataFolder, "PackageCache"));
                break;
            case Failing.Version:
                f.Cdn.Faults.Add(CdnFault.StatusOverride(BootFixture.CdnPath + "/" + PackageFiles.VersionFile("DefaultPackage"), 500));
                break;
            case Failing.Manifest:
                f.Cdn.Faults.Add(CdnFault.StatusOverride(BootFixture.CdnPath + "/" + PackageFiles.ManifestFile("DefaultPackage", version), 500));
                break;
            case Failing.Download:
                f.Cdn.Faults.Add(CdnFault.StatusOverride(BootFixture.CdnPath + "/" + scriptBundle, 404));
                break;
            case Failing.TamperedBundle:
                // Here the bundle does arrive, but with altered content, and the boot has to
                // refuse it just as it refuses the 404 above.
                f.Cdn.Faults.Add(CdnFault.FlipByte(BootFixture.CdnPath + "/" + scriptBundle, 10));
                break;
        }

        bool answered = false;
        string? shown = null;
        int markAtOk = 0;
        var run = f.Run(host =>
        {
            // The flag keeps the answer to a single OK, even if a box is active in later frames.
            if (!answered && BootProbe.OpenBox is { } box)
            {
                shown = box.Content;
                // No script may have started while the boot is still stuck at the failure.
                Assert.DoesNotContain(f.Messages, m => m.StartsWith("e2e:init", StringComparison.Ordinal));
                // The cause must go before OK is sent, or the retry could fail again. The message
                // count is taken in between, so it covers only what was logged before the answer.
                clear();
                markAtOk = f.Messages.Count();
                box.OnClickYes();
                answered = true;
            }
            return f.Messages.Contains("e2e:update:3");
        });

        Assert.True(run.Reached, string.Join("\n", f.Messages.TakeLast(20)));
        Assert.NotNull(shown);
        Assert.Contains(boxText, shown);
        if (failing is Failing.Download or Failing.TamperedBundle) Assert.Contains(scriptBundle, shown);
        // With 12 messages logged before OK, the search starts at the 13th. Both prefixes are
        // matched so that a boot resuming at a "开始" step fails here instead of being skipped over.
        Assert.Equal(reenteredStep, f.Messages.Skip(markAtOk).First(m => m.StartsWith("正在", StringComparison.Ordinal) || m.StartsWith("开始", StringComparison.Ordinal)));
        Assert.Single(f.Messages, m => m == "e2e:init:nil:true:-1");
    }

    [Fact]
    public async Task A_repeated_ok_from_a_stale_box_changes_nothing()
    {
        await using var f = await BootFixture.StartAsync();
        var version = f.Build().Manifest.PackageVersion;
        f.Cdn.Faults.Add(CdnFault.StatusOverride(BootFixture.CdnPath + "/" + PackageFiles.VersionFile("DefaultPackage"), 500));
        int oks = 0;
        var run = f.Run(_ =>
        {
            if (oks == 0 && BootProbe.OpenBox != null)
            {
                f.Cdn.Faults.Clear();
                // Sent as events rather than through the box, so that several answers arrive
                // within one frame; only the first matches the failure being shown.
                UserEventDefine.UserTryRequestPackageVersion.SendEventMessage();
                UserEventDefine.UserTryRequestPackageVersion.SendEventMessage(); // a second OK for the same failure
                UserEventDefine.UserTryInitialize.SendEventMessage();            // an OK that answers nothing
                oks++;
            }
            return f.Messages.Contains("e2e:update:3");
        });
        Assert.True(run.Reached);
        // Two means the failed attempt plus one retry; a third would show that the second OK had
        // restarted the step.
        Assert.Equal(2, f.Messages.Count(m => m == "正在获取资源版本…"));
        Assert.Single(f.Messages, m => m == "正在初始化资源…");
        Assert.Single(f.Messages, m => m.StartsWith("Request package version : ", StringComparison.Ordinal));
        Assert.Contains(f.Messages, m => m.Contains("does not answer the current step", StringComparison.Ordinal));
        _ = version;
    }
}
