using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Physics2D;
using Tarnwick.Engine.Ui;

/// <summary>
/// The polygon hit test of the polygon images: the screen point, in the rect's local space, against the
/// points of the object's polygon collider (authored in that same space; its offset is not applied). No
/// collider, or none found yet, means no hit.
/// </summary>
internal struct PolygonHitArea
{
    PolygonCollider2D? _polygons;

    public void Find(SceneObject o) => _polygons = o.GetComponent<PolygonCollider2D>();

    public readonly bool Contains(RectTransform rect, Vector2 screenPoint) =>
        _polygons is { IsAlive: true } p
        && rect.ScreenPointToLocalPoint(screenPoint, out var local)
        && PolygonExtend.PointXPolygon(local, p.Points);
}
