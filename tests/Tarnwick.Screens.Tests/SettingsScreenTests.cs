/*
 * Works the settings screen in one session and checks what is drawn: first the labels, then the
 * music slider, then the mute switch. After each action a new picture is compared with the one
 * before it. The touched control must have changed and a neighbour must not, so the steps depend
 * on their order.
 */
using System.Numerics;
using Tarnwick.Engine.Ui;
using Tarnwick.Engine.Ui.Controls;
using Tarnwick.Testing;

namespace Tarnwick.Screens.Tests;

/// <summary>The settings screen: its sliders and switches worked with the pointer, and what they show.</summary>
public sealed class SettingsScreenTests
{
    const string Window = "SettingsWindow";

    [Fact]
    public async Task The_settings_read_clearly_and_a_slider_and_a_switch_follow_the_pointer_on_screen()
    {
        await using var g = await SampleScreens.OpenAsync("settings");
        var first = g.Picture("settings");
        foreach (var part in new[] { "_settingsTitle", "_musicLabel", "_effectLabel", "_muteLabel", "_logLabel",
                                     "_repairLabel", "_switchLabel", "_server", "_settingsBackLabel" })
            ScreenAssert.Legible(first, g.Label(Window, part));
        foreach (var button in new[] { "_repairLabel", "_switchLabel", "_settingsBackLabel" })
            ScreenAssert.NotCovered(g.Host, g.Label(Window, button));

        // A press a quarter of the way along the music track brings the volume (and the fill) down to it.
        var track = g.Part<RectTransform>(Window, "_music");
        // Measured once and reused, as the track stays put while its fill changes.
        var bar = g.RectOf(track);
        var music = g.Part<Slider>(Window, "_music");
        var effect = g.RectOf(g.Part<RectTransform>(Window, "_effect"));
        g.Mouse.Click(new Vector2(bar.X0 + bar.Width * 0.25f, (bar.Y0 + bar.Y1) / 2f));
        g.Frames(1);
        // The range allows for rounding around 0.25: on a track 200 pixels wide, the press lands
        // 50 pixels in.
        Assert.InRange(music.Value, 0.2f, 0.3f);
        var quieter = g.Picture("settings-music-lowered");
        ScreenAssert.Moves(first, quieter, bar, "the music slider");
        ScreenAssert.Stays(first, quieter, effect, "the effect slider");
        var fill = g.RectOf(g.Part<RectTransform>(Window, "Fill"));
        // Checks the drawn fill as well as the value, with wider limits: 30 to 70 pixels on a
        // 200-pixel track.
        Assert.InRange(fill.Width, bar.Width * 0.15, bar.Width * 0.35);

        // The mute switch's mark shows once it is on.
        var mute = g.Part<Toggle>(Window, "_mute");
        bool was = mute.IsOn;
        var box = g.RectOf((RectTransform)mute.Transform);
        g.Click(Window, "_mute");
        Assert.NotEqual(was, mute.IsOn);
        g.Frames(15); // the mark fades in
        var muted = g.Picture("settings-muted");
        var mark = g.Part<Image>(Window, "Mark");
        var centre = g.Mouse.CentreOf(mark.RectTransform);
        // Samples one pixel at the mark's centre, allowing a small difference in colour.
        Assert.True(ScreenPicture.Distance(muted.At((int)centre.X, (int)centre.Y), mark.Color) <= 24,
            $"the mark shows {muted.At((int)centre.X, (int)centre.Y)}, not its colour {(Tarnwick.Engine.Rendering.Color32)mark.Color}");
        ScreenAssert.Moves(quieter, muted, box, "the mute switch's mark");
        // Compared with the picture taken after the slider moved; against the first one, the
        // lowered volume would count as a change.
        ScreenAssert.Stays(quieter, muted, bar, "the music slider");
        Assert.Empty(g.Errors);
    }
}
