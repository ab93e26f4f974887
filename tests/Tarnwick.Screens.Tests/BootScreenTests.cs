using Tarnwick.DevServer.Cdn;
using Tarnwick.Engine;
using Tarnwick.Engine.Ui;
using Tarnwick.Engine.Ui.Controls;
using Tarnwick.Testing;

namespace Tarnwick.Screens.Tests;

/// <summary>The patch window of the boot, against the dev server's CDN and its fault switches.</summary>
public sealed class BootScreenTests
{
    const string Window = "PatchWindow";

    static string Tips(GameScreen g) => g.Label(Window, "txt_tips").Value;

    /// <summary>The file name of the package's largest bundle, the one whose download lasts.</summary>
    static string LargestBundle(GameScreen g) =>
        GameScreen.CdnPath + "/" + g.Package.Manifest.Bundles.OrderByDescending(b => b.Size).First().FileName;

    static void TitleAndTipsLegible(GameScreen g, ScreenPicture p)
    {
        ScreenAssert.Legible(p, g.Label(Window, "Title"));
        ScreenAssert.Legible(p, g.Label(Window, "Subtitle"));
        ScreenAssert.Legible(p, g.Label(Window, "txt_tips"));
    }

    [Fact]
    public async Task Before_during_and_after_the_download_the_window_shows_its_step_and_a_filling_bar()
    {
        // The version request, then the largest bundle, wait until released: the window as it first shows,
        // then with the other bundles in.
        await using var g = await GameScreen.BootAsync(game =>
        {
            game.Cdn.Faults.Add(CdnFault.Hold(GameScreen.CdnPath + "/DefaultPackage.version"));
            game.Cdn.Faults.Add(CdnFault.Hold(LargestBundle(game)));
        });
        g.RunUntil(() => Tips(g) == "正在获取资源版本…", "the version request");
        g.Frames(3);
        var before = g.Picture("boot-before");
        TitleAndTipsLegible(g, before);
        var fill = g.Part<RectTransform>(Window, "Fill");
        var bar = before.RectOf(g.Part<RectTransform>(Window, "Slider"));

        g.Cdn.Faults.Release();
        g.RunUntil(() => Tips(g).Contains("MB/", StringComparison.Ordinal) && g.Part<Slider>(Window, "Slider").Value > 0, "the download's progress");
        g.Frames(3);
        var during = g.Picture("boot-during");
        TitleAndTipsLegible(g, during);
        Assert.Matches(@"^\d+\.\dMB/\d+\.\dMB$", Tips(g));
        ScreenAssert.Moves(before, during, bar, "the progress bar");
        ScreenAssert.Stays(before, during, during.RectOf(g.Part<RectTransform>(Window, "Title")), "the title");
        float filled = g.Part<Slider>(Window, "Slider").Value;
        Assert.InRange(filled, 0.01f, 0.99f);   // the held bundle keeps it short of the end

        // The held bundle comes: the bar fills before the game takes the window away.
        g.Cdn.Faults.Release();
        var slider = g.Part<Slider>(Window, "Slider");
        ScreenPicture? after = null;
        g.RunUntil(() =>
        {
            if (SceneObject.Find(Window) == null) return true;
            if (slider.Value >= 1) after = g.Picture("boot-after");
            return after != null;
        }, "the end of the download");
        Assert.NotNull(after);
        TitleAndTipsLegible(g, after);
        Assert.Equal(1f, g.Part<Slider>(Window, "Slider").Value);
        ScreenAssert.Moves(during, after, bar, "the progress bar");
        Assert.True(after.RectOf(fill).Width >= bar.Width - 4, $"the full bar's fill {after.RectOf(fill)} spans the bar {bar}");
        Assert.Empty(g.Errors);
    }

    [Fact]
    public async Task A_failed_download_shows_a_retry_box_whose_button_the_pointer_presses_to_go_on()
    {
        await using var g = await GameScreen.BootAsync(game => game.Cdn.Faults.Add(CdnFault.StatusOverride(LargestBundle(game), 503)));
        g.RunUntil(() => BoxOpen(g) != null, "the retry box", maxSeconds: 60);
        g.Frames(3);
        var box = BoxOpen(g)!;
        var picture = g.Picture("boot-retry");
        var content = box.GetComponentsInChildren<Text>().First(t => t.Name == "txt_content");
        var ok = box.GetComponentsInChildren<Text>().First(t => t.Name == "Text");
        Assert.StartsWith("下载资源失败：", content.Value);
        Assert.Equal("确定", ok.Value);
        ScreenAssert.Legible(picture, content);
        ScreenAssert.Legible(picture, ok);
        ScreenAssert.NotCovered(g.Host, ok);

        g.Cdn.Faults.Clear();
        g.Mouse.Click(g.Mouse.CentreOf(box.GetComponentsInChildren<RectTransform>().First(t => t.Name == "btn_ok")));
        g.RunUntil(() => SceneObject.Find("LoginWindow") != null && SceneObject.Find(Window) == null, "the login screen after the retry", maxSeconds: 60);
    }

    /// <summary>The retry box on show (a copy of the window's template box), or null.</summary>
    static SceneObject? BoxOpen(GameScreen g) =>
        SceneObject.Find(Window)?.GetComponentsInChildren<RectTransform>().Select(t => t.SceneObject)
            .FirstOrDefault(o => o.Name.StartsWith("MessgeBox", StringComparison.Ordinal) && o.ActiveInHierarchy);
}
