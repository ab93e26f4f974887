/*
 * Checks how a canvas scale is derived from window size and reference resolution, first as a pure
 * calculation and then on a live canvas. The second test relies on the host's starting window of
 * 540 x 960, then resizes the backend and runs a frame so that the scaler picks up the new size.
 */
using Tarnwick.Testing;
using System.Numerics;
using Tarnwick.Engine.Ui;

namespace Tarnwick.Engine.Tests.Ui;

public class CanvasScalerTests
{
    /// <summary>
    /// The two ratios are window over reference. For 1080 x 2340, match 0 takes the width ratio 1
    /// and match 1 the height ratio 2340 / 1920 = 1.21875. Expand takes the smaller ratio, Shrink
    /// the larger.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1080, 1920, ScreenMatchMode.MatchWidthOrHeight, 0f, 0.5f)]
    [InlineData(1080, 2340, 1080, 1920, ScreenMatchMode.MatchWidthOrHeight, 0f, 1f)]
    [InlineData(1080, 2340, 1080, 1920, ScreenMatchMode.MatchWidthOrHeight, 1f, 1.21875f)]
    [InlineData(2160, 960, 1080, 1920, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1f)] // 2x wide, 0.5x tall cancel out
    [InlineData(2160, 960, 1080, 1920, ScreenMatchMode.Expand, 0f, 0.5f)]
    [InlineData(2160, 960, 1080, 1920, ScreenMatchMode.Shrink, 0f, 2f)]
    [InlineData(540, 960, 0, 1920, ScreenMatchMode.MatchWidthOrHeight, 0f, 1f)]      // broken reference: no scaling
    public void Scale_with_screen_size(float sw, float sh, float rw, float rh, ScreenMatchMode mode, float match, float expected) =>
        Assert.Equal(expected, CanvasScaler.ScaleWithScreenSize(new(sw, sh), new(rw, rh), mode, match), 4);

    [Fact]
    public void A_scaled_root_canvas_covers_the_window_in_reference_units_and_follows_resizes()
    {
        using var t = new TestHost();
        var o = new SceneObject("Canvas", typeof(RectTransform));
        var canvas = o.AddComponent<Canvas>();
        var scaler = o.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new(1080, 1920);
        var rt = canvas.RectTransform;
        Assert.Equal(new Vector2(1080, 1920), rt.Rect.Size);
        Assert.Equal(0.5f, canvas.ScaleFactor);
        var corners = rt.GetWorldCorners();
        // Corner 2 is the top right: 1080 x 1920 units at scale 0.5 end exactly at the window's
        // edge.
        Assert.Equal(new Vector3(540, 960, 0), corners[2]);

        t.Backend.Width = 1080;
        t.Backend.Height = 2340;
        t.Host.RunFrames(1);
        Assert.Equal(1f, canvas.ScaleFactor);
        // The width ratio is now 1, so the extra height goes to the rect, not the scale.
        Assert.Equal(new Vector2(1080, 2340), rt.Rect.Size);
    }
}
