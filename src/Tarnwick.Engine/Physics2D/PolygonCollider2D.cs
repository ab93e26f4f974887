using System.Numerics;

namespace Tarnwick.Engine.Physics2D;

/// <summary>
/// A 2D polygon shape set in templates, in the object's local space: its first path (<see cref="points"/>)
/// and an offset. There is no 2D physics here; UI hit shapes read the points.
/// </summary>
public class PolygonCollider2D : Component
{
    public Vector2[] points = [];
    public Vector2 offset;

    public Vector2[] Points { get => points; set => points = value ?? []; }
}
