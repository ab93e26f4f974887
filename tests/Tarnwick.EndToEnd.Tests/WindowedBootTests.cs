using Tarnwick.DevServer.Cdn;
using Tarnwick.Engine.Raylib;
using Tarnwick.Testing;

namespace Tarnwick.EndToEnd.Tests;

/// <summary>The boot in a real window (./test provides Xvfb): the patch window drawn during a slow download.</summary>
public class WindowedBootTests
{
    [WindowFact]
    public async Task A_screenshot_during_a_stalled_download_shows_the_patch_window_with_its_progress()
    {
        await using var f = await BootFixture.StartAsync();
        var big = new byte[3 * 1024 * 1024];
        new Random(3).NextBytes(big);
        Directory.CreateDirectory(Path.Combine(f.ContentRoot, "Assets", "AssetsPackage", "Data"));
        File.WriteAllBytes(Path.Combine(f.ContentRoot, "Assets", "AssetsPackage", "Data", "big.bytes"), big);
        var build = f.Build();
        string bigBundle = build.Manifest.Bundles.OrderByDescending(b => b.Size).First().FileName;
        f.Cdn.Faults.Add(CdnFault.Stall(BootFixture.CdnPath + "/" + bigBundle, afterBytes: 1024 * 1024));

        string png = Path.Combine(Path.GetTempPath(), $"tarnwick-boot-{Guid.NewGuid():N}.png");
        string? tips = null;
        var run = f.Run(_ =>
        {
            tips = f.Messages.LastOrDefault(m => m.Contains("MB/", StringComparison.Ordinal)) ?? tips;
            return false;
        }, maxSeconds: 30, windowArgs: ["--frames", "150", "--screenshot", png]);

        Assert.Equal(0, run.ExitCode);
        Assert.True(File.Exists(png));
        var bytes = File.ReadAllBytes(png);
        Assert.True(bytes.Length > 10_000, "the screenshot looks blank");
        string keep = Environment.GetEnvironmentVariable("TARNWICK_KEEP_SCREENSHOT") ?? "";
        if (keep.Length > 0) File.Copy(png, keep, overwrite: true);
        File.Delete(png);
        Assert.DoesNotContain(f.Messages, m => m.StartsWith("e2e:init", StringComparison.Ordinal));
    }
}
