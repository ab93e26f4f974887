using Tarnwick.DevServer.Cdn;
using Tarnwick.Engine.Ui;
using Tarnwick.Engine.Ui.Controls;
using Tarnwick.Testing;

namespace Tarnwick.EndToEnd.Tests;

/// <summary>One window opens at a time in a process: the window tests of this assembly run one after another, alone.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection;

/// <summary>The boot in a real window (./test provides Xvfb): the patch window drawn during a slow download.</summary>
[Collection("Window")]
public class WindowedBootTests
{
    /// <summary>A rect transform's window pixels as they are now (the objects go with the app when its run ends).</summary>
    static PixelRect WindowRect(RectTransform rt, float screenHeight)
    {
        var c = rt.GetWorldCorners();
        var upperLeft = Tarnwick.Engine.Rendering.ScreenSpace.ToWindow(new(c[1].X, c[1].Y), screenHeight);
        var lowerRight = Tarnwick.Engine.Rendering.ScreenSpace.ToWindow(new(c[3].X, c[3].Y), screenHeight);
        return new PixelRect((int)upperLeft.X, (int)upperLeft.Y, (int)lowerRight.X, (int)lowerRight.Y);
    }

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
        Text? tips = null;
        string? shownTips = null;
        var tipsRect = default(PixelRect);
        var barRect = default(PixelRect);
        float slider = -1;
        var run = f.Run(host =>
        {
            // What the window shows in the frame the screenshot is taken of (the last one).
            if (BootProbe.Window is { } window)
            {
                tips = window.Transform.Find("UIWindow/Slider/txt_tips")!.SceneObject.GetComponent<Text>();
                shownTips = tips!.Value;
                tipsRect = WindowRect(tips.RectTransform, host.ScreenState.Height);
                var bar = window.Transform.Find("UIWindow/Slider")!.SceneObject.GetComponent<Slider>()!;
                slider = bar.Value;
                barRect = WindowRect((RectTransform)bar.Transform, host.ScreenState.Height);
            }
            return false;
        }, maxSeconds: 30, windowArgs: ["--frames", "150", "--screenshot", png]);

        Assert.Equal(0, run.ExitCode);
        // The script bundle is in, the big one stalls after its first megabyte: one file of two.
        Assert.Equal("1.0MB/3.0MB", shownTips);
        Assert.Equal(0.5f, slider);
        var picture = ScreenPicture.Load(png);
        string keep = Environment.GetEnvironmentVariable("TARNWICK_KEEP_SCREENSHOT") ?? "";
        if (keep.Length > 0) File.Copy(png, keep, overwrite: true);
        File.Delete(png);
        // The window drew that text where the label is, legibly.
        ScreenAssert.Legible(picture, tips!, tipsRect.Within(picture.Width, picture.Height));
        // The bar is filled to its middle: its fill shows a quarter of the way along, not three quarters.
        int row = (barRect.Y0 + barRect.Y1) / 2;
        var filled = picture.At(barRect.X0 + barRect.Width / 4, row);
        var empty = picture.At(barRect.X0 + barRect.Width * 3 / 4, row);
        Assert.True(ScreenPicture.Distance(filled, empty) > 60, $"the bar's fill {filled} stands out from its empty part {empty}");
        Assert.DoesNotContain(f.Messages, m => m.StartsWith("e2e:init", StringComparison.Ordinal));
    }
}
