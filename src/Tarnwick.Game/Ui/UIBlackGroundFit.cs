/*
 * Awake derives the reference ratio and runs the fit once; a later screen change needs another
 * CheckBlackGroundFit call. The fit compares the screen's ratio with the reference ratio to pick
 * the axis to stretch, then derives the other side from the size the parent gives.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Ui;

/// <summary>
/// Makes a background cover its parent at a reference aspect ratio: it spans the parent along one axis
/// and takes the reference ratio on the other, overflowing there.
/// </summary>
public class UIBlackGroundFit : Component
{
    public Vector2 referenceResolution = new(1080, 1920);
    RectTransform? _bgRectTransform;
    float _ratio;
    float _originRatio;

    protected override void Awake()
    {
        _bgRectTransform = Transform as RectTransform;
        _originRatio = referenceResolution.X / referenceResolution.Y;
        CheckBlackGroundFit();
    }

    public void CheckBlackGroundFit()
    {
        if (_bgRectTransform is not { IsAlive: true } rt)
        {
            Log.Error("没有找到背景图组件！");
            return;
        }
        float r = (float)Screen.Width / Screen.Height;
        // The default reference ratio is 1080 / 1920 = 0.5625. A 1200 x 1600 screen gives 0.75, so
        // width is spanned here; 1080 x 2400 gives 0.45 and spans height below.
        if (_originRatio < r)
        {
            rt.AnchorMin = new Vector2(0, 0.5f);
            rt.AnchorMax = new Vector2(1, 0.5f);
            rt.OffsetMin = rt.OffsetMin with { X = 0 };
            rt.OffsetMax = rt.OffsetMax with { X = 0 };
            // Anchors and offsets come first, because this width must already be the parent's:
            // 1200 / 1080 = 1.11 makes the height about 2133.
            _ratio = rt.Rect.Width / referenceResolution.X;
            rt.SizeDelta = new Vector2(rt.SizeDelta.X, referenceResolution.Y * _ratio);
        }
        else
        {
            rt.AnchorMin = new Vector2(0.5f, 0);
            rt.AnchorMax = new Vector2(0.5f, 1);
            rt.OffsetMin = rt.OffsetMin with { Y = 0 };
            rt.OffsetMax = rt.OffsetMax with { Y = 0 };
            _ratio = rt.Rect.Height / referenceResolution.Y;
            rt.SizeDelta = new Vector2(_ratio * referenceResolution.X, rt.SizeDelta.Y);
        }
    }
}
