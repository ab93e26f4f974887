using System.Numerics;
using Tarnwick.Engine;

/// <summary>Point-in-polygon by the even-odd crossing rule.</summary>
public static class PolygonExtend
{
    /// <summary>
    /// Whether <paramref name="point"/> lies inside <paramref name="polygon"/>: a ray to the right crosses
    /// an odd number of edges. Horizontal edges never count, and each edge spans its lower end but not its
    /// upper one, so a vertex on the ray is counted once.
    /// </summary>
    public static bool PointXPolygon(Vector2 point, Vector2[]? polygon)
    {
        if (polygon is not { Length: > 0 }) return false;
        var previous = polygon[^1];
        int crossings = 0;
        foreach (var current in polygon)
        {
            if (!FloatCompare.Approximately(current.Y, previous.Y)
                && point.Y >= MathF.Min(current.Y, previous.Y) && point.Y < MathF.Max(current.Y, previous.Y))
            {
                float x = current.X + (previous.X - current.X) * (point.Y - current.Y) / (previous.Y - current.Y);
                if (x > point.X) crossings++;
            }
            previous = current;
        }
        return (crossings & 1) == 1;
    }

}
