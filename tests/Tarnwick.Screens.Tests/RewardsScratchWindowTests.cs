using Tarnwick.Engine.Ui;
using Tarnwick.Testing;

namespace Tarnwick.Screens.Tests;

/// <summary>The scratch card half scratched, drawn by the window's GL renderer and by the software rasterizer.</summary>
[Collection("Window")]
public sealed class RewardsScratchWindowTests
{
    [WindowFact]
    public async Task The_window_draws_a_scratched_cell_as_the_software_picture_shows_it()
    {
        await using var game = await GameScreen.BootAsync();
        game.ToLobby();
        RewardsScratchScreenTests.OpenTab(game);
        game.Click(RewardsScratchScreenTests.Window, "_scratchJoin2");
        game.Frames(1);
        game.Click(RewardsScratchScreenTests.Window, "_scratchStart");
        game.Frames(2);
        var cell = RewardsScratchScreenTests.TopCell(game);
        var before = game.Picture("rewards-scratch-stroke-before");
        // One stroke: the erased band of the cell's own mask copy shows in both renderers.
        RewardsScratchScreenTests.Stroke(game, before.RectOf(cell.Img_mask!.RectTransform), 0.5f);
        game.Frames(2);

        var frame = UiSystem.Of(game.Host).Frame;
        var software = ScreenPicture.Of(frame);
        var window = WindowPicture.Draw(frame);
        window.Save("rewards-scratch-window");
        ScreenAssert.Moves(before, software, software.RectOf(cell.Img_mask.RectTransform), "the stroked cell");
        ScreenAssert.SameAs(software, window, "the scratch card in the window");
    }
}
