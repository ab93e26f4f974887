using System.Numerics;

namespace Tarnwick.Engine.Ui.Controls;

/// <summary>An axis-aligned box in a rect's local space, by its minimum and maximum corner.</summary>
public readonly record struct Bounds2(Vector2 Min, Vector2 Max)
{
    public Vector2 Size => Max - Min;
    public Vector2 Center => (Min + Max) * 0.5f;

    public static Bounds2 FromCenter(Vector2 center, Vector2 size) => new(center - size * 0.5f, center + size * 0.5f);

    public static Bounds2 FromRect(Rect r) => new(r.Min, r.Max);

    /// <summary>The smallest box holding every point.</summary>
    public static Bounds2 Enclosing(ReadOnlySpan<Vector2> points)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return new(min, max);
    }
}
