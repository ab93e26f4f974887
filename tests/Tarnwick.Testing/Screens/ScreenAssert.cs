using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Assets;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Ui;
using Xunit;
using Xunit.Sdk;

namespace Tarnwick.Testing;

/// <summary>
/// What a player must be able to see, checked on a <see cref="ScreenPicture"/> in named regions:
/// <list type="bullet">
/// <item><see cref="Legible"/>: a label's text shows inside its rectangle, in its own colour, against a background that differs from it;</item>
/// <item><see cref="ShowsSprite"/>: an image shows its own sprite (not blank, not white, not another texture's pixels);</item>
/// <item><see cref="Moves"/> and <see cref="Stays"/>: a region changes, or does not, between two pictures;</item>
/// <item><see cref="NotCovered"/>: the front-most graphic at a label's centre is the label or its button.</item>
/// </list>
/// Each failure names the object and the region, and the picture is worth opening (.build/screens).
/// </summary>
public static class ScreenAssert
{
    /// <summary>Channel distance within which a pixel counts as "the text's colour" (glyph edges are blended).</summary>
    const int InkTolerance = 48;

    /// <summary>
    /// The label shows its text: all of it fits its rectangle (none is cut off), there are enough pixels of
    /// its colour for its characters at their size on screen, the colour stands out from the rectangle's
    /// background, and the ink does not fill the rectangle (a white shape over white text would).
    /// </summary>
    public static void Legible(ScreenPicture picture, Text label) => Legible(picture, label, picture.RectOf(label.RectTransform));

    /// <summary>The same, for the label's rectangle as it was when the picture was taken (a label of a game that has ended).</summary>
    public static void Legible(ScreenPicture picture, Text label, PixelRect r)
    {
        string where = $"label '{Path(label)}' (\"{label.Value}\") at {r}";
        if (r.Area == 0) throw new XunitException($"{where} is off the screen or has no size");
        if (label.Layout.Truncated)
            throw new XunitException($"{where}: the text does not fit its rectangle and is cut off");
        Color32 ink = label.Color;
        int inked = picture.Pixels(r).Count(p => ScreenPicture.Distance(p, ink) <= InkTolerance);
        int glyphs = label.Value.Count(c => !char.IsWhiteSpace(c) && c != '<' && c != '>');
        var background = Dominant(picture, r, ink);
        if (ScreenPicture.Distance(background, ink) < 80)
            throw new XunitException($"{where}: its colour {ink} hardly differs from the background {background}");
        // A glyph's ink grows with the square of its size on screen (rotated or not): two percent of its em square at least.
        float em = label.FontSize * ScreenScale(label.RectTransform);
        int perGlyph = Math.Max(4, (int)(0.02f * em * em));
        if (inked < perGlyph * Math.Max(1, glyphs))
            throw new XunitException($"{where}: only {inked} pixels of its colour {ink} for {glyphs} characters of {em:F0} pixels");
        if (inked > r.Area * 0.6)
            throw new XunitException($"{where}: {inked} of {r.Area} pixels have its colour: something of that colour covers it");
    }

    /// <summary>
    /// The image shows its own sprite: the region is not one flat colour (unless the sprite is), not white
    /// (unless the sprite is), and where the sprite is opaque the pixels match the sprite's texels as the
    /// image stretches them (simple images), or a quarter of the region shows the sprite's colours (sliced,
    /// tiled, filled ones).
    /// </summary>
    public static void ShowsSprite(ScreenPicture picture, Image image, double share = 0.8)
    {
        var sprite = image.Sprite ?? throw new XunitException($"image '{Path(image)}' has no sprite");
        bool stretched = image.Type == ImageType.Simple && !image.PreserveAspect;
        ShowsTexture(picture, image, sprite.Texture, sprite.UvRect, stretched, $"sprite '{sprite.Name}'", share);
    }

    /// <summary>The raw image shows its own texture, stretched over its rect as its uv rect says.</summary>
    public static void ShowsTexture(ScreenPicture picture, RawImage image, double share = 0.8)
    {
        var texture = image.Texture ?? throw new XunitException($"raw image '{Path(image)}' has no texture");
        var uv = image.UvRect;
        ShowsTexture(picture, image, texture, new Rect(uv.X, 1 - uv.Y - uv.Height, uv.Width, uv.Height), true, $"texture '{texture.Name}'", share);
    }

    static void ShowsTexture(ScreenPicture picture, Graphic image, Texture source, Rect uv, bool stretched, string what, double share)
    {
        if (source is not Texture2D texture) throw new XunitException($"image '{Path(image)}': its {what} has no pixels");
        var r = picture.RectOf(image.RectTransform);
        string where = $"image '{Path(image)}' ({what}) at {r}";
        if (r.Area == 0) throw new XunitException($"{where} is off the screen or has no size");

        Color32 tint = image.Color;
        int compared = 0, matching = 0;
        var shown = new List<Color32>();
        var expected = new List<Color32>();
        const int Samples = 24;
        for (int j = 0; j < Samples; j++)
            for (int i = 0; i < Samples; i++)
            {
                float fx = (i + 0.5f) / Samples, fy = (j + 0.5f) / Samples;
                int x = r.X0 + (int)(fx * r.Width), y = r.Y0 + (int)(fy * r.Height);
                var texel = SoftwareRasterizer.Sample(texture, uv.X + fx * uv.Width, uv.Y + fy * uv.Height, texture.FilterMode, texture.WrapMode) * tint;
                if (texel.A < 230) continue; // see-through texels show what lies beneath
                var pixel = picture.At(x, y);
                shown.Add(pixel);
                expected.Add(texel);
                compared++;
                if (ScreenPicture.Distance(pixel, texel) <= 40) matching++;
            }
        if (compared == 0) throw new XunitException($"{where}: the picture has no opaque texels to look for");
        if (IsWhite(Average(shown)) && !IsWhite(Average(expected)))
            throw new XunitException($"{where} shows white where its picture is {Average(expected)}");
        if (Spread(shown) < 6 && Spread(expected) >= 24)
            throw new XunitException($"{where} shows one flat colour {Average(shown)}; its picture is not flat");
        if (stretched)
        {
            if (matching < compared * share)
                throw new XunitException($"{where}: only {matching} of {compared} samples show the picture's own texels");
        }
        else
        {
            // Sliced, tiled and filled images place the texels their own way: a good part of the region must
            // show the colours of the picture's opaque texels.
            var palette = expected.Distinct().Take(64).ToList();
            int own = picture.Pixels(r).Count(p => palette.Any(c => ScreenPicture.Distance(p, c) <= 40));
            if (own < r.Area * 0.25)
                throw new XunitException($"{where}: only {own} of {r.Area} pixels show its picture's colours (averaging {Average(expected)})");
        }
    }

    /// <summary>At least <paramref name="pixels"/> pixels of the region changed between the pictures.</summary>
    public static void Moves(ScreenPicture before, ScreenPicture after, PixelRect region, string what, int pixels = 20)
    {
        int changed = before.CountDifferent(after, region);
        if (changed < Math.Max(1, pixels))
            throw new XunitException($"{what} at {region} does not move: {changed} of {region.Area} pixels changed");
    }

    /// <summary>No pixel of the region changed between the pictures by more than the tolerance.</summary>
    public static void Stays(ScreenPicture before, ScreenPicture after, PixelRect region, string what, int tolerance = 8)
    {
        int changed = before.CountDifferent(after, region, tolerance);
        if (changed > 0)
        {
            string diff = before.Difference(after, tolerance).Save(DiffName(what));
            throw new XunitException($"{what} at {region} should stay but {changed} of {region.Area} pixels changed (red in {diff})");
        }
    }

    /// <summary>
    /// Two renderers drew the same frame alike: at most <paramref name="share"/> of the pixels differ by more
    /// than <paramref name="tolerance"/> in some channel (blended glyph and quad edges may round apart).
    /// </summary>
    public static void SameAs(ScreenPicture expected, ScreenPicture actual, string what, int tolerance = 24, double share = 0.005)
    {
        if (expected.Width != actual.Width || expected.Height != actual.Height)
            throw new XunitException($"{what}: {actual.Width}x{actual.Height} against {expected.Width}x{expected.Height}");
        int different = expected.CountDifferent(actual, expected.All, tolerance);
        if (different > expected.All.Area * share)
        {
            string diff = expected.Difference(actual, tolerance).Save(DiffName(what));
            throw new XunitException($"{what}: {different} of {expected.All.Area} pixels differ by more than {tolerance} (red in {diff})");
        }
    }

    static string DiffName(string what) => "diff-" + new string(what.Select(c => char.IsLetterOrDigit(c) ? c : '-').ToArray());

    /// <summary>
    /// Nothing covers the label: of the graphics the last frame drew, the front-most one whose quads hold the
    /// label's centre is the label itself or the button (or other ancestor graphic) it sits on.
    /// </summary>
    public static void NotCovered(EngineHost host, Text label)
    {
        var front = FrontMostAt(host, Centre(label.RectTransform));
        if (front == null) throw new XunitException($"label '{Path(label)}' is not drawn at its centre");
        for (Transform? t = label.Transform; t != null; t = t.Parent)
            if (ReferenceEquals(t.SceneObject, front.SceneObject)) return;
        throw new XunitException($"label '{Path(label)}' (\"{label.Value}\") is covered by '{Path(front)}'");
    }

    /// <summary>The front-most graphic of the last frame whose quads hold a screen point (y up), or null.</summary>
    public static Graphic? FrontMostAt(EngineHost host, Vector2 screenPoint)
    {
        // The renderer numbers the graphics it walks in drawing order (back to front); -1 is not drawn.
        var drawn = host.Roots.SelectMany(r => r.GetComponentsInChildren<Graphic>())
            .Where(g => g.Depth >= 0 && g.IsActiveAndEnabled)
            .OrderByDescending(g => g.Depth);
        foreach (var g in drawn)
        {
            if (g.Color.A <= 0.01f || CanvasGroup.AlphaAt(g.Transform) <= 0.01f) continue;
            if (ClippedAway(g, screenPoint)) continue;
            if (MeshHolds(g, screenPoint)) return g;
        }
        return null;
    }

    static bool MeshHolds(Graphic g, Vector2 p)
    {
        var world = g.Transform.LocalToWorldMatrix;
        var v = g.Mesh.Vertices;
        for (int q = 0; q + 3 < v.Length; q += 4)
        {
            var a = Flat(Vector3.Transform(v[q].Position, world));
            var b = Flat(Vector3.Transform(v[q + 1].Position, world));
            var c = Flat(Vector3.Transform(v[q + 2].Position, world));
            var d = Flat(Vector3.Transform(v[q + 3].Position, world));
            if (InTriangle(p, a, b, c) || InTriangle(p, c, d, a)) return true;
        }
        return false;
    }

    static bool ClippedAway(Graphic g, Vector2 p)
    {
        for (var t = g.Transform.Parent; t != null; t = t.Parent)
            foreach (var c in t.SceneObject.Components)
                if (c.IsActiveAndEnabled && c is IClipper { IsClipping: true } clip && !clip.ContainsScreenPoint(p)) return true;
        return false;
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
        float e0 = Edge(a, b, p), e1 = Edge(b, c, p), e2 = Edge(c, a, p);
        return (e0 >= 0 && e1 >= 0 && e2 >= 0) || (e0 <= 0 && e1 <= 0 && e2 <= 0);
    }

    /// <summary>Screen pixels per canvas unit of a rect transform, whatever its rotation.</summary>
    static float ScreenScale(RectTransform rt)
    {
        var c = rt.GetWorldCorners();
        float h = rt.Rect.Height;
        return h > 0 ? Vector3.Distance(c[0], c[1]) / h : 1;
    }

    /// <summary>The centre of a rect transform as a screen point (y up).</summary>
    public static Vector2 Centre(RectTransform rt)
    {
        var c = rt.GetWorldCorners();
        return new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
    }

    /// <summary>The most common colour of a region, leaving out pixels near the given ink colour.</summary>
    static Color32 Dominant(ScreenPicture picture, PixelRect r, Color32 ink)
    {
        var counts = new Dictionary<int, int>();
        foreach (var p in picture.Pixels(r))
        {
            if (ScreenPicture.Distance(p, ink) <= InkTolerance) continue;
            int key = (p.R >> 4) << 8 | (p.G >> 4) << 4 | p.B >> 4;
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        if (counts.Count == 0) return ink;
        int k = counts.MaxBy(kv => kv.Value).Key;
        return new Color32((byte)(((k >> 8) & 15) * 17), (byte)(((k >> 4) & 15) * 17), (byte)((k & 15) * 17));
    }

    static Color32 Average(List<Color32> c) => c.Count == 0 ? default : new(
        (byte)c.Average(p => p.R), (byte)c.Average(p => p.G), (byte)c.Average(p => p.B));

    /// <summary>The largest channel distance of any sample from the average.</summary>
    static int Spread(List<Color32> c)
    {
        var avg = Average(c);
        return c.Count == 0 ? 0 : c.Max(p => ScreenPicture.Distance(p, avg));
    }

    static bool IsWhite(Color32 c) => c.R > 235 && c.G > 235 && c.B > 235;

    /// <summary>The object's path from its root, for messages.</summary>
    public static string Path(Component c)
    {
        var names = new List<string>();
        for (Transform? t = c.Transform; t != null; t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
