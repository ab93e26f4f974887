namespace Tarnwick.Engine.Assets;

/// <summary>
/// A CPU-side image, RGBA with 8 bits a channel, rows from the top. It exists without a window, so
/// tests and layout can read it; the backend uploads it when it is drawn.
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
        _pixels = rgba ?? new byte[width * height * 4];
        Name = name;
    }

    public override int Width { get; }
    public override int Height { get; }

    /// <summary>The pixels, RGBA, top row first (the live buffer: call <see cref="Apply"/> after changing it).</summary>
    public Span<byte> Pixels => _pixels;

    public Color GetPixel(int x, int y)
    {
        int i = ((y * Width) + x) * 4;
        return new Color(_pixels[i] / 255f, _pixels[i + 1] / 255f, _pixels[i + 2] / 255f, _pixels[i + 3] / 255f);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = ((y * Width) + x) * 4;
        _pixels[i] = c.R8;
        _pixels[i + 1] = c.G8;
        _pixels[i + 2] = c.B8;
        _pixels[i + 3] = c.A8;
    }

    /// <summary>Marks the pixels changed.</summary>
    public void Apply() => Version++;
}
