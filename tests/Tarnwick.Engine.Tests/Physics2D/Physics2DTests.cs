/*
 * Checks 2D ray and point queries against a fixed scene of five colliders that the constructor
 * places anew for each test. Shapes are configured after their component is added, and no test
 * steps the host, so queries have to reflect current sizes, transforms and enabled states without
 * a frame in between. The cases cover distance and hit point, ordering of several hits, and shapes
 * or arguments that yield nothing.
 */
using System.Numerics;
using Tarnwick.Engine.Physics2D;
using Tarnwick.Testing;

namespace Tarnwick.Engine.Tests.Physics2D;

// Inside the namespace, or the name would find this test namespace before the class.
#pragma warning disable IDE0065
using Physics2D = Tarnwick.Engine.Physics2D.Physics2D;
#pragma warning restore IDE0065

public class Physics2DTests : IDisposable
{
    readonly TestHost _t = new();

    /// <summary>
    /// Box, circle and bar lie on the x axis, so a ray along it meets them in that order; the
    /// triangle and the ellipse stay off it at y 9..11 and -11..-9. Moving or resizing one changes
    /// the expected distances below.
    /// </summary>
    public Physics2DTests()
    {
        Place<BoxCollider2D>("box", new Vector2(10, 0)).Size = new Vector2(2, 2);           // x 9..11, y -1..1
        Place<CircleCollider2D>("circle", new Vector2(20, 0)).Radius = 1;                   // x 19..21
        Place<PolygonCollider2D>("tri", new Vector2(0, 10)).Points = [new(-1, -1), new(1, -1), new(0, 1)];
        var bar = Place<BoxCollider2D>("bar", new Vector2(30, 0));                          // turned upright:
        bar.Size = new Vector2(4, 0.5f);                                                    // x 29.75..30.25, y -2..2
        bar.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var wide = Place<CircleCollider2D>("wide", new Vector2(0, -10));                    // scaled: an ellipse
        wide.Transform.LocalScale = new Vector3(3, 1, 1);                                   // x -3..3, y -11..-9
        wide.Radius = 1;
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The position is set before the component is added, so the collider is already in place when
    /// it comes into being; callers then set its shape.
    /// </summary>
    static T Place<T>(string name, Vector2 at) where T : Component, new()
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = new Vector3(at, 0);
        return o.AddComponent<T>();
    }

    /// <summary>
    /// Distances are from the origin to the first edge: the upright bar gives 29.75 - 25 = 4.75,
    /// and the ellipse -3 - -10 = 7, where an unscaled circle would give 9. The point (0.9, 10.9)
    /// is inside the triangle's bounding box, but at that height the triangle is only 0.05 wide to
    /// each side.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 0, -1, "box", 9)]
    [InlineData(12, 0, 1, 0, -1, "circle", 7)]
    [InlineData(12, 0, 5, 0, -1, "circle", 7)]       // the direction's length does not matter
    [InlineData(0, 0, -1, 0, -1, null, 0)]
    [InlineData(10.5f, 0.5f, 1, 0, -1, "box", 0)]    // starting inside
    [InlineData(10, 0, 0, 0, -1, "box", 0)]          // a zero direction is a point query
    [InlineData(5, 5, 0, 0, -1, null, 0)]
    [InlineData(0, 0, 0, 1, -1, "tri", 9)]           // its lower edge at y 9
    [InlineData(0, 20, 0, -1, -1, "tri", 9)]         // its apex at y 11
    [InlineData(0.9f, 10.9f, 0, 0, -1, null, 0)]     // beside the apex
    [InlineData(25, 0, 1, 0, -1, "bar", 4.75f)]
    [InlineData(30, 5, 0, -1, -1, "bar", 3)]
    [InlineData(-10, -10, 1, 0, -1, "wide", 7)]
    [InlineData(2.5f, -10, 0, 0, -1, "wide", 0)]
    [InlineData(0, 0, 1, 0, 5, null, 0)]             // too short
    [InlineData(0, 0, 1, 0, 9, "box", 9)]            // just long enough
    public void Raycast_finds_the_first_collider(float ox, float oy, float dx, float dy, float maxDistance, string? name, float distance)
    {
        // A negative limit in the table stands for an unlimited ray.
        var hit = Physics2D.Raycast(new Vector2(ox, oy), new Vector2(dx, dy), maxDistance < 0 ? float.PositiveInfinity : maxDistance);
        Assert.Equal(name, hit.Collider?.Name);
        if (name == null) return;
        Assert.Equal(distance, hit.Distance, 3);
        // Normalizing a zero vector would give NaN, so a point query keeps a zero direction and
        // expects the hit at its own origin.
        var along = dx == 0 && dy == 0 ? Vector2.Zero : Vector2.Normalize(new Vector2(dx, dy));
        var expected = new Vector2(ox, oy) + along * distance;
        Assert.True(Vector2.Distance(expected, hit.Point) < 1e-3f, $"{hit.Point}");
    }

    [Fact]
    public void Hits_come_nearest_first_and_ties_in_enabling_order()
    {
        var buffer = new RaycastHit2D[3];
        Assert.Equal(3, Physics2D.RaycastNonAlloc(new Vector2(-5, 0), Vector2.UnitX, buffer));
        Assert.Equal(["box", "circle", "bar"], buffer.Select(h => h.Collider!.Name));

        // This box covers the same point as the first one but was enabled later. With room for one
        // hit, the call reports 1 and keeps the earlier collider.
        var over = Place<BoxCollider2D>("over", new Vector2(10, 0));
        var one = new RaycastHit2D[1];
        Assert.Equal(1, Physics2D.RaycastNonAlloc(new Vector2(10, 0), Vector2.Zero, one));
        Assert.Equal("box", one[0].Collider!.Name);
        Assert.Equal("box", Physics2D.OverlapPoint(new Vector2(10, 0))!.Name);

        // The collider is disabled through the hit itself, which leaves the later box as the only
        // one at this point; deactivating that box's object then empties it.
        Physics2D.Raycast(new Vector2(10, 0), Vector2.Zero).Collider!.Enabled = false;
        Assert.Equal(over, Physics2D.OverlapPoint(new Vector2(10, 0)));
        over.SceneObject.SetActive(false);
        Assert.False(Physics2D.Raycast(new Vector2(10, 0), Vector2.Zero));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(10, 0)));
    }

    [Fact]
    public void Degenerate_shapes_and_rays_hit_nothing()
    {
        // Two points enclose no area. The ray below spans x 45..57 and runs right along this line
        // at 50..51 without hitting it.
        Place<PolygonCollider2D>("line", new Vector2(50, 0)).Points = [new(0, 0), new(1, 0)];
        Place<BoxCollider2D>("flat", new Vector2(60, 0)).Transform.LocalScale = Vector3.Zero;
        Assert.False(Physics2D.Raycast(new Vector2(45, 0), Vector2.UnitX, 12));
        // With an ordinary limit this ray would meet the box at distance 9; a NaN limit gives no
        // hit.
        Assert.False(Physics2D.Raycast(new Vector2(0, 0), Vector2.UnitX, float.NaN));
        // The box lies on this ray too, but the count covers only hits that fit the buffer, so an
        // empty one gives 0.
        Assert.Equal(0, Physics2D.RaycastNonAlloc(Vector2.Zero, Vector2.UnitX, []));
    }
}
