using Tarnwick.Engine.Ui;
using Tarnwick.Testing;

namespace Tarnwick.Screens.Tests;

/// <summary>
/// The battle and rewards screens drawn by the window's GL renderer and by the software rasterizer: the
/// shaders' streaks and scrolls, the markers' canvas and the wheel's art come out the same in both.
/// </summary>
[Collection("Window")]
public sealed class BattleRewardsWindowTests
{
    public static TheoryData<string> Screens => new([.. BattleScreens.Names, .. RewardsScreens.Names]);

    [WindowTheory]
    [MemberData(nameof(Screens))]
    public async Task The_window_draws_the_screen_as_the_software_picture_shows_it(string screen)
    {
        await using var g = screen.StartsWith("battle", StringComparison.Ordinal)
            ? await BattleScreens.OpenAsync(screen)
            : await RewardsScreens.OpenAsync(screen);
        var frame = UiSystem.Of(g.Host).Frame;
        var software = ScreenPicture.Of(frame);
        software.Save(screen + "-software");
        var window = WindowPicture.Draw(frame);
        window.Save(screen + "-window");
        ScreenAssert.SameAs(software, window, $"the {screen} screen in the window");
    }
}
