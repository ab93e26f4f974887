/*
 * Tests points and rays against an axis-aligned local box; the ray test intersects the spans of t
 * in which the ray lies between each pair of opposite sides.
 */
using System.Numerics;

namespace Tarnwick.Engine.Physics2D;

/// <summary>A rectangle of <see cref="Size"/> centred on the offset.</summary>
public class BoxCollider2D : Collider2D
{
    [SerializeField] Vector2 size = Vector2.One;

    public Vector2 Size { get => size; set => size = value; }

    protected override bool ContainsLocal(Vector2 p)
    {
        var half = Vector2.Abs(size) / 2;
        var d = Vector2.Abs(p - Offset);
        return d.X <= half.X && d.Y <= half.Y;
    }

    protected override bool CastLocal(Vector2 origin, Vector2 direction, out float t)
    {
        var half = Vector2.Abs(size) / 2;
        Vector2 min = Offset - half, max = Offset + half;
        // Starting at 0 rejects a box wholly behind the origin, whose exit is negative.
        float enter = 0, exit = float.PositiveInfinity;
        t = 0;
        for (int axis = 0; axis < 2; axis++)
        {
            float o = axis == 0 ? origin.X : origin.Y, d = axis == 0 ? direction.X : direction.Y;
            float lo = axis == 0 ? min.X : min.Y, hi = axis == 0 ? max.X : max.Y;
            // A ray parallel to these sides can only hit if its origin already lies between them.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            // With sides at -0.5 and 0.5, o = -2 and d = 1 give 1.5 and 2.5.
            float t0 = (lo - o) / d, t1 = (hi - o) / d;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            exit = MathF.Min(exit, t1);
            if (enter > exit) return false;
        }
        t = enter;
        return true;
    }
}
