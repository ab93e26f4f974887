using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Ui;
using Tarnwick.Testing;

namespace Tarnwick.Game.Tests.Ui;

public sealed class LayoutAdapterTests : IDisposable
{
    readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The size is held by both the backend and the host's screen state. Setting the two together
    /// keeps them in agreement even when no frame runs before a component reads them.
    /// </summary>
    void ScreenSize(int w, int h)
    {
        _ui.T.Backend.Width = w;
        _ui.T.Backend.Height = h;
        _ui.T.Host.ScreenState.Width = w;
        _ui.T.Host.ScreenState.Height = h;
    }

    [Theory]
    [InlineData(1080, 1920, 100f)]
    [InlineData(1440, 2560, 100f)]
    [InlineData(1080, 2400, 125f)]
    [InlineData(1080, 2340, 121.875f)]
    [InlineData(1200, 1920, 100f)] // wider than 9:16
    public void Content_scale_stretches_the_height_on_narrow_screens(int w, int h, float height)
    {
        // The height grows by h / (w * 16/9) and never shrinks. For 1080 x 2400 that is 2400/1920
        // = 1.25, so 100 becomes 125. For 1200 x 1920 the ratio is below 1 and the height stays
        // 100.
        ScreenSize(w, h);
        var rt = _ui.Rect("content", size: new(50, 100));
        rt.SceneObject.AddComponent<UIContentScale>();
        _ui.T.Host.RunFrames(1);
        Assert.Equal(height, rt.Rect.Height, 3);
    }

    [Fact]
    public void The_background_fit_stretches_vertically_at_equal_ratios_and_horizontally_on_wide_screens()
    {
        ScreenSize(1080, 1920);
        var parent = _ui.Rect("parent", size: new(540, 960));
        var bg = _ui.Rect("bg", parent, size: new(10, 10));
        bg.SceneObject.AddComponent<UIBlackGroundFit>();
        // Screen and parent both have the ratio 0.5625, and the tie goes to the vertical stretch:
        // height 960 from the parent, width 960 * 9/16 = 540.
        Assert.Equal(new Vector2(0.5f, 0), bg.AnchorMin);
        Assert.Equal(960f, bg.Rect.Height, 3);
        Assert.Equal(540f, bg.Rect.Width, 3);

        ScreenSize(1920, 1080);
        var wide = _ui.Rect("wide", parent, size: new(10, 10));
        wide.SceneObject.AddComponent<UIBlackGroundFit>();
        Assert.Equal(new Vector2(1, 0.5f), wide.AnchorMax);
        Assert.Equal(540f, wide.Rect.Width, 3);
        Assert.Equal(960f, wide.Rect.Height, 3);
    }

    [Theory]
    [InlineData(0, 0, 0f)]
    [InlineData(60, 20, -40f)]
    public void The_safe_area_adapter_moves_the_top_edge_by_half_the_unsafe_height(int top, int bottom, float offsetY)
    {
        // Top and bottom insets are added and halved: (60 + 20) / 2 = 40, applied downwards. The x
        // offset of 7 must survive.
        _ui.T.Host.ScreenState.Insets = (0, top, 0, bottom);
        var rt = _ui.Rect("root", anchorMin: Vector2.Zero, anchorMax: Vector2.One);
        rt.OffsetMax = new Vector2(7, 0);
        rt.SceneObject.AddComponent<UIAdaptSefaArea>();
        Assert.Equal(new Vector2(7, offsetY), rt.OffsetMax);
    }

    [Theory]
    [InlineData(true, true, 130f, 70f)]
    [InlineData(false, true, 10f, 70f)]
    public void Followers_take_the_size_plus_padding(bool width, bool height, float w, float h)
    {
        var own = _ui.Rect("own", size: new(100, 50));
        var follower = _ui.Rect("follower", size: new(10, 10));
        // Kept inactive until the list is filled, so the first activation already finds its
        // followers.
        own.SceneObject.SetActive(false);
        var mgr = own.SceneObject.AddComponent<UIChildSizeMgr>();
        // The size is 100 + 10 + 20 = 130 by 50 + 5 + 15 = 70, and an axis not followed keeps its
        // own 10. The null entry checks that an empty slot in the list is skipped.
        mgr.follows = [new UIChildSizeMgr.FollowItem { follower = follower, padding = new RectOffset { left = 10, right = 20, top = 5, bottom = 15 }, followWidth = width, followHeight = height }, null];
        own.SceneObject.SetActive(true);
        Assert.Equal(new Vector2(w, h), follower.Rect.Size);
        // A later resize reaches the follower without a frame: 100 + 20 = 120, which is h + 50.
        own.SizeDelta = new Vector2(200, 100);
        Assert.Equal(h + 50, follower.Rect.Height, 3);
    }

    [Fact]
    public void Presets_apply_by_index_and_bad_indices_are_reported()
    {
        var rt = _ui.Rect("panel");
        var presets = rt.SceneObject.AddComponent<RectTransformPresets>();
        presets.Presets =
        [
            new() { name = "left", anchorPosition = new(-100, 0), rotation = Vector3.Zero, scale = Vector3.One },
            new() { name = "big", anchorPosition = new(0, 50), rotation = new(0, 0, 90), scale = new(2, 2, 1) },
        ];
        // No preset has been chosen yet, so the current index is -1 and applying it only reports
        // an error.
        presets.ApplyCurrentPreset();
        Assert.Contains("Invalid preset index: -1", _ui.T.Errors);
        presets.ApplyPreset(1);
        Assert.Equal(new Vector2(0, 50), rt.AnchoredPosition);
        Assert.Equal(new Vector3(2, 2, 1), rt.LocalScale);
        Assert.Equal(1, presets.CurrentPresetIndex);
        Assert.Contains(_ui.T.Logs, l => l.Message == "Applied preset: big");
        // With two presets, 2 is just past the end, so the rect must keep the values of "big".
        presets.ApplyPreset(2);
        Assert.Equal(new Vector2(0, 50), rt.AnchoredPosition);
        Assert.Equal(("big", ""), (presets.GetPresetName(1), presets.GetPresetName(5)));

        new SceneObject("plain").AddComponent<RectTransformPresets>();
        Assert.Contains("RectTransformPresets requires a RectTransform component!", _ui.T.Errors);
    }
}
