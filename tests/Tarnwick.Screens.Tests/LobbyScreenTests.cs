/*
 * Reaches the lobby by way of the login screen, checks that its labels can be read and are not
 * covered, then clicks the tap button once. Pictures from either side of the click show that the
 * counter's area changed while the title's did not.
 */
using Tarnwick.Engine.Ui;
using Tarnwick.Testing;

namespace Tarnwick.Screens.Tests;

/// <summary>The lobby, reached from the boot through the login screen with the pointer.</summary>
public sealed class LobbyScreenTests
{
    [Fact]
    public async Task The_lobby_shows_its_title_and_buttons_legibly_and_counts_a_click_of_the_pointer()
    {
        await using var game = await GameScreen.BootAsync();
        game.ToLobby();
        var before = game.Picture("lobby");

        foreach (var label in new[] { "_title", "_welcome", "_tapLabel", "_clicks", "_chatLabel", "_mailLabel", "_shopLabel",
                                      "_rewardsLabel", "_battleLabel", "_zhLabel", "_enLabel", "_settingsLabel" })
        {
            var text = game.Label("LobbyWindow", label);
            ScreenAssert.Legible(before, text);
            ScreenAssert.NotCovered(game.Host, text);
        }

        var clicks = game.Label("LobbyWindow", "_clicks");
        // The label is a live object, so its text is kept here before the click changes it. Click
        // runs a frame before returning, which lets the new count be read at once.
        string counted = clicks.Value;
        game.Click("LobbyWindow", "_tap");
        Assert.NotEqual(counted, clicks.Value);
        var after = game.Picture("lobby-clicked");
        ScreenAssert.Moves(before, after, after.RectOf(clicks.RectTransform), "the click counter");
        ScreenAssert.Stays(before, after, after.RectOf(game.Label("LobbyWindow", "_title").RectTransform), "the title");
        Assert.Empty(game.Errors);
    }
}
