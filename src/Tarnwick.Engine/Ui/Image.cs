/*
 * Builds the mesh that draws a sprite, or a plain coloured rect when there is none. Property
 * setters mark the graphic dirty, and the next rebuild calls OnPopulateMesh, which picks a builder
 * by image type. Simple and filled images first pass through Aspect, which can shrink the rect to
 * the sprite's proportions. Radial fills get their centre and angles from RadialFrame and leave
 * the wedges to RadialFill. UnitsPerPixel scales the sliced borders, the tiles and the preferred
 * sizes alike.
 */
using Tarnwick.Engine.Assets;
using System.Numerics;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Ui.Layout;

namespace Tarnwick.Engine.Ui;

/// <summary>
/// A graphic that draws a sprite over its rect: stretched (simple), nine-sliced by the sprite's borders,
/// tiled, or filled part-way (horizontally, vertically or radially) by a fill amount.
/// </summary>
public class Image : MaskableGraphic, ILayoutElement
{
    [SerializeField] Sprite? sprite;
    [SerializeField] ImageType imageType; // "type" names the component in template data
    [SerializeField] bool preserveAspect;
    [SerializeField] bool fillCenter = true;
    [SerializeField] FillMethod fillMethod = FillMethod.Radial360;
    [SerializeField] float fillAmount = 1;
    [SerializeField] bool fillClockwise = true;
    [SerializeField] int fillOrigin;
    [SerializeField] float pixelsPerUnitMultiplier = 1;

    const int MaxTiles = 16384;

    /// <summary>
    /// Marks the material dirty as well as the vertices, since the sprite also supplies
    /// MainTexture.
    /// </summary>
    public Sprite? Sprite { get => sprite; set { if (ReferenceEquals(sprite, value)) return; sprite = value; SetAllDirty(); } }
    public ImageType Type { get => imageType; set { if (imageType == value) return; imageType = value; SetVerticesDirty(); } }
    public bool PreserveAspect { get => preserveAspect; set { if (preserveAspect == value) return; preserveAspect = value; SetVerticesDirty(); } }
    public bool FillCenter { get => fillCenter; set { if (fillCenter == value) return; fillCenter = value; SetVerticesDirty(); } }
    public FillMethod FillMethod { get => fillMethod; set { if (fillMethod == value) return; fillMethod = value; SetVerticesDirty(); } }

    public float FillAmount
    {
        get => fillAmount;
        // Clamping comes before the comparison, so setting 1.5 on a full image changes nothing and
        // costs no rebuild.
        set { float v = Math.Clamp(value, 0, 1); if (v == fillAmount) return; fillAmount = v; SetVerticesDirty(); }
    }

    public bool FillClockwise { get => fillClockwise; set { if (fillClockwise == value) return; fillClockwise = value; SetVerticesDirty(); } }
    public int FillOrigin { get => fillOrigin; set { if (fillOrigin == value) return; fillOrigin = value; SetVerticesDirty(); } }

    public float PixelsPerUnitMultiplier
    {
        get => pixelsPerUnitMultiplier;
        // The floor keeps zero and negative values out of the division in UnitsPerPixel.
        set { pixelsPerUnitMultiplier = MathF.Max(0.01f, value); SetVerticesDirty(); }
    }

    public bool HasBorder => sprite is { } s && s.Border != Vector4.Zero;

    /// <summary>
    /// Falls back from the sprite's texture to the material's, then to white, skipping destroyed
    /// textures.
    /// </summary>
    public override Texture MainTexture => sprite is { Texture.IsAlive: true } s ? s.Texture : Material.MainTexture is { IsAlive: true } t ? t : Texture2D.White;

    /// <summary>Canvas units per sprite pixel.</summary>
    float UnitsPerPixel => sprite == null ? 1 : 100f / sprite.PixelsPerUnit / pixelsPerUnitMultiplier;

    /// <summary>The sprite's size in canvas units (zero without a sprite).</summary>
    public Vector2 NativeSize => sprite == null ? Vector2.Zero : sprite.Size * (100f / sprite.PixelsPerUnit);

    public float MinWidth => 0;
    public float MinHeight => 0;

    /// <summary>The sprite's size (sliced and tiled images: only their borders).</summary>
    public float PreferredWidth => sprite == null ? 0 : imageType is ImageType.Sliced or ImageType.Tiled ? (sprite.Border.X + sprite.Border.Z) * UnitsPerPixel : NativeSize.X;
    /// <summary>
    /// Bottom and top borders of 10 and 6 pixels, at 100 pixels per unit, prefer 16 units with a
    /// multiplier of 1 and 8 with 2. NativeSize ignores the multiplier.
    /// </summary>
    public float PreferredHeight => sprite == null ? 0 : imageType is ImageType.Sliced or ImageType.Tiled ? (sprite.Border.Y + sprite.Border.W) * UnitsPerPixel : NativeSize.Y;
    public float FlexibleWidth => -1;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;
    /// <summary>
    /// Nothing to prepare: the preferred sizes are computed from the sprite whenever they are read.
    /// </summary>
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    /// <summary>Sizes the rect to the sprite's pixel size, keeping the anchors.</summary>
    public void SetNativeSize()
    {
        if (sprite == null) return;
        var size = NativeSize;
        RectTransform.SetSizeWithCurrentAnchors(RectAxis.Horizontal, size.X);
        RectTransform.SetSizeWithCurrentAnchors(RectAxis.Vertical, size.Y);
    }

    protected override void OnPopulateMesh(MeshBuilder mesh)
    {
        var rect = RectTransform.Rect;
        Color32 c = Color;
        var uv = sprite?.UvRect ?? new Rect(0, 0, 1, 1);
        if (sprite == null)
        {
            mesh.AddRect(rect, c, uv);
            return;
        }
        switch (imageType)
        {
            // A sliced image whose sprite has no border falls through to the default and is
            // stretched. Sliced and tiled images fill the whole rect, whatever preserveAspect
            // says.
            case ImageType.Sliced when HasBorder: AddSliced(mesh, rect, c); break;
            case ImageType.Tiled: AddTiled(mesh, rect, c, uv); break;
            case ImageType.Filled: AddFilled(mesh, Aspect(rect), c, uv); break;
            default: mesh.AddRect(Aspect(rect), c, uv); break;
        }
    }

    /// <summary>
    /// Fits the largest rect of the sprite's proportions into r and shares out the spare space by
    /// the pivot. A square sprite in a 200 by 100 rect becomes 100 wide, moved right by 50 with
    /// pivot 0.5 and by 0 with pivot 0. Empty rects return early, before the division by height.
    /// </summary>
    Rect Aspect(Rect r)
    {
        if (!preserveAspect || sprite == null || r.Width <= 0 || r.Height <= 0) return r;
        float spriteAspect = sprite.Size.X / sprite.Size.Y, rectAspect = r.Width / r.Height;
        var pivot = RectTransform.Pivot;
        if (rectAspect > spriteAspect)
        {
            float w = r.Height * spriteAspect;
            return new Rect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
        }
        float h = r.Width / spriteAspect;
        return new Rect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
    }

    void AddSliced(MeshBuilder mesh, Rect r, Color32 c)
    {
        var s = sprite!;
        var b = s.Border;                       // pixels: left, bottom, right, top
        var units = b * UnitsPerPixel;
        // Borders wider than the rect shrink in proportion until they meet: 30 + 30 in a width of
        // 40 scales by 2/3 to 20 + 20, leaving no centre column.
        float sx = units.X + units.Z > r.Width && units.X + units.Z > 0 ? r.Width / (units.X + units.Z) : 1;
        float sy = units.Y + units.W > r.Height && units.Y + units.W > 0 ? r.Height / (units.Y + units.W) : 1;
        // Four cut lines per axis make a 3 by 3 grid; xs pairs with us and ys with vs by index.
        Span<float> xs = [r.XMin, r.XMin + units.X * sx, r.XMax - units.Z * sx, r.XMax];
        Span<float> ys = [r.YMin, r.YMin + units.Y * sy, r.YMax - units.W * sy, r.YMax];
        float tw = s.Texture.Width, th = s.Texture.Height;
        var sr = s.Rect;
        Span<float> us = [sr.XMin / tw, (sr.XMin + b.X) / tw, (sr.XMax - b.Z) / tw, sr.XMax / tw];
        // texture rows run from the top: the bottom border lies at the region's YMax
        Span<float> vs = [sr.YMax / th, (sr.YMax - b.Y) / th, (sr.YMin + b.W) / th, sr.YMin / th];
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !fillCenter) continue;
                // Drops empty cells, such as the left column of a sprite without a left border.
                if (xs[x + 1] - xs[x] <= 0 || ys[y + 1] - ys[y] <= 0) continue;
                // vs falls while ys rises, so vs[y + 1] is the smaller value and goes in as the
                // minimum.
                mesh.AddRect(Rect.MinMax(xs[x], ys[y], xs[x + 1], ys[y + 1]), c, Rect.MinMax(us[x], vs[y + 1], us[x + 1], vs[y]));
            }
    }

    void AddTiled(MeshBuilder mesh, Rect r, Color32 c, Rect uv)
    {
        var tile = sprite!.Size * UnitsPerPixel;
        // A tile of zero size would never advance the loops below.
        if (tile.X <= 0 || tile.Y <= 0 || r.Width <= 0 || r.Height <= 0) return;
        // A huge rect with a tiny sprite would make millions of quads; grow the tile instead.
        double count = Math.Ceiling(r.Width / tile.X) * Math.Ceiling(r.Height / tile.Y);
        // A 1000 by 1000 rect with 1 by 1 tiles counts 1,000,000; the tile grows by 7.8125, giving
        // 128 by 128 tiles, exactly the limit.
        if (count > MaxTiles) tile *= (float)Math.Sqrt(count / MaxTiles);
        // Tiles start at the bottom-left corner. The small margin stops rounding errors from
        // adding a sliver at the far edge.
        for (float y = r.YMin; y < r.YMax - 1e-4f; y += tile.Y)
        {
            float y1 = MathF.Min(y + tile.Y, r.YMax), fy = (y1 - y) / tile.Y;
            for (float x = r.XMin; x < r.XMax - 1e-4f; x += tile.X)
            {
                float x1 = MathF.Min(x + tile.X, r.XMax), fx = (x1 - x) / tile.X;
                // Edge tiles are cropped, not squeezed: tiles of 50 across 120 leave a last one of
                // 20, which shows the left 0.4 of the sprite. A cut row keeps the sprite's bottom
                // part, which lies at the region's YMax.
                mesh.AddRect(Rect.MinMax(x, y, x1, y1), c, new Rect(uv.X, uv.YMax - uv.Height * fy, uv.Width * fx, uv.Height * fy));
            }
        }
    }

    void AddFilled(MeshBuilder mesh, Rect r, Color32 c, Rect uv)
    {
        float a = fillAmount;
        if (a <= 0) return;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
                {
                    // Rect and texture region are cut by the same fraction, so the fill uncovers
                    // the sprite without squashing it. Origin 1 fills from the right, other values
                    // from the left.
                    float w = r.Width * a, uw = uv.Width * a;
                    if (fillOrigin == 1) mesh.AddRect(new Rect(r.XMax - w, r.Y, w, r.Height), c, new Rect(uv.XMax - uw, uv.Y, uw, uv.Height));
                    else mesh.AddRect(new Rect(r.X, r.Y, w, r.Height), c, new Rect(uv.X, uv.Y, uw, uv.Height));
                    return;
                }
            case FillMethod.Vertical:
                {
                    float h = r.Height * a, uh = uv.Height * a;
                    // Texture rows run downward, so a fill from the top starts at uv.Y and one
                    // from the bottom ends at uv.YMax.
                    if (fillOrigin == 1) mesh.AddRect(new Rect(r.X, r.YMax - h, r.Width, h), c, new Rect(uv.X, uv.Y, uv.Width, uh));
                    else mesh.AddRect(new Rect(r.X, r.Y, r.Width, h), c, new Rect(uv.X, uv.YMax - uh, uv.Width, uh));
                    return;
                }
        }
        // A full radial fill is just the whole rect and needs no wedges.
        if (a >= 1)
        {
            mesh.AddRect(r, c, uv);
            return;
        }
        var (center, start, end) = RadialFrame(r);
        float sweep = (fillMethod switch { FillMethod.Radial90 => 90f, FillMethod.Radial180 => 180f, _ => 360f }) * a;
        // Angles grow counter-clockwise, so a clockwise fill is measured back from the end. A
        // quarter of Radial360 at origin 0 has the range 270 to 630 and covers 540 to 630, from
        // the bottom edge towards the left.
        float from = fillClockwise ? end - sweep : start;
        if (sweep <= 180) RadialFill.AddSector(mesh, r, uv, c, center, from, sweep);
        else
        {
            // A wedge over 180 degrees is not convex, so it is split: 270 degrees becomes 180 and
            // 90.
            RadialFill.AddSector(mesh, r, uv, c, center, from, 180);
            RadialFill.AddSector(mesh, r, uv, c, center, from + 180, sweep - 180);
        }
    }

    /// <summary>The centre of a radial fill and the angle range (degrees, counter-clockwise) it sweeps.</summary>
    (Vector2 Center, float Start, float End) RadialFrame(Rect r)
    {
        // Wraps any integer into 0 to 3, negatives too: 5 gives 1 and -1 gives 3.
        int o = ((fillOrigin % 4) + 4) % 4;
        switch (fillMethod)
        {
            // The centre is a corner, and each quarter turn points into the rect.
            case FillMethod.Radial90:
                return o switch
                {
                    0 => (new Vector2(r.XMin, r.YMin), 0, 90),
                    1 => (new Vector2(r.XMin, r.YMax), 270, 360),
                    2 => (new Vector2(r.XMax, r.YMax), 180, 270),
                    _ => (new Vector2(r.XMax, r.YMin), 90, 180),
                };
            // The centre is the middle of an edge, and each half turn faces inward. Origin 1
            // starts at -90 so that the start stays below the end.
            case FillMethod.Radial180:
                return o switch
                {
                    0 => (new Vector2(r.Center.X, r.YMin), 0, 180),
                    1 => (new Vector2(r.XMin, r.Center.Y), -90, 90),
                    2 => (new Vector2(r.Center.X, r.YMax), 180, 360),
                    _ => (new Vector2(r.XMax, r.Center.Y), 90, 270),
                };
            default:
                // Origins 0 to 3 start at the bottom, right, top and left. The end is always a
                // full turn later, so it can pass 360.
                float s = o switch { 0 => 270, 1 => 0, 2 => 90, _ => 180 };
                return (r.Center, s, s + 360);
        }
    }
}
