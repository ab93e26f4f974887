/*
 * Checks how AppOptions.Parse turns a command line into typed options and which input it refuses
 * with an ArgumentException; each test parses its own array, so no state is shared.
 */
using Tarnwick.App;

namespace Tarnwick.App.Tests;

public class AppOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // "--headless is left out of this list because Parse refuses it together with
        // "--screenshot"; it gets a call of its own below.
        var o = AppOptions.Parse(["--frames", "60", "--screenshot", "out.png", "--scene", "ui-gallery", "--play-mode", "offline",
            "--content", "c", "--cdn", "http://127.0.0.1:1/", "--settings", "s.json", "--log", "l.txt", "--log-level", "debug"]);
        Assert.Equal(60, o.Frames);
        Assert.Equal("out.png", o.Screenshot);
        Assert.Equal("ui-gallery", o.Scene);
        Assert.Equal("offline", o.PlayMode);
        Assert.Equal(("c", "http://127.0.0.1:1/", "s.json", "l.txt"), (o.Content, o.Cdn, o.Settings, o.LogFile));
        Assert.Equal(Tarnwick.Engine.LogLevel.Debug, o.LogLevel);
        Assert.True(AppOptions.Parse(["--headless"]).Headless);
        Assert.Equal(Tarnwick.Engine.LogLevel.Info, AppOptions.Parse([]).LogLevel);
        Assert.Equal(Tarnwick.Engine.LogLevel.Warning, AppOptions.Parse(["--log-level", "warning"]).LogLevel);
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "x")]
    [InlineData("--play-mode", "custom")]
    [InlineData("--bogus", "")]
    [InlineData("--scene", "")]
    [InlineData("--log-level", "loud")]
    public void Bad_arguments_are_refused_with_a_message(string option, string value)
    {
        // An empty value means the option is passed alone: "--scene" becomes a one-element array,
        // not "--scene" followed by an empty string.
        var args = value.Length == 0 ? new[] { option } : new[] { option, value };
        var e = Assert.Throws<ArgumentException>(() => AppOptions.Parse(args));
        // The message has to name the refused option, so an ArgumentException raised for another
        // reason does not pass.
        Assert.Contains(option, e.Message);
    }

    [Fact]
    public void A_screenshot_needs_a_window() =>
        Assert.Throws<ArgumentException>(() => AppOptions.Parse(["--headless", "--screenshot", "x.png"]));
}
