/*
 * Checks the vertices that images, raw images and text labels build, by setting properties on a
 * component from a fresh UI fixture and reading its Mesh. No frame is run in between, so Mesh has
 * to reflect the current property values when it is read. Vertices come four to a quad, in the
 * order lower left, upper left, upper right, lower right, and the fixed indices in the tests rely
 * on that. Positions have y up, while texture coordinates run down from the top of the page.
 */
using System.Numerics;
using Tarnwick.Engine.Assets;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Typography;
using Tarnwick.Engine.Ui;
using Tarnwick.Testing;
using UiText = Tarnwick.Engine.Ui.Text;

namespace Tarnwick.Engine.Tests.Ui;

public class GraphicMeshTests : IDisposable
{
    readonly UiFixture _ui = new();
    public void Dispose() => _ui.Dispose();

    // A 40 x 40 sprite with 10-pixel borders in the lower-right quarter (pixels 40..80, rows 40..80 from the top) of an 80 x 80 page.
    static readonly Texture2D Page = new(80, 80, null, "page");
    static readonly Sprite Framed = new(Page, new Rect(40, 40, 40, 40), new Vector2(0.5f, 0.5f), new Vector4(10, 10, 10, 10));

    Image Img(Vector2 size, ImageType type, Sprite? sprite = null)
    {
        var img = _ui.Add<Image>("img", size: size);
        img.Sprite = sprite ?? Framed;
        img.Type = type;
        return img;
    }

    /// <summary>
    /// Splits each quad along its 0-2 diagonal and adds absolute triangle areas, so winding does
    /// not matter, a collapsed quad adds nothing and overlapping quads count twice.
    /// </summary>
    static float Area(MeshBuilder mesh)
    {
        float a = 0;
        var v = mesh.Vertices;
        for (int q = 0; q < v.Length; q += 4)
        {
            a += Tri(v[q].Position, v[q + 1].Position, v[q + 2].Position) + Tri(v[q + 2].Position, v[q + 3].Position, v[q].Position);
        }
        return a;

        static float Tri(Vector3 a, Vector3 b, Vector3 c) => MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
    }

    [Fact]
    public void Sliced_keeps_borders_unscaled_and_maps_them_to_the_sprite_edges()
    {
        var img = Img(new(200, 100), ImageType.Sliced);
        var mesh = img.Mesh;
        Assert.Equal(9, mesh.QuadCount);
        // The first quad is the lower-left border. Its inner corner lies 10 units in from (-100,
        // -50) and samples pixel column 50, row 70 of 80, which gives (0.625, 0.875).
        var lowerLeft = mesh.Vertices.Slice(0, 4).ToArray();
        Assert.Equal(new Vector3(-100, -50, 0), lowerLeft[0].Position);
        Assert.Equal(new Vector3(-90, -40, 0), lowerLeft[2].Position);
        Assert.Equal(new Vector2(0.5f, 1f), lowerLeft[0].Uv);     // the sprite's lower-left corner is the page's bottom row
        Assert.Equal(new Vector2(0.625f, 0.875f), lowerLeft[2].Uv);

        img.FillCenter = false;
        Assert.Equal(8, img.Mesh.QuadCount);
        // Borders of 10 + 10 do not fit in 12, so opposite borders shrink until they meet. The
        // undrawn centre is then empty, and the border quads alone cover 12 x 12 = 144.
        img.RectTransform.SizeDelta = new(12, 12); // smaller than the borders: they shrink to fit
        Assert.Equal(144, Area(img.Mesh), 3);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f)]
    [InlineData(FillMethod.Vertical, 1, 0.6f)]
    [InlineData(FillMethod.Radial90, 0, 0.5f)]
    [InlineData(FillMethod.Radial180, 2, 0.5f)]
    [InlineData(FillMethod.Radial360, 0, 0.25f)]
    [InlineData(FillMethod.Radial360, 3, 0.75f)]
    // Radial fills sweep an angle; these amounts are the ones where the swept part of a square has the same share of its area.
    public void Filled_covers_the_fill_amount_of_a_square(FillMethod method, int origin, float amount)
    {
        var img = Img(new(100, 100), ImageType.Filled);
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        // For example, Vertical at 0.6 must cover 100 x 60 = 6000, and Radial90 at 0.5 sweeps 45
        // degrees from a corner, which halves the square.
        Assert.Equal(10000 * amount, Area(img.Mesh), 0);
    }

    [Fact]
    public void A_quarter_radial_fill_clockwise_from_the_bottom_covers_the_lower_left_quadrant()
    {
        var img = Img(new(100, 100), ImageType.Filled);
        // Method, origin and direction are left at their defaults, so this test pins those too;
        // the 0.01 allowance below absorbs rounding.
        img.FillAmount = 0.25f;
        Assert.All(img.Mesh.Vertices.ToArray(), v => Assert.True(v.Position.X <= 0.01f && v.Position.Y <= 0.01f, $"{v.Position}"));
    }

    [Fact]
    public void Tiled_simple_with_preserved_aspect_and_native_size()
    {
        var wide = new Sprite(Page, new Rect(0, 0, 40, 20), new Vector2(0.5f, 0.5f));
        var img = Img(new(100, 50), ImageType.Tiled, wide);
        Assert.Equal(9, img.Mesh.QuadCount); // 3 columns (the last cut to 20) by 3 rows (the last cut to 10)
        // A cut tile keeps the sprite's lower-left part. The last one shows columns 0 to 20 and
        // rows 10 to 20, so its upper-right corner is (20/80, 10/80).
        var last = img.Mesh.Vertices.Slice(8 * 4, 4).ToArray();
        Assert.Equal(new Vector2(0.25f, 0.125f), last[2].Uv); // half of the sprite's width, half of its height

        img.Type = ImageType.Simple;
        img.PreserveAspect = true;
        img.RectTransform.SizeDelta = new(100, 100);
        Assert.Equal(new Vector3(50, 25, 0), img.Mesh.Vertices[2].Position);
        img.SetNativeSize();
        Assert.Equal(new Vector2(40, 20), img.RectTransform.Rect.Size);
    }

    [Fact]
    public void Raw_image_uv_rect_counts_from_the_lower_left()
    {
        var raw = _ui.Add<RawImage>("raw", size: new(10, 10));
        raw.Texture = Page;
        raw.UvRect = new Rect(0.5f, 0, 0.5f, 0.25f);
        var v = raw.Mesh.Vertices;
        // The rect's y is flipped to 1 - y, so 0 to 0.25 becomes 1 at the bottom and 0.75 at the
        // top.
        Assert.Equal(new Vector2(0.5f, 1f), v[0].Uv);
        Assert.Equal(new Vector2(1f, 0.75f), v[2].Uv);
    }

    [Fact]
    public void Text_makes_one_quad_per_visible_character_in_order_from_one_growing_atlas()
    {
        var label = _ui.Add<UiText>("label", size: new(400, 200));
        label.FontSize = 24;
        label.Value = "Hi 你好 <color=#00FF00>绿</color>";
        // H, i and the three ideographs are drawn, while spaces and colour tags give no quads.
        // Vertex 16 therefore starts the fifth quad, the green one.
        Assert.Equal(5, label.Mesh.QuadCount);
        Assert.Equal(new Color32(0, 255, 0, 255), label.Mesh.Vertices[16].Color);
        var xs = Enumerable.Range(0, 5).Select(q => label.Mesh.Vertices[q * 4].Position.X).ToArray();
        Assert.Equal(xs.OrderBy(x => x), xs);
        Assert.True(label.PreferredWidth > 24 * 3 && label.PreferredWidth < 400);

        // Many large ideographs outgrow the first atlas page; every quad still samples its own glyph's ink.
        var font = new Font("probe", Font.Default.Fallbacks[0].Data.ToArray());
        label.Font = font;
        label.FontSize = 90;
        label.RectTransform.SizeDelta = new(4000, 4000);
        label.Value = string.Concat(Enumerable.Range(0x4E00, 120).Select(c => (char)c));
        var mesh = label.Mesh;
        Assert.True(font.Atlas.Width > 512);
        Assert.True(font.AtlasVersion > 0);
        for (int q = 0; q < mesh.QuadCount; q++)
        {
            var uvMin = mesh.Vertices[q * 4 + 1].Uv; // upper left
            var uvMax = mesh.Vertices[q * 4 + 3].Uv; // lower right
            int ink = 0;
            // The coordinates are turned back into pixels with the atlas's present size, so a quad
            // still mapped for a smaller atlas would look in the wrong place. An empty region
            // fails too, since nothing is added.
            for (int y = (int)(uvMin.Y * font.Atlas.Height); y < (int)(uvMax.Y * font.Atlas.Height); y++)
                for (int x = (int)(uvMin.X * font.Atlas.Width); x < (int)(uvMax.X * font.Atlas.Width); x++)
                    ink += font.Atlas.GetPixel32(x, y).A;
            Assert.True(ink > 0, $"quad {q} samples an empty atlas region");
        }
    }
}
