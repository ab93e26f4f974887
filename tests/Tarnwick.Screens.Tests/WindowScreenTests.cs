using Tarnwick.Engine.Ui;
using Tarnwick.Testing;

namespace Tarnwick.Screens.Tests;

/// <summary>One window opens at a time in a process: the window tests of this assembly run one after another.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection;

/// <summary>Each screen drawn by the window's GL renderer and by the software rasterizer: the two pictures agree.</summary>
[Collection("Window")]
public sealed class WindowScreenTests
{
    public static TheoryData<string> Screens => new(SampleScreens.Names);

    [WindowTheory]
    [MemberData(nameof(Screens))]
    public async Task The_window_draws_the_screen_as_the_software_picture_shows_it(string screen)
    {
        await using var g = await SampleScreens.OpenAsync(screen);
        var frame = UiSystem.Of(g.Host).Frame;
        var software = ScreenPicture.Of(frame);
        var window = WindowPicture.Draw(frame);
        window.Save(screen + "-window");
        ScreenAssert.SameAs(software, window, $"the {screen} screen in the window");
    }
}
