namespace Tarnwick.Engine.Rendering;

/// <summary>
/// A 2D texture with readable RGBA pixels, 8 bits per channel. Rows are stored from the bottom up, so
/// pixel (0, 0) is the lower left, as texture coordinates count. Writes take effect on screen after
/// <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D : Texture
{
    byte[] _pixels;

    public Texture2D(int width, int height) : this(width, height, Color32.Clear) { }

    public Texture2D(int width, int height, Color32 fill) : base(width, height)
    {
        _pixels = new byte[checked(width * height * 4)];
        if (fill != Color32.Clear) Fill(fill);
    }

    /// <summary>A texture over existing RGBA pixels (bottom row first), which it takes over.</summary>
    public Texture2D(int width, int height, byte[] rgba) : base(width, height)
    {
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"{rgba.Length} bytes do not make a {width}x{height} RGBA image", nameof(rgba));
        _pixels = rgba;
    }

    static Texture2D? _white;

    /// <summary>The 1x1 opaque white texture that untextured graphics draw with.</summary>
    public static Texture2D White => _white is { IsAlive: true } w ? w : _white = new Texture2D(1, 1, Color32.White) { Name = "White" };

    /// <summary>The RGBA bytes, bottom row first; the renderer uploads them.</summary>
    public ReadOnlySpan<byte> Pixels => _pixels;

    /// <summary>The RGBA bytes for writing in place; call <see cref="Apply"/> afterwards.</summary>
    public Span<byte> PixelsForWrite => _pixels;

    public Color32 GetPixel32(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        return new Color32(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    public Color GetPixel(int x, int y) => GetPixel32(x, y);

    public void SetPixel(int x, int y, Color32 c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        _pixels[i] = c.R; _pixels[i + 1] = c.G; _pixels[i + 2] = c.B; _pixels[i + 3] = c.A;
    }

    public void SetPixel(int x, int y, Color c) => SetPixel(x, y, (Color32)c);

    public Color32[] GetPixels32()
    {
        var result = new Color32[Width * Height];
        for (int i = 0; i < result.Length; i++)
            result[i] = new Color32(_pixels[i * 4], _pixels[i * 4 + 1], _pixels[i * 4 + 2], _pixels[i * 4 + 3]);
        return result;
    }

    public void SetPixels32(ReadOnlySpan<Color32> colors)
    {
        if (colors.Length != Width * Height) throw new ArgumentException($"{colors.Length} colours for {Width * Height} pixels", nameof(colors));
        for (int i = 0; i < colors.Length; i++)
        {
            var c = colors[i];
            _pixels[i * 4] = c.R; _pixels[i * 4 + 1] = c.G; _pixels[i * 4 + 2] = c.B; _pixels[i * 4 + 3] = c.A;
        }
    }

    public void Fill(Color32 c)
    {
        for (int i = 0; i < _pixels.Length; i += 4)
        {
            _pixels[i] = c.R; _pixels[i + 1] = c.G; _pixels[i + 2] = c.B; _pixels[i + 3] = c.A;
        }
    }

    /// <summary>Changes the size; the pixels are cleared.</summary>
    public void Reinitialize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
        _pixels = new byte[checked(width * height * 4)];
        Version++;
    }

    /// <summary>Makes the pixel writes visible: the backend uploads the texture again.</summary>
    public void Apply() => Version++;
}
