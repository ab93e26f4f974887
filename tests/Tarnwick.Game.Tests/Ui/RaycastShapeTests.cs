using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Physics2D;
using Tarnwick.Engine.Ui;
using Tarnwick.Testing;

namespace Tarnwick.Game.Tests.Ui;

public sealed class RaycastShapeTests : IDisposable
{
    readonly PointerDriver _p = new();

    public void Dispose() => _p.Dispose();

    static readonly Vector2[] Square = [new(0, 0), new(10, 0), new(10, 10), new(0, 10)];

    [Theory]
    [InlineData(5, 5, true)]
    [InlineData(10, 5, false)]  // the crossing must lie strictly to the right
    [InlineData(0, 5, true)]
    [InlineData(5, 0, true)]    // the lower end of a span counts
    [InlineData(5, 10, false)]  // the upper end does not
    [InlineData(-1, 5, false)]
    public void A_point_against_a_square(float x, float y, bool inside) =>
        Assert.Equal(inside, PolygonExtend.PointXPolygon(new Vector2(x, y), Square));

    [Fact]
    public void Degenerate_and_self_crossing_polygons_follow_the_even_odd_rule()
    {
        Assert.False(PolygonExtend.PointXPolygon(Vector2.Zero, null));
        Assert.False(PolygonExtend.PointXPolygon(Vector2.Zero, []));
        Assert.False(PolygonExtend.PointXPolygon(new(0, 0), [new(0, 0)]));
        Assert.False(PolygonExtend.PointXPolygon(new(0.5f, 0.5f), [new(0, 0), new(1, 1)]));
        // a pentagram: its centre is covered twice, so it is outside; a point of one arm is inside
        Vector2[] star = [new(0, 10), new(6, -8), new(-9.5f, 3), new(9.5f, 3), new(-6, -8)];
        Assert.False(PolygonExtend.PointXPolygon(Vector2.Zero, star));
        Assert.True(PolygonExtend.PointXPolygon(new Vector2(0, 7), star));
    }

    Vector2 Screen(Vector2 canvasPoint) => new(_p.Ui.T.Backend.Width / 2f + canvasPoint.X, _p.Ui.T.Backend.Height / 2f + canvasPoint.Y);

    bool Hits(Graphic g, Vector2 canvasPoint) => _p.Events.RaycastAll(Screen(canvasPoint)).Any(r => r.SceneObject == g.SceneObject);

    T Shape<T>(bool collider) where T : Graphic, new()
    {
        // a 100 x 100 rect at the centre, its local origin in the middle; the triangle covers its lower left half
        var g = _p.Ui.Add<T>("shape", position: Vector2.Zero, size: new(100, 100));
        if (collider) g.SceneObject.AddComponent<PolygonCollider2D>().Points = [new(-50, -50), new(50, -50), new(-50, 50)];
        _p.Ui.T.Host.RunFrames(1);
        return g;
    }

    [Theory]
    [InlineData(typeof(PolyImage))]
    [InlineData(typeof(EmptyPolyImage))]
    public void Polygon_images_are_hit_only_inside_their_collider(Type type)
    {
        Graphic g = type == typeof(PolyImage) ? Shape<PolyImage>(true) : Shape<EmptyPolyImage>(true);
        Assert.True(Hits(g, new Vector2(-30, -30)));
        Assert.False(Hits(g, new Vector2(30, 30)));  // inside the rect, outside the triangle
        Assert.False(Hits(g, new Vector2(-80, -30))); // outside the rect
        Assert.True(g.UseLegacyMeshGeneration);
    }

    [Fact]
    public void Without_a_collider_a_polygon_image_is_never_hit()
    {
        var g = Shape<PolyImage>(false);
        Assert.False(Hits(g, Vector2.Zero));
    }

    [Fact]
    public void Empty_shapes_draw_nothing_but_the_empty_rect_is_hit_all_over()
    {
        var empty = Shape<EmptyImage>(false);
        empty.Color = new Color(1, 0, 0);
        empty.SetVerticesDirty();
        Assert.True(Hits(empty, new Vector2(45, 45)));
        Assert.Equal(0, empty.Mesh.VertexCount);
        Assert.Equal(0, Shape<EmptyPolyImage>(true).Mesh.VertexCount);
        Assert.NotEqual(0, Shape<PolyImage>(true).Mesh.VertexCount);
    }
}
