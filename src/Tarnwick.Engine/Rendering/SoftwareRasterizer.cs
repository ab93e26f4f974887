using System.Numerics;
using Tarnwick.Engine.Assets;

namespace Tarnwick.Engine.Rendering;

/// <summary>
/// Draws a draw list into CPU pixels as the GPU would: textured, tinted quads through the material's shader
/// (its CPU twin; the default for shaders without one), alpha blended, inside each batch's scissor and (for
/// the default shader, as in the window) its shape mask, shared edges filled as the window's GL fills them.
/// Used for render textures and for pictures of whole frames without a window.
/// </summary>
internal static class SoftwareRasterizer
{
    public static void Draw(DrawList list, Texture2D target)
    {
        var vertices = list.Vertices;
        foreach (var batch in list.Batches)
        {
            var texture = batch.Texture as Texture2D is { IsAlive: true } t ? t : Texture2D.White;
            var shader = Shader.Find(batch.Material.Shader);
            var program = new Program(texture, batch.Material, shader?.Software != null ? shader : null, list);
            for (int q = batch.FirstQuad; q < batch.FirstQuad + batch.QuadCount; q++)
                Quad(vertices.Slice(q * 4, 4), program, batch, target);
        }
    }

    /// <summary>What one batch draws with: texture0, the material and its shader (null for the default stage).</summary>
    readonly record struct Program(Texture2D Texture, Material Material, Shader? Shader, DrawList List)
    {
        public Vector4 Shade(Vector2 uv, Vector4 tint, Vector2 pixel, int targetHeight)
        {
            if (Shader?.Software is not { } fragment)
            {
                var s = Sample(Texture, uv.X, uv.Y, Texture.FilterMode, Texture.WrapMode);
                return new Vector4(s.R, s.G, s.B, s.A) / 255f * tint;
            }
            var screen = new Vector4(List.Width, List.Height, 1f / List.Width, 1f / List.Height);
            var glPixel = new Vector2(pixel.X, targetHeight - pixel.Y);
            return fragment(new Fragment(uv, tint, glPixel, screen, List.Time, Texture, Material, Shader!));
        }
    }

    /// <summary>A quad as its two triangles (0 1 2 and 2 3 0); each pixel is drawn once, by the first triangle that holds it.</summary>
    static void Quad(ReadOnlySpan<DrawVertex> v, in Program program, in DrawBatch batch, Texture2D target)
    {
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        foreach (var p in v)
        {
            xMin = MathF.Min(xMin, p.Position.X); xMax = MathF.Max(xMax, p.Position.X);
            yMin = MathF.Min(yMin, p.Position.Y); yMax = MathF.Max(yMax, p.Position.Y);
        }
        int x0 = Math.Max(0, (int)MathF.Floor(xMin)), y0 = Math.Max(0, (int)MathF.Floor(yMin));
        int x1 = Math.Min(target.Width, (int)MathF.Ceiling(xMax)), y1 = Math.Min(target.Height, (int)MathF.Ceiling(yMax));
        if (batch.Clip.Enabled)
        {
            x0 = Math.Max(x0, batch.Clip.X); y0 = Math.Max(y0, batch.Clip.Y);
            x1 = Math.Min(x1, batch.Clip.X + batch.Clip.Width); y1 = Math.Min(y1, batch.Clip.Y + batch.Clip.Height);
        }
        var px = target.Pixels;
        var screen = new Vector2(target.Width, target.Height);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                // The pixel centre, moved a hair right and up: a centre exactly on an edge then belongs to the
                // quad on its left and below it, as the window's GL fills shared edges (each pixel once).
                var p = new Vector2(x + 0.5f + TieBreak, y + 0.5f - TieBreak);
                if (!Inside(v[0], v[1], v[2], p, out var uv, out var tint) && !Inside(v[2], v[3], v[0], p, out uv, out tint)) continue;
                var s = program.Shade(uv, tint, p, target.Height);
                float sa = Math.Clamp(s.W, 0, 1);
                // As in the window, a shape mask limits the default shader only.
                if (program.Shader == null && batch.Mask is { } m) sa *= MaskAlpha(m, p);
                if (sa <= 0) continue;
                int i = (y * target.Width + x) * 4;
                float da = px[i + 3] / 255f;
                float oa = sa + da * (1 - sa);
                for (int k = 0; k < 3; k++)
                {
                    float sc = Math.Clamp(s[k], 0, 1);
                    float dc = px[i + k] / 255f;
                    float oc = oa > 0 ? (sc * sa + dc * da * (1 - sa)) / oa : 0;
                    px[i + k] = (byte)Math.Clamp((int)(oc * 255 + 0.5f), 0, 255);
                }
                px[i + 3] = (byte)Math.Clamp((int)(oa * 255 + 0.5f), 0, 255);
            }
    }

    const float TieBreak = 1f / 4096;

    static bool Inside(in DrawVertex a, in DrawVertex b, in DrawVertex c, Vector2 p, out Vector2 uv, out Vector4 tint)
    {
        uv = default;
        tint = default;
        float area = Edge(a.Position, b.Position, c.Position);
        if (MathF.Abs(area) < 1e-6f) return false;
        float w0 = Edge(b.Position, c.Position, p) / area, w1 = Edge(c.Position, a.Position, p) / area, w2 = 1 - w0 - w1;
        if (w0 < 0 || w1 < 0 || w2 < 0) return false;
        uv = a.Uv * w0 + b.Uv * w1 + c.Uv * w2;
        tint = Lerp(a.Color, b.Color, c.Color, w0, w1, w2);
        return true;
    }

    static float MaskAlpha(MaskShape m, Vector2 p)
    {
        float fx = (p.X - m.Area.X) / m.Area.Z, fy = (p.Y - m.Area.Y) / m.Area.W;
        // Outside the mask's area nothing shows, and a mask texture that is not a Texture2D hides
        // the whole batch.
        if (fx < 0 || fy < 0 || fx > 1 || fy > 1 || m.Texture is not Texture2D t) return 0;
        return Sample(t, m.Uv.X + (m.Uv.Z - m.Uv.X) * fx, m.Uv.Y + (m.Uv.W - m.Uv.Y) * fy, FilterMode.Bilinear, TextureWrapMode.Clamp).A / 255f;
    }

    /// <summary>
    /// Twice the signed area of triangle a, b, p: zero on the line through a and b, with opposite
    /// signs on its two sides.
    /// </summary>
    static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    static Vector4 Lerp(Color32 a, Color32 b, Color32 c, float w0, float w1, float w2) =>
        (new Vector4(a.R, a.G, a.B, a.A) * w0 + new Vector4(b.R, b.G, b.B, b.A) * w1 + new Vector4(c.R, c.G, c.B, c.A) * w2) / 255f;

    /// <summary>The texture's colour at texture coordinates (origin at the upper left) as the GPU samples it.</summary>
    public static Color32 Sample(Texture2D t, float u, float v, FilterMode filter, TextureWrapMode wrap)
    {
        // Texel centres lie at half steps: u 0.5 on a width of 4 gives x 1.5, an equal mix of
        // texels 1 and 2. Point filtering adds the half back and picks texel 2.
        float x = u * t.Width - 0.5f, y = v * t.Height - 0.5f;
        if (filter == FilterMode.Point) return Texel(t, (int)MathF.Floor(x + 0.5f), (int)MathF.Floor(y + 0.5f), wrap);
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        var c00 = Texel(t, ix, iy, wrap); var c10 = Texel(t, ix + 1, iy, wrap);
        var c01 = Texel(t, ix, iy + 1, wrap); var c11 = Texel(t, ix + 1, iy + 1, wrap);
        byte Mix(int k)
        {
            float top = c00[k] + (c10[k] - c00[k]) * fx, bottom = c01[k] + (c11[k] - c01[k]) * fx;
            return (byte)Math.Clamp((int)(top + (bottom - top) * fy + 0.5f), 0, 255);
        }
        return new Color32(Mix(0), Mix(1), Mix(2), Mix(3));
    }

    static Color32 Texel(Texture2D t, int x, int y, TextureWrapMode wrap)
    {
        // The remainder keeps the sign of a negative coordinate, so the width is added and the
        // remainder taken again: -1 on a width of 4 becomes 3. Other modes pass coordinates on
        // unchanged, including the -1 or width that bilinear sampling asks for at the borders.
        if (wrap == TextureWrapMode.Repeat) { x = ((x % t.Width) + t.Width) % t.Width; y = ((y % t.Height) + t.Height) % t.Height; }
        return t.GetPixel32(x, y);
    }
}
