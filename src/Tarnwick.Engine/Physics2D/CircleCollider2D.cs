/*
 * Tests points by squared distance and rays by solving a quadratic in t.
 */
using System.Numerics;

namespace Tarnwick.Engine.Physics2D;

/// <summary>A circle of <see cref="Radius"/> around the offset.</summary>
public class CircleCollider2D : Collider2D
{
    [SerializeField] float radius = 0.5f;

    public float Radius { get => radius; set => radius = value; }

    protected override bool ContainsLocal(Vector2 p) => Vector2.DistanceSquared(p, Offset) <= radius * radius;

    protected override bool CastLocal(Vector2 origin, Vector2 direction, out float t)
    {
        // |origin + t·direction − centre|² = r², the nearer root
        var m = origin - Offset;
        float a = Vector2.Dot(direction, direction);
        float b = Vector2.Dot(m, direction);
        float c = Vector2.Dot(m, m) - radius * radius;
        // Here b is half the usual linear coefficient, so the factors 4 and 2 cancel.
        float discriminant = b * b - a * c;
        t = 0;
        if (discriminant < 0 || a <= 0) return false;
        t = (-b - MathF.Sqrt(discriminant)) / a;
        // The nearer root is negative when the circle lies behind or holds the origin; Cast
        // answers the latter beforehand.
        return t >= 0;
    }
}
