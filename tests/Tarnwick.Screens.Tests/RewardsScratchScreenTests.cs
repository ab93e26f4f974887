using System.Globalization;
using System.Numerics;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Ui;
using Tarnwick.Testing;

namespace Tarnwick.Screens.Tests;

/// <summary>The rewards screen's scratch card, reached from the lobby and played with the pointer in the booted game.</summary>
public sealed class RewardsScratchScreenTests
{
    internal const string Window = "RewardsWindow";

    static bool IsSilver(Color32 c) => c.R > 140 && Math.Abs(c.R - c.B) < 30 && Math.Abs(c.G - c.B) < 30;

    // The green plate behind a won prize.
    static bool IsPlate(Color32 c) => c.G > 110 && c.R < 90 && c.B is > 50 and < 130;

    /// <summary>From the lobby to the rewards screen's scratch-card tab, with the pointer.</summary>
    internal static void OpenTab(GameScreen game)
    {
        game.Click("LobbyWindow", "_rewards");
        game.Frames(2);
        game.Click(Window, "_tab4");
        game.Frames(2);
    }

    /// <summary>The cell the script put the top prize in (it says so in its log).</summary>
    internal static ScratchoffGameItem TopCell(GameScreen game)
    {
        int top = game.Logs.Select(l => l.Message).Where(m => m.StartsWith("scratch: level ", StringComparison.Ordinal))
            .Select(m => int.Parse(m[(m.LastIndexOf(' ') + 1)..], CultureInfo.InvariantCulture)).Last();
        return game.Part<ScratchoffGameItem>(Window, "_scratchCell" + top);
    }

    /// <summary>A stroke of the held mouse across a cell's mask, at a height given as a share of it from the top.</summary>
    internal static void Stroke(GameScreen game, PixelRect cell, float y)
    {
        var from = new Vector2(cell.X0 - 4, cell.Y0 + y * cell.Height);
        game.Mouse.Drag(from, from + new Vector2(cell.Width + 8, 0), steps: 24);
    }

    [Fact]
    public async Task A_card_is_picked_and_scratched_with_the_mouse_until_the_script_reveals_the_top_prize()
    {
        await using var game = await GameScreen.BootAsync();
        game.ToLobby();
        // The script classes of the app's own game-logic module are there for the scripts of the running game.
        Assert.Equal([true, true, true], XLuaManager.Instance.Env.DoString(
            "return CS.ScratchoffGameItem ~= nil, CS.ScratchoffGameItemData ~= nil, CS.ScratchoffLevelSelectItemData ~= nil"));

        OpenTab(game);
        var levels = game.Picture("rewards-scratch-levels");
        foreach (var label in new[] { "_tab4Label", "_scratchLevelTitle", "_scratchTopCaption1", "_scratchFree1", "_scratchJoin1Label", "_scratchJoin3Label" })
            ScreenAssert.Legible(levels, game.Label(Window, label));
        var level = game.Part<ScratchoffGameLevelSelect>(Window, "ScratchLevelSelect").MiniGame1LevelSelectItems;
        ScreenAssert.Legible(levels, level[2]!.Lab_MaxReward!);
        ScreenAssert.Legible(levels, level[1]!.LabConsume!);
        ScreenAssert.ShowsSprite(levels, level[0]!.ImgIcon!);
        ScreenAssert.ShowsSprite(levels, level[2]!.ImgGear!);

        game.Click(Window, "_scratchJoin1");
        game.Frames(1);
        var join = game.Part<ScratchoffGameJoin>(Window, "ScratchJoin");
        var joined = game.Picture("rewards-scratch-join");
        ScreenAssert.Legible(joined, join.MiniGame1JoinItem1!.LabReward!);
        ScreenAssert.Legible(joined, game.Label(Window, "_scratchStartLabel"));
        ScreenAssert.ShowsSprite(joined, join.MiniGame1JoinItem1.ImgIcon!);

        game.Click(Window, "_scratchStart");
        game.Frames(2);
        var cell = TopCell(game);
        var before = game.Picture("rewards-scratch-play");
        var cellRect = before.RectOf(cell.Img_mask!.RectTransform);
        Assert.All(before.Pixels(cellRect.Inflate(-4)), p => Assert.True(IsSilver(p), $"the cell's scratch layer is silver, not {p}"));

        // Three strokes of the held mouse across the cell, the way a player scratches.
        foreach (float y in new[] { 0.2f, 0.5f, 0.8f }) Stroke(game, cellRect, y);
        game.Frames(30);

        var after = game.Picture("rewards-scratch-revealed");
        Assert.True(cell.IsComplete());
        ScreenAssert.Moves(before, after, cellRect, "the scratched cell", pixels: cellRect.Area / 2);
        int plate = after.Pixels(cellRect).Count(IsPlate);
        Assert.True(plate > cellRect.Area / 4, $"the revealed prize plate shows ({plate} of its green pixels in {cellRect.Area})");
        foreach (var star in cell.ObjMaxReward!.GetComponentsInChildren<Image>().Skip(1)) ScreenAssert.ShowsSprite(after, star, share: 0.6);
        var result = game.Label(Window, "_rewardsResult");
        Assert.Equal("头奖！获得 100 金币", result.Value);
        ScreenAssert.Legible(after, result);
        Assert.Equal("5", game.Part<ScratchoffGamePlay1>(Window, "ScratchPlay").LabNum!.Value);
        // Only the cell the pointer went over changed.
        foreach (var other in cell.SceneObject.Transform.Parent!.SceneObject.GetComponentsInChildren<ScratchoffGameItem>().Where(c => c != cell))
            ScreenAssert.Stays(before, after, after.RectOf(other.Img_mask!.RectTransform), "an untouched cell");
        Assert.Empty(game.Errors);
    }
}
