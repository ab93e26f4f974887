using System.Numerics;

namespace Tarnwick.Engine.Physics2D;

/// <summary>
/// A 2D polygon shape set in templates, in the object's local space: its first path (<see cref="Points"/>)
/// and the offset. UI hit shapes read the points too.
/// </summary>
public class PolygonCollider2D : Collider2D
{
    [SerializeField] Vector2[] points = [];

    public Vector2[] Points { get => points; set => points = value ?? []; }

    /// <summary>Even-odd rule, so a path that crosses itself leaves holes where it overlaps.</summary>
    protected override bool ContainsLocal(Vector2 p)
    {
        var path = points;
        if (path.Length < 3) return false;
        p -= Offset;
        bool inside = false;
        for (int i = 0, j = path.Length - 1; i < path.Length; j = i++)
        {
            Vector2 a = path[i], b = path[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    protected override bool CastLocal(Vector2 origin, Vector2 direction, out float t)
    {
        t = float.PositiveInfinity;
        var path = points;
        if (path.Length < 3) return false;
        for (int i = 0, j = path.Length - 1; i < path.Length; j = i++)
            if (CrossSegment(origin, direction, path[j] + Offset, path[i] + Offset, out float hit) && hit < t) t = hit;
        return !float.IsPositiveInfinity(t);
    }
}
