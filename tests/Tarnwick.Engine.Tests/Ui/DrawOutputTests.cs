/*
 * Tests what the UI hands to the renderer: batches, clips, colours and quad positions in a frame,
 * and the mesh of a single graphic. Tests build a small tree through UiFixture, run a frame and
 * read _ui.Frame, while the mesh tests read a graphic's Mesh directly without a frame. Layout
 * positions count from the canvas centre with y up, and frame positions are window pixels with y
 * down. The centre lies at (270, 480), so a layout point (x, y) lands at (270 + x, 480 - y).
 */
using Tarnwick.Engine.Assets;
using Tarnwick.Testing;
using System.Numerics;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Ui;

namespace Tarnwick.Engine.Tests.Ui;

public class DrawOutputTests : IDisposable
{
    readonly UiFixture _ui = new();
    /// <summary>
    /// Two textures with different names, so that Describe can tell their batches apart and a
    /// change of texture forces a new batch.
    /// </summary>
    readonly Texture2D _atlas = Texture2D.Filled(8, 8, Color32.White, "atlas");
    readonly Texture2D _other = Texture2D.Filled(8, 8, Color32.White, "other");
    public void Dispose() => _ui.Dispose();

    Swatch Swatch(string name, Texture tex, Vector2 pos, Vector2 size, Transform? parent = null)
    {
        var s = _ui.Add<Swatch>(name, parent, pos, size);
        s.Texture = tex;
        return s;
    }

    /// <summary>
    /// Writes a batch as "texture|clip|quads", with "-" when no clip is enabled, so that a whole
    /// frame can be compared as a list of strings.
    /// </summary>
    static string Describe(DrawBatch b) => $"{b.Texture.Name}|{(b.Clip.Enabled ? $"{b.Clip.X},{b.Clip.Y},{b.Clip.Width},{b.Clip.Height}" : "-")}|{b.QuadCount}";

    [Fact]
    public void A_tree_draws_in_hierarchy_order_batched_by_texture_and_clip_run()
    {
        Swatch("a", _atlas, new(-100, 300), new(50, 50));
        Swatch("b", _atlas, new(100, 300), new(50, 50));
        var viewport = _ui.Rect("viewport", position: Vector2.Zero, size: new(200, 100));
        viewport.SceneObject.AddComponent<RectMask>();
        Swatch("c", _atlas, new(0, 0), new(300, 20), viewport);   // wider than the mask
        Swatch("d", _other, new(0, 30), new(20, 20), viewport);
        Swatch("hidden", _other, Vector2.Zero, new(10, 10), viewport).SceneObject.SetActive(false);
        Swatch("culled", _atlas, new(0, 400), new(10, 10), viewport); // entirely outside the mask
        Swatch("e", _atlas, new(0, -300), new(50, 50));
        _ui.T.Host.RunFrames(1);

        var f = _ui.Frame;
        // The last atlas quad shares texture and clip with the first two but cannot join them,
        // because the masked quads are drawn in between and order must hold. The 200 x 100 mask at
        // the centre starts at (270 - 100, 480 - 50) = (170, 430).
        Assert.Equal(new[] { "atlas|-|2", "atlas|170,430,200,100|1", "other|170,430,200,100|1", "atlas|-|1" },
            f.Batches.ToArray().Select(Describe));
        // 2 + 1 + 1 + 1: neither the inactive swatch nor the one outside the mask leaves a quad.
        Assert.Equal(5, f.QuadCount);
        // quad a in window pixels (y down): centre (170, 180) with 50 x 50
        var a = f.Quad(0);
        Assert.Equal(new Vector2(145, 205), a[0].Position); // lower left
        Assert.Equal(new Vector2(195, 155), a[2].Position); // upper right
        Assert.Equal(new Vector2(0, 1), a[0].Uv); // texture coordinates count from the top
        Assert.Equal(new Vector2(1, 0), a[2].Uv);
    }

    [Fact]
    public void Canvas_groups_multiply_alpha_and_canvases_draw_by_sorting_order()
    {
        var group = _ui.Rect("group", size: new(100, 100)).SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var inner = _ui.Rect("inner", group.Transform, size: new(100, 100)).SceneObject.AddComponent<CanvasGroup>();
        inner.Alpha = 0.5f;
        var s = Swatch("s", _atlas, Vector2.Zero, new(10, 10), inner.Transform);
        s.Color = new Color(1, 0, 0, 0.8f);

        var back = new SceneObject("Back", typeof(RectTransform)).AddComponent<Canvas>();
        // Made after the fixture's canvas, yet drawn first because of its lower order.
        back.SortingOrder = -1;
        Swatch("behind", _other, Vector2.Zero, new(10, 10), back.Transform);
        _ui.T.Host.RunFrames(1);

        var f = _ui.Frame;
        Assert.Equal(new[] { "other|-|1", "atlas|-|1" }, f.Batches.ToArray().Select(Describe));
        // 0.8 x 0.25 = 0.2, and 0.2 x 255 = 51.
        Assert.Equal(new Color32(255, 0, 0, 51), f.Quad(1)[0].Color); // 0.8 x 0.5 x 0.5
        Assert.True(s.Depth > back.SceneObject.GetComponentInChildren<Swatch>()!.Depth);

        group.Alpha = 0;
        _ui.T.Host.RunFrames(1);
        // A group at alpha 0 removes its quads from the frame altogether, which leaves only the
        // swatch on the back canvas.
        Assert.Equal(1, _ui.Frame.QuadCount);
    }

    [Fact]
    public void The_tint_of_a_control_multiplies_the_drawn_colour_so_a_hidden_check_mark_draws_clear()
    {
        var s = Swatch("s", _atlas, Vector2.Zero, new(10, 10));
        s.Color = new Color(1, 0.5f, 0, 1);
        s.TintColor = new Color(0.5f, 1, 1, 0);
        _ui.T.Host.RunFrames(1);
        // Each channel is colour times tint, so 1 x 0.5 and 0.5 x 1 both give 127.5, rounded to
        // 128. Unlike a group at alpha 0, a clear tint still leaves a quad to draw.
        Assert.Equal(new Color32(128, 128, 0, 0), _ui.Frame.Quad(0)[0].Color);

        s.TintColor = Color.White;
        _ui.T.Host.RunFrames(1);
        Assert.Equal(new Color32(255, 128, 0, 255), _ui.Frame.Quad(0)[0].Color);
    }

    [Fact]
    public void Nested_masks_clip_to_their_overlap_and_the_mesh_follows_rect_changes()
    {
        var outer = _ui.Rect("outer", size: new(200, 200));
        outer.SceneObject.AddComponent<RectMask>();
        var inner = _ui.Rect("inner", outer, position: new(100, 0), size: new(100, 100));
        inner.SceneObject.AddComponent<RectMask>();
        var s = Swatch("s", _atlas, Vector2.Zero, new(80, 80), inner);
        _ui.T.Host.RunFrames(1);
        // The outer mask covers x 170 to 370 and the inner one 320 to 420, so they share 320 to
        // 370, 50 wide. Vertically the inner mask, 430 to 530, lies wholly within the outer.
        Assert.Equal(new ClipRect(320, 430, 50, 100), _ui.Frame.Batches[0].Clip);

        s.RectTransform.SizeDelta = new(20, 20);
        _ui.T.Host.RunFrames(1);
        var q = _ui.Frame.Quad(0);
        // Corner 0 is the lower left and corner 2 the upper right, so their difference in X is the
        // width.
        Assert.Equal(20, q[2].Position.X - q[0].Position.X);

        var free = _ui.Add<Image>("free", inner, size: new(10, 10));
        // Opts out of both masks around it, though it is still a child of the inner one.
        free.Maskable = false;
        _ui.T.Host.RunFrames(1);
        Assert.Equal(ClipRect.None, _ui.Frame.Batches[^1].Clip);
    }

    /// <summary>
    /// Flattens the graphic by setting the Y of each vertex to 0, which makes the work of a
    /// modifier easy to see in the mesh.
    /// </summary>
    sealed class Squash : Component, IMeshModifier
    {
        public void ModifyMesh(MeshBuilder mesh)
        {
            var list = new List<UiVertex>();
            mesh.GetTriangleStream(list);
            for (int i = 0; i < list.Count; i++) list[i] = list[i] with { Position = list[i].Position with { Y = 0 } };
            // Without the clear, the flattened triangles would be added to the old ones and not
            // replace them.
            mesh.Clear();
            mesh.AddTriangleStream(list);
        }
    }

    [Fact]
    public void Mesh_modifiers_rewrite_the_triangle_stream_of_the_graphic()
    {
        var s = Swatch("s", _atlas, Vector2.Zero, new(10, 10));
        var list = new List<UiVertex>();
        s.Mesh.GetTriangleStream(list);
        // One quad comes out as two triangles of three vertices.
        Assert.Equal(6, list.Count);
        s.SceneObject.AddComponent<Squash>();
        s.SetVerticesDirty();
        // The six vertices written back by Squash must count as a single quad again.
        Assert.Equal(1, s.Mesh.QuadCount);
        Assert.All(s.Mesh.Vertices.ToArray(), v => Assert.Equal(0, v.Position.Y));
    }

    [Fact]
    public void A_shape_mask_hands_its_texture_and_box_to_the_batches_below_and_can_hide_itself()
    {
        var maskRect = _ui.Rect("mask", position: new(0, 0), size: new(100, 60));
        var shape = maskRect.SceneObject.AddComponent<Swatch>();
        shape.Texture = _other;
        var mask = maskRect.SceneObject.AddComponent<Mask>();
        Swatch("inside", _atlas, Vector2.Zero, new(300, 300), maskRect);
        _ui.T.Host.RunFrames(1);
        var batches = _ui.Frame.Batches.ToArray();
        Assert.Equal(2, batches.Length);
        // The shape itself is drawn unmasked; only what lies below it in the hierarchy gets the
        // mask.
        Assert.Null(batches[0].Mask);
        var m = batches[1].Mask!.Value;
        Assert.Same(_other, m.Texture);
        // X, y, width and height in window pixels: (270 - 50, 480 - 30) with 100 x 60. The same
        // box serves as the clip.
        Assert.Equal(new Vector4(220, 450, 100, 60), m.Area);
        Assert.Equal(new Vector4(0, 0, 1, 1), m.Uv);
        Assert.Equal(new ClipRect(220, 450, 100, 60), batches[1].Clip);

        mask.ShowMaskGraphic = false;
        _ui.T.Host.RunFrames(1);
        // Hiding the shape drops its own batch, but the child is still clipped to its box.
        Assert.Equal(new[] { "atlas|220,450,100,60|1" }, _ui.Frame.Batches.ToArray().Select(Describe));
    }

    [Fact]
    public void Outline_and_shadow_draw_coloured_copies_behind_the_graphic()
    {
        var s = Swatch("s", _atlas, Vector2.Zero, new(10, 10));
        var outline = s.SceneObject.AddComponent<Outline>();
        outline.EffectColor = new Color(1, 0, 0, 1);
        outline.EffectDistance = new(2, 3);
        // Four shifted copies plus the graphic. With four vertices to a quad, the graphic's own
        // begin at index 16.
        Assert.Equal(5, s.Mesh.QuadCount);
        Assert.Equal(new Vector3(-3, -2, 0), s.Mesh.Vertices[0].Position); // (-5, -5) moved by (+2, +3)
        Assert.Equal(new Color32(255, 0, 0, 255), s.Mesh.Vertices[0].Color);
        Assert.Equal(new Vector3(-5, -5, 0), s.Mesh.Vertices[16].Position); // the graphic itself comes last
        outline.Enabled = false;
        Assert.Equal(1, s.Mesh.QuadCount);
    }
}
