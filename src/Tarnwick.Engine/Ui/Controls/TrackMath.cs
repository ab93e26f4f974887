using System.Numerics;

namespace Tarnwick.Engine.Ui.Controls;

/// <summary>The geometry shared by sliders and scrollbars: anchor spans along a track, and pointer positions on it.</summary>
internal static class TrackMath
{
    /// <summary>Anchors spanning <paramref name="from"/>..<paramref name="to"/> (fractions of the track) along the direction's axis and all of the other axis.</summary>
    public static void SetSpan(RectTransform rect, SliderDirection direction, float from, float to)
    {
        int axis = direction.Axis();
        if (direction.Reversed()) (from, to) = (1 - to, 1 - from);
        rect.AnchorMin = axis == 0 ? new Vector2(from, 0) : new Vector2(0, from);
        rect.AnchorMax = axis == 0 ? new Vector2(to, 1) : new Vector2(1, to);
    }

    /// <summary>
    /// The fraction of the track (0..1 in the direction of growth) under a screen point, shifted by an offset in
    /// the track's space; null when the point cannot be mapped onto the track's plane or the track has no length.
    /// </summary>
    public static float? FractionAt(RectTransform track, SliderDirection direction, Vector2 screenPoint, Vector2 offset, float usableFraction = 1)
    {
        int axis = direction.Axis();
        var r = track.Rect;
        float length = (axis == 0 ? r.Width : r.Height) * usableFraction;
        if (length <= 0 || !track.ScreenPointToLocalPoint(screenPoint, out var local)) return null;
        var p = local - offset - r.Min;
        float t = Math.Clamp((axis == 0 ? p.X : p.Y) / length, 0, 1);
        return direction.Reversed() ? 1 - t : t;
    }
}
