using System.Globalization;
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Backend;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Ui;
using Tarnwick.Engine.Ui.Controls;
using Tarnwick.Platform.Assets;
using Tarnwick.Testing;

namespace Tarnwick.Game.Tests.ScriptHost;

/// <summary>
/// The rewards screen's scratch card through the real scripts, the real templates of a built package and
/// the real pointer: the scratch classes are there from the first frame, a drag clears the texels under its
/// path, and the script reveals what lies under a cell once more than half of it is gone.
/// </summary>
public sealed class ScratchCardScreenTests : IDisposable
{
    readonly ScriptHostFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>The rewards and scratch-card folders of the sample package, built and made the default package.</summary>
    void InstallPackage()
    {
        string content = Path.Combine(_f.Test.Folder, "pkg-content");
        foreach (var folder in new[] { "Rewards", "Scratch" })
        {
            string from = Path.Combine(RepositoryPaths.Content, "Assets", "AssetsPackage", folder);
            foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            {
                string to = Path.Combine(content, "Assets", "AssetsPackage", folder, Path.GetRelativePath(from, file));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }
        }
        Sdk.OfflineTestPackage.Install(content, _f.Test.Folder);
    }

    SceneObject OpenScratchTab()
    {
        _f.EnterSampleGame();
        InstallPackage();
        // Past the login screen (its own tests log in), so the lobby and what it opens are what shows.
        EngineObject.Destroy(SceneObject.Find("LoginWindow"));
        _f.Test.Host.RunFrames(1);
        Click(SceneObject.Find("LobbyWindow")!, "_rewards");
        _f.Test.Host.RunFrames(2);
        var window = SceneObject.Find("RewardsWindow")!;
        Assert.Equal("刮刮乐", Label(window, "_tab4Label").Value);
        Click(window, "_tab4");
        _f.Test.Host.RunFrames(1);
        return window;
    }

    static Text Label(SceneObject o, string name) => o.GetComponentsInChildren<Text>(includeInactive: true).First(t => t.Name == name);


    static void Click(SceneObject o, string name) => o.GetComponentsInChildren<Button>().First(b => b.Name == name).OnClick.Invoke();


    int TopCell() => _f.Test.Logs.Select(l => l.Message).Where(m => m.StartsWith("scratch: level ", StringComparison.Ordinal))
        .Select(m => int.Parse(m[(m.LastIndexOf(' ') + 1)..], CultureInfo.InvariantCulture)).Last();

    /// <summary>The window point (top-left origin) of a point of the mask given in mask texels from its lower-left corner.</summary>
    Vector2 OnMask(ScratchoffGameItem cell, float tx, float ty)
    {
        var corners = cell.Img_mask!.RectTransform.GetWorldCorners();
        var lowerLeft = new Vector2(corners[0].X, corners[0].Y);
        var upperRight = new Vector2(corners[2].X, corners[2].Y);
        var world = lowerLeft + (upperRight - lowerLeft) * new Vector2(tx / 200f, ty / 200f);
        return ScreenSpace.ToWindow(world, _f.Test.Backend.Height);
    }

    /// <summary>Presses the left button at from, moves to to in steps (a frame each) and lets go.</summary>
    void Drag(Vector2 from, Vector2 to, int steps = 24)
    {
        var input = _f.Test.Backend;
        for (int i = 0; i <= steps; i++)
        {
            var at = Vector2.Lerp(from, to, i / (float)steps);
            input.Enqueue(s => { s.MousePosition = at; s.SetButton(MouseButton.Left, true); });
            _f.Test.Host.RunFrames(1);
        }
        input.Enqueue(s => s.SetButton(MouseButton.Left, false));
        _f.Test.Host.RunFrames(1);
    }

    ScreenPicture Picture(string name)
    {
        var picture = ScreenPicture.Of(_f.Test.Host);
        picture.Save(name);
        return picture;
    }

    static Color32 PixelAt(ScreenPicture picture, Vector2 window) => picture.At((int)window.X, (int)window.Y);

    static bool IsSilver(Color32 c) => c.R > 140 && Math.Abs(c.R - c.B) < 30 && Math.Abs(c.G - c.B) < 30;

    [Fact]
    public void The_scratch_classes_are_script_classes_from_the_first_frame_and_their_records_are_built_field_by_field()
    {
        _f.EnterSampleGame();
        var answers = _f.Lua.DoString("""
            local d = CS.ScratchoffGameItemData()
            d.RewardNum = 2.5
            d.IsMaxReward = true
            local l = CS.ScratchoffLevelSelectItemData()
            l.Level = 3
            return CS.ScratchoffGameItem ~= nil, CS.ScratchoffGameLevelSelect ~= nil, CS.ScratchoffGameLevelSelectItem ~= nil,
                   CS.ScratchoffGameJoinItem ~= nil, CS.ScratchoffJoinData ~= nil, d.RewardNum, d.IsMaxReward, l.Level
            """);
        Assert.Equal([true, true, true, true, true, 2.5, true, 3L], answers.Select(a => a is int i ? (long)i : a is float f ? (double)f : a));
    }

    [Fact]
    public void A_level_joins_shows_its_prizes_and_lays_out_six_cells_under_their_masks()
    {
        var window = OpenScratchTab();
        var levels = window.GetComponentInChildren<ScratchoffGameLevelSelect>()!;
        Assert.Equal(["100", "500", "2000"], levels.MiniGame1LevelSelectItems.Select(i => i!.Lab_MaxReward!.Value));
        Assert.True(levels.MiniGame1LevelSelectItems[0]!.LabFree!.SceneObject.ActiveSelf);
        Assert.False(levels.MiniGame1LevelSelectItems[0]!.ObjConsume!.ActiveSelf);
        Assert.Equal("50", levels.MiniGame1LevelSelectItems[1]!.LabConsume!.Value);
        Assert.Equal("ticket_2", levels.MiniGame1LevelSelectItems[1]!.ImgIcon!.Sprite!.Name);
        Assert.Equal("选择场次", Label(window, "_scratchLevelTitle").Value);
        Picture("scratch-levels");

        levels.MiniGame1LevelSelectItems[1]!.BtnJoin!.OnClick.Invoke();
        _f.Test.Host.RunFrames(1);
        Picture("scratch-join");
        var join = window.GetComponentInChildren<ScratchoffGameJoin>()!;
        Assert.False(levels.SceneObject.ActiveSelf);
        Assert.True(join.SceneObject.ActiveInHierarchy);
        Assert.Equal(["500", "40"], new[] { join.MiniGame1JoinItem1!, join.MiniGame1JoinItem2! }.Select(i => i.LabReward!.Value));
        Assert.Equal("star", join.MiniGame1JoinItem1!.ImgIcon!.Sprite!.Name);

        Click(window, "_scratchStart");
        _f.Test.Host.RunFrames(2);
        var play = window.GetComponentInChildren<ScratchoffGamePlay1>()!;
        Assert.True(play.SceneObject.ActiveInHierarchy);
        Assert.Equal("6", play.LabNum!.Value);
        Assert.Equal("500", play.LabMaxNum!.Value);
        var cells = play.ItemList!.SceneObject.GetComponentsInChildren<ScratchoffGameItem>();
        Assert.Equal(6, cells.Count);
        int top = TopCell();
        Assert.All(cells, c =>
        {
            // Each cell erases its own copy of the mask, made on its first frame at the mask's size.
            Assert.NotNull(c.maskTexture);
            Assert.Same(c.maskTexture, c.Img_mask!.Texture);
            Assert.Equal((200, 200), (c.maskTexture!.Width, c.maskTexture.Height));
            Assert.Equal(0f, c.GetRatio());
            Assert.Equal(0f, c.ImgReward!.Color.A);
        });
        Assert.Equal("500", cells[top - 1].LabRewardAmoun!.Value);
        Assert.Equal("star", cells[top - 1].ImgIcon!.Sprite!.Name);
        Assert.False(cells[top - 1].LabNum!.SceneObject.ActiveSelf);

        // Back to the levels takes the cells away.
        play.BtnClose!.OnClick.Invoke();
        _f.Test.Host.RunFrames(1);
        Assert.True(levels.SceneObject.ActiveInHierarchy);
        Assert.Empty(play.ItemList.SceneObject.GetComponentsInChildren<ScratchoffGameItem>(includeInactive: true));
        Assert.DoesNotContain(_f.Test.Errors, e => e.Contains("Lua", StringComparison.Ordinal));
    }

    [Fact]
    public void Dragging_the_mouse_clears_the_texels_under_its_path_and_the_script_reveals_the_top_prize_past_half()
    {
        var window = OpenScratchTab();
        window.GetComponentInChildren<ScratchoffGameLevelSelect>()!.MiniGame1LevelSelectItems[0]!.BtnJoin!.OnClick.Invoke();
        _f.Test.Host.RunFrames(1);
        Click(window, "_scratchStart");
        _f.Test.Host.RunFrames(2);
        var play = window.GetComponentInChildren<ScratchoffGamePlay1>()!;
        var cell = play.ItemList!.SceneObject.GetComponentsInChildren<ScratchoffGameItem>()[TopCell() - 1];

        // A point of the stroke's path beside the prize icon: silver until scratched.
        var probe = OnMask(cell, 20, 100);
        var away = OnMask(cell, 100, 185);
        Assert.True(IsSilver(PixelAt(Picture("scratch-start"), probe)));

        // One stroke across the middle: the band of the brush's width (60 texels of 200 rows) goes, nothing else.
        Drag(OnMask(cell, 0, 100), OnMask(cell, 200, 100));
        var mask = cell.maskTexture!;
        float band = 200 * 60;
        Assert.InRange(cell._currentPixel, band * 0.9f, band * 1.02f);
        Assert.Equal(cell._currentPixel / 40000f, cell.GetRatio());
        for (int x = 0; x < 200; x += 20)
        {
            Assert.Equal(0, mask.GetPixel32(x, 100).A);       // on the path (rows count from the top)
            Assert.Equal(0, mask.GetPixel32(x, 75).A);        // inside the brush's reach
            Assert.Equal(255, mask.GetPixel32(x, 20).A);      // well away from it
            Assert.Equal(255, mask.GetPixel32(x, 180).A);
        }
        _f.Test.Host.Advance(0.5);
        // On screen the path shows the cell beneath (the prize's plate still clear); beside it the silver stays.
        var stroked = Picture("scratch-one-stroke");
        Assert.False(IsSilver(PixelAt(stroked, probe)));
        Assert.True(PixelAt(stroked, probe).R < 120);
        Assert.True(IsSilver(PixelAt(stroked, away)));
        Assert.False(cell.IsComplete());
        Assert.Equal(0f, cell.ImgReward!.Color.A);
        Assert.False(cell.ObjMaxReward!.ActiveSelf);
        Assert.Equal("6", play.LabNum!.Value);

        // Two more strokes clear 90 % of it: the script's next look reveals the prize and marks the top prize.
        Drag(OnMask(cell, 0, 40), OnMask(cell, 200, 40));
        Drag(OnMask(cell, 200, 160), OnMask(cell, 0, 160));
        Assert.True(cell.IsComplete());
        _f.Test.Host.Advance(0.5);
        Assert.Equal(1f, cell.ImgReward.Color.A);
        Assert.True(cell.ObjMaxReward.ActiveSelf);
        Assert.Equal("5", play.LabNum.Value);
        // The revealed prize's green plate is what the player sees there now.
        var plate = PixelAt(Picture("scratch-revealed"), probe);
        Assert.True(plate.G > 110 && plate.R < 90 && plate.B is > 50 and < 130, $"the revealed plate is green, not {plate}");
        Assert.Equal("头奖！获得 100 金币", Label(window, "_rewardsResult").Value);
        Assert.Contains(_f.Test.Logs, l => l.Message.StartsWith($"scratch: cell {TopCell()} revealed", StringComparison.Ordinal));
        Assert.DoesNotContain(_f.Test.Errors, e => e.Contains("Lua", StringComparison.Ordinal));
    }
}
