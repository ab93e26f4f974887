/*
 * Presses one button twice, because its job changes in between: the first click logs in and the
 * second enters the lobby. The label's text tells the two states apart, so the test waits for it
 * to change before clicking again.
 */
using Tarnwick.Engine;
using Tarnwick.Testing;

namespace Tarnwick.Screens.Tests;

/// <summary>The login screen over the lobby, after the boot.</summary>
public sealed class LoginScreenTests
{
    const string Window = "LoginWindow";

    [Fact]
    public async Task The_login_screen_reads_clearly_and_its_button_logs_in_then_enters_the_lobby()
    {
        await using var g = await SampleScreens.OpenAsync("login");
        var first = g.Picture("login");
        foreach (var part in new[] { "_title", "_startLabel", "_status" })
            ScreenAssert.Legible(first, g.Label(Window, part));
        ScreenAssert.NotCovered(g.Host, g.Label(Window, "_startLabel"));
        Assert.Equal("开始", g.Label(Window, "_startLabel").Value);

        var start = g.Label(Window, "_startLabel");
        g.Click(Window, "_start");
        // The answer comes from the server after an unknown number of frames, so the label is
        // polled instead of running a fixed count.
        g.RunUntil(() => start.Value == "进入大厅", "the login's answer");
        g.Frames(1);
        var answered = g.Picture("login-answered");
        ScreenAssert.Legible(answered, g.Label(Window, "_status"));
        ScreenAssert.Legible(answered, start);
        Assert.StartsWith("登录成功：", g.Label(Window, "_status").Value);
        ScreenAssert.Moves(first, answered, answered.RectOf(g.Label(Window, "_status").RectTransform), "the status line");
        ScreenAssert.Stays(first, answered, answered.RectOf(g.Label(Window, "_title").RectTransform), "the title");

        g.Click(Window, "_start");
        // The login window lies over the lobby, so its disappearance is the sign of having
        // entered.
        g.RunUntil(() => SceneObject.Find(Window) == null, "the lobby");
        Assert.Empty(g.Errors);
    }
}
