using System.Numerics;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.Ui;

/// <summary>
/// Clips everything below its object to its rect (the rect's screen bounds when rotated). Nested masks
/// clip to the overlap of their rects. Pointer hits outside the rect miss the graphics below.
/// </summary>
public class RectMask : Component, IClipper
{
    public bool IsClipping => IsActiveAndEnabled;

    public RectTransform RectTransform => (RectTransform)Transform;

    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        Transform is not RectTransform rt || rt.ContainsScreenPoint(screenPoint);

    /// <summary>The scissor of this mask for a world matrix of its rect, in window pixels.</summary>
    internal ClipRect WindowClip(in Matrix4x4 world, float windowHeight)
    {
        var r = RectTransform.Rect;
        Span<Vector3> corners = stackalloc Vector3[4];
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in corners)
        {
            var p = Vector3.Transform(c, world);
            var w = ScreenSpace.ToWindow(new Vector2(p.X, p.Y), windowHeight);
            x0 = MathF.Min(x0, w.X); x1 = MathF.Max(x1, w.X);
            y0 = MathF.Min(y0, w.Y); y1 = MathF.Max(y1, w.Y);
        }
        return ClipRect.Around(x0, y0, x1, y1);
    }

    protected internal override void OnEnable()
    {
        if (Transform is RectTransform rt) rt.Clipper = this;
    }

    protected internal override void OnDisable()
    {
        if (Transform is RectTransform rt && ReferenceEquals(rt.Clipper, this)) rt.Clipper = null;
    }
}
