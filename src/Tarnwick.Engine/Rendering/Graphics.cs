using Tarnwick.Engine.Assets;

namespace Tarnwick.Engine.Rendering;

/// <summary>Whole-texture drawing operations.</summary>
public static class Graphics
{
    /// <summary>Copies the source into the target, scaled to fill it (bilinear), replacing the target's pixels alpha included.</summary>
    public static void Blit(Texture source, RenderTexture target)
    {
        if (source is not Texture2D src) throw new ArgumentException("only CPU-readable textures can be blitted", nameof(source));
        var dst = target.Pixels;
        for (int y = 0; y < target.Height; y++)
            for (int x = 0; x < target.Width; x++)
            {
                float u = (x + 0.5f) / target.Width, v = (y + 0.5f) / target.Height;
                var c = SoftwareRasterizer.Sample(src, u, v, FilterMode.Bilinear, TextureWrapMode.Clamp);
                int i = (y * target.Width + x) * 4;
                dst[i] = c.R; dst[i + 1] = c.G; dst[i + 2] = c.B; dst[i + 3] = c.A;
            }
        target.Apply();
    }
}
