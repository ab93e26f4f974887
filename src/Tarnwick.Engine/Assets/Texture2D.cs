using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.Assets;

/// <summary>
/// A CPU-side image, RGBA with 8 bits a channel, rows from the top. It exists without a window, so
/// tests and layout can read it; the backend uploads it when it is drawn (again after <see cref="Apply"/>).
/// </summary>
public class Texture2D : Texture
{
    readonly byte[] _pixels;

    public Texture2D(int width, int height, byte[]? rgba = null, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        if (rgba != null && rgba.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size", nameof(rgba));
        Width = width;
        Height = height;
        _pixels = rgba ?? new byte[checked(width * height * 4)];
        Name = name;
    }

    /// <summary>A texture of one colour.</summary>
    public static Texture2D Filled(int width, int height, Color32 color, string name = "")
    {
        var t = new Texture2D(width, height, null, name);
        t.Fill(color);
        return t;
    }

    static Texture2D? _white;

    /// <summary>The 1x1 opaque white texture that untextured graphics draw with.</summary>
    public static Texture2D White => _white is { IsAlive: true } w ? w : _white = Filled(1, 1, Color32.White, "White");

    static Texture2D? _black;

    /// <summary>The 1x1 opaque black texture: what an empty slot samples where white would add light.</summary>
    public static Texture2D Black => _black is { IsAlive: true } b ? b : _black = Filled(1, 1, new Color32(0, 0, 0, 255), "Black");

    public override int Width { get; }
    public override int Height { get; }

    /// <summary>The pixels, RGBA, top row first (the live buffer: call <see cref="Apply"/> after changing it).</summary>
    public Span<byte> Pixels => _pixels;

    public Color GetPixel(int x, int y) => GetPixel32(x, y);

    public void SetPixel(int x, int y, Color c) => SetPixel32(x, y, c);

    /// <summary>The texel at (x, y), y counted from the top row; coordinates outside are clamped to the edge.</summary>
    public Color32 GetPixel32(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int i = ((y * Width) + x) * 4;
        return new Color32(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    /// <summary>Writes the texel at (x, y), y counted from the top row; coordinates outside are ignored.</summary>
    public void SetPixel32(int x, int y, Color32 c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = ((y * Width) + x) * 4;
        _pixels[i] = c.R;
        _pixels[i + 1] = c.G;
        _pixels[i + 2] = c.B;
        _pixels[i + 3] = c.A;
    }

    /// <summary>
    /// Copies a region of the active render texture (pixels, origin at the upper left) into this texture
    /// with its corner at (destX, destY); parts outside either texture are skipped. Call <see cref="Apply"/> to show it.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY)
    {
        var from = Rendering.RenderTexture.Active;
        if (from == null) { Log.Warning("ReadPixels: no render texture is active"); return; }
        int sx = (int)source.X, sy = (int)source.Y, w = (int)source.Width, h = (int)source.Height;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int fx = sx + x, fy = sy + y, tx = destX + x, ty = destY + y;
                if ((uint)fx >= (uint)from.Width || (uint)fy >= (uint)from.Height || (uint)tx >= (uint)Width || (uint)ty >= (uint)Height) continue;
                SetPixel32(tx, ty, from.GetPixel32(fx, fy));
            }
    }

    public void Fill(Color32 c)
    {
        for (int i = 0; i < _pixels.Length; i += 4)
        {
            _pixels[i] = c.R; _pixels[i + 1] = c.G; _pixels[i + 2] = c.B; _pixels[i + 3] = c.A;
        }
    }

    /// <summary>Marks the pixels changed.</summary>
    public void Apply() => Version++;
}
