using System.Numerics;

namespace Tarnwick.Engine.Physics2D;

/// <summary>One collider met by a 2D cast: where, and how far along the ray (0 for a ray starting inside it).</summary>
public readonly record struct RaycastHit2D(Collider2D? Collider, Vector2 Point, float Distance)
{
    public bool IsHit => Collider != null;

    public static implicit operator bool(RaycastHit2D hit) => hit.IsHit;
}
