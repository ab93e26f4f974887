using System.Numerics;

namespace Tarnwick.Engine.Physics2D;

/// <summary>
/// A 2D shape on a scene object, in the object's local space (moved by <see cref="Offset"/>), that ray and
/// point queries of <see cref="Physics2D"/> find while it is enabled on an active object. Queries run in
/// the local space, so the object's position, rotation and scale shape the collider in the world.
/// </summary>
public abstract class Collider2D : Component
{
    [SerializeField] Vector2 offset;

    public Vector2 Offset { get => offset; set => offset = value; }

    /// <summary>Whether a point of the local plane lies inside the shape (edges included).</summary>
    protected abstract bool ContainsLocal(Vector2 point);

    /// <summary>
    /// The smallest ray parameter t ≥ 0 at which origin + t × direction (local space, direction not zero)
    /// meets the shape's outline; false when it never does. Callers deal with origins inside the shape.
    /// </summary>
    protected abstract bool CastLocal(Vector2 origin, Vector2 direction, out float t);

    /// <summary>Whether a world point lies inside the collider.</summary>
    public bool OverlapPoint(Vector2 worldPoint) =>
        ToLocal(out var inverse) && ContainsLocal(Transform2D(worldPoint, inverse));

    /// <summary>
    /// Where a world ray first meets the collider: the distance along the ray's direction (0 when it starts
    /// inside). A zero direction only asks whether the origin is inside.
    /// </summary>
    public bool Cast(Vector2 origin, Vector2 direction, float maxDistance, out float distance)
    {
        distance = 0;
        if (!ToLocal(out var inverse)) return false;
        var o = Transform2D(origin, inverse);
        if (ContainsLocal(o)) return true;
        float length = direction.Length();
        if (!(length > 0)) return false;
        var d = Vector3.TransformNormal(new Vector3(direction / length, 0), inverse);
        var d2 = new Vector2(d.X, d.Y);
        if (d2 == Vector2.Zero || !CastLocal(o, d2, out float t)) return false;
        // the local ray is the world ray through the inverse, so t is the world distance along the unit direction
        if (t > maxDistance) return false;
        distance = t;
        return true;
    }

    bool ToLocal(out Matrix4x4 inverse) => Matrix4x4.Invert(Transform.LocalToWorldMatrix, out inverse);

    static Vector2 Transform2D(Vector2 p, in Matrix4x4 m)
    {
        var v = Vector3.Transform(new Vector3(p, 0), m);
        return new Vector2(v.X, v.Y);
    }

    protected internal override void OnEnable() => Physics2D.Add(this);

    protected internal override void OnDisable() => Physics2D.Remove(this);

    /// <summary>
    /// The smallest t ≥ 0 at which a ray crosses a segment from a to b; false when it misses. Shared by the
    /// shapes with straight edges.
    /// </summary>
    protected static bool CrossSegment(Vector2 origin, Vector2 direction, Vector2 a, Vector2 b, out float t)
    {
        t = 0;
        var edge = b - a;
        float denominator = Cross(direction, edge);
        if (MathF.Abs(denominator) < 1e-9f) return false; // parallel
        var toA = a - origin;
        float along = Cross(toA, edge) / denominator;
        float onEdge = Cross(toA, direction) / denominator;
        if (along < 0 || onEdge < 0 || onEdge > 1) return false;
        t = along;
        return true;
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
