namespace Tarnwick.Engine.Rendering;

/// <summary>A scissor rectangle in whole window pixels (y down); <see cref="None"/> draws unclipped.</summary>
public readonly record struct ClipRect(int X, int Y, int Width, int Height, bool Enabled = true)
{
    public static readonly ClipRect None = new(0, 0, 0, 0, false);

    public bool IsEmpty => Enabled && (Width <= 0 || Height <= 0);

    public ClipRect Intersect(ClipRect other)
    {
        if (!Enabled) return other;
        if (!other.Enabled) return this;
        int x0 = Math.Max(X, other.X), y0 = Math.Max(Y, other.Y);
        int x1 = Math.Min(X + Width, other.X + other.Width), y1 = Math.Min(Y + Height, other.Y + other.Height);
        return new ClipRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>Whether a box (window pixels) can show any part inside this clip.</summary>
    public bool Overlaps(float xMin, float yMin, float xMax, float yMax) =>
        !Enabled || (xMax > X && xMin < X + Width && yMax > Y && yMin < Y + Height);

    /// <summary>The smallest whole-pixel clip around a box of window pixels.</summary>
    public static ClipRect Around(float xMin, float yMin, float xMax, float yMax)
    {
        int x0 = (int)MathF.Round(xMin), y0 = (int)MathF.Round(yMin);
        int x1 = (int)MathF.Round(xMax), y1 = (int)MathF.Round(yMax);
        return new ClipRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
