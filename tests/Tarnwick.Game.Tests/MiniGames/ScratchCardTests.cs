/*
 * Drives the scratch-card cell and its level list through a UI fixture with simulated pointer
 * input. Cell wires a complete cell, gives it data and runs one frame; Hold then places the
 * pointer for a frame, and the tests read the erased count, the ratio or the mask's texels. The
 * cell measures 200 x 200 around the screen centre, so its edges lie at plus and minus 100 in
 * Hold's coordinates. The level test builds its own views and does not use the cell.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Assets;
using Tarnwick.Engine.Backend;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Ui;
using Tarnwick.Engine.Ui.Controls;
using Tarnwick.Testing;

namespace Tarnwick.Game.Tests.MiniGames;

public class ScratchCardTests : IDisposable
{
    readonly UiFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>A 200 x 200 cell centred on the screen, filled with a mask of the given texture before its first frame.</summary>
    ScratchoffGameItem Cell(Texture2D? mask = null, ScratchoffGameItemData? data = null)
    {
        var cell = _f.Rect("Cell", size: new Vector2(200, 200)).SceneObject.AddComponent<ScratchoffGameItem>();
        cell.Img_mask = _f.Add<RawImage>("Mask", cell.Transform, size: new Vector2(200, 200));
        cell.ImgReward = _f.Add<Image>("Reward", cell.Transform);
        cell.LabNum = _f.Add<Text>("Num", cell.Transform);
        cell.LabRewardAmoun = _f.Add<Text>("Amount", cell.Transform);
        cell.ImgIcon = _f.Add<Image>("Icon", cell.Transform);
        cell.ObjMaxReward = new SceneObject("Max");
        cell.ObjOrdinary = new SceneObject("Ordinary");
        var d = data ?? new ScratchoffGameItemData { IsReward = true, RewardNum = 5, RewardAmount = 100 };
        // A mask already in the data wins over the argument. The default is only 50 x 50, yet the
        // cell counts 40000 texels, so the working mask follows the cell's size and not the
        // sprite's.
        d.ImgMask ??= Sprite.Create(mask ?? Texture2D.Filled(50, 50, Color32.White));
        cell.SetData(d);
        _f.T.Host.RunFrames(1);
        return cell;
    }

    /// <summary>Holds the pointer at a point given from the screen centre (y up) for one frame.</summary>
    void Hold(Vector2 fromCentre, bool down = true)
    {
        var b = _f.T.Backend;
        // The backend's pointer counts y downwards from the top, so the upward offset is
        // subtracted. The input is only queued here and takes effect in the frame that follows.
        _f.T.Backend.Enqueue(i => { i.MousePosition = new Vector2(b.Width / 2f + fromCentre.X, b.Height / 2f - fromCentre.Y); i.SetButton(MouseButton.Left, down); });
        _f.T.Host.RunFrames(1);
    }

    [Fact]
    public void One_frame_over_the_centre_erases_the_brush_disc_less_its_two_far_edge_points()
    {
        var cell = Cell();
        Assert.Equal(40000f, cell._maxPixel);
        Assert.Same(cell.maskTexture, cell.Img_mask!.Texture);
        Hold(Vector2.Zero);
        // A disc of radius 30 holds 2821 whole-number points; without two that lie at the full
        // distance, 2819 remain.
        Assert.Equal(2819f, cell._currentPixel);
        Assert.Equal(2819f / 40000f, cell.GetRatio());

        Hold(Vector2.Zero);
        // Holding still adds nothing, because a texel that is already clear is not counted again.
        Assert.Equal(2819f, cell._currentPixel);
    }

    [Fact]
    public void A_brush_at_the_lower_left_corner_erases_only_inside_the_texture_and_there()
    {
        var cell = Cell();
        // This is half a texel inside the corner at (-100, -100), so about three quarters of the
        // disc fall outside the mask. A quarter disc with both its straight edges holds 736
        // points, and again two are left out, which gives 734.
        Hold(new Vector2(-99.5f, -99.5f));
        Assert.Equal(734f, cell._currentPixel);
        var tex = cell.maskTexture!;
        // Rows count from the top, so y = 199 is the bottom row. Column 29 is cleared and column
        // 30 is not, which marks the brush's reach.
        Assert.Equal(0, tex.GetPixel32(0, 199).A);
        Assert.Equal(0, tex.GetPixel32(29, 199).A);
        Assert.Equal(255, tex.GetPixel32(30, 199).A);
        Assert.Equal(255, tex.GetPixel32(0, 0).A);
    }

    [Theory]
    [InlineData(150, 0, true)]
    [InlineData(0, 0, false)]
    public void Nothing_is_erased_outside_the_mask_or_without_the_button(float x, float y, bool down)
    {
        var cell = Cell();
        Hold(new Vector2(x, y), down);
        Assert.Equal(0f, cell._currentPixel);
    }

    /// <summary>
    /// Half of 40000 is 20000, and exactly half is not enough. The counter is set directly to hit
    /// the limit to the texel.
    /// </summary>
    [Theory]
    [InlineData(20000, false)]
    [InlineData(20001, true)]
    public void A_cell_is_complete_only_past_half(int erased, bool complete)
    {
        var cell = Cell();
        cell._currentPixel = erased;
        Assert.Equal(complete, cell.IsComplete());
    }

    [Fact]
    public void Texels_transparent_from_the_start_never_count()
    {
        var half = Texture2D.Filled(200, 200, Color32.White);
        for (int y = 0; y < 200; y++)
            for (int x = 100; x < 200; x++) half.SetPixel32(x, y, Color32.Clear);
        var cell = Cell(half);
        // The corners are about 141 texels from the centre, so this brush covers the whole mask.
        // Only the 20000 opaque texels count, yet the ratio still divides by 40000, which leaves
        // the cell at half and incomplete.
        cell.brushSize = 400;
        Hold(Vector2.Zero);
        Assert.Equal(0.5f, cell.GetRatio());
        Assert.False(cell.IsComplete());
    }

    /// <summary>
    /// A top prize shows its reward image even with IsReward false. The image is active from the
    /// start but fully transparent, and the top-prize marker waits for UpDateState.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, true)]
    [InlineData(false, true, true, false)]
    [InlineData(false, false, false, false)]
    public void The_reveal_fades_the_prize_in_and_marks_only_a_top_prize(bool isMax, bool isReward, bool rewardShown, bool maxShown)
    {
        var cell = Cell(data: new ScratchoffGameItemData { IsMaxReward = isMax, IsReward = isReward, RewardNum = 1.5f, RewardAmount = 100 });
        Assert.Equal(rewardShown, cell.ImgReward!.SceneObject.ActiveSelf);
        Assert.Equal(0f, cell.ImgReward.Color.A);
        Assert.False(cell.ObjMaxReward!.ActiveSelf);
        Assert.True(cell.ObjOrdinary!.ActiveSelf);
        Assert.Equal("1.5", cell.LabNum!.Value);
        Assert.Equal("100", cell.LabRewardAmoun!.Value);
        Assert.False(cell.ImgIcon!.SceneObject.ActiveSelf);

        cell.UpDateState();
        _f.T.Host.Advance(0.3);
        Assert.Equal(1f, cell.ImgReward.Color.A);
        Assert.Equal(maxShown, cell.ObjMaxReward.ActiveSelf);
    }

    [Fact]
    public void An_icon_prize_hides_the_number()
    {
        var icon = Sprite.Create(Texture2D.Filled(4, 4, Color32.White));
        var cell = Cell(data: new ScratchoffGameItemData { Icon = icon });
        Assert.Same(icon, cell.ImgIcon!.Sprite);
        Assert.False(cell.LabNum!.SceneObject.ActiveSelf);
    }


    [Fact]
    public void Level_records_fill_the_first_views_and_the_join_button_reports_the_level()
    {
        var select = new SceneObject("Select").AddComponent<ScratchoffGameLevelSelect>();
        var items = new ScratchoffGameLevelSelectItem[3];
        var picked = new List<int>();
        for (int k = 0; k < 3; k++)
        {
            var o = new SceneObject("Level" + k);
            // The object stays inactive until its fields are wired, so the component does not
            // become active half set up.
            o.SetActive(false);
            var item = o.AddComponent<ScratchoffGameLevelSelectItem>();
            item.BtnJoin = _f.Add<Button>("Join", o.Transform);
            item.LabFree = _f.Add<Text>("Free", o.Transform);
            item.LabConsume = _f.Add<Text>("Consume", o.Transform);
            item.Lab_MaxReward = _f.Add<Text>("Max", o.Transform);
            item.ObjConsume = item.LabConsume.SceneObject;
            // This marker text shows later that the third view, for which there is no record, was
            // left untouched.
            item.Lab_MaxReward.Value = "old";
            o.SetActive(true);
            items[k] = item;
        }
        select.MiniGame1LevelSelectItems = items;
        select.SetData([
            new ScratchoffLevelSelectItemData { IsFree = true, Level = 1, MaxReward = 500, Action = picked.Add },
            new ScratchoffLevelSelectItemData { Consume = 2.5f, Level = 2, MaxReward = 1000 },
        ]);

        Assert.True(items[0].LabFree!.SceneObject.ActiveSelf);
        Assert.False(items[0].ObjConsume!.ActiveSelf);
        Assert.Equal("500", items[0].Lab_MaxReward!.Value);
        Assert.Equal("2.5", items[1].LabConsume!.Value);
        Assert.True(items[1].ObjConsume!.ActiveSelf);
        Assert.False(items[1].LabFree!.SceneObject.ActiveSelf);
        Assert.Equal("old", items[2].Lab_MaxReward!.Value);

        items[0].BtnJoin!.OnClick.Invoke();
        items[1].BtnJoin!.OnClick.Invoke();
        // The second record has no Action, so its click must pass without an error and add
        // nothing.
        Assert.Equal([1], picked);
    }
}
