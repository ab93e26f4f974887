using System.Buffers.Binary;
using StbImageSharp;

namespace Tarnwick.Engine.Imaging;

/// <summary>
/// Decodes pictures to RGBA, 8 bits a channel, top row first: PNG with our own decoder (the faster one on PNG),
/// JPEG, BMP, TGA and GIF (its first frame) with StbImageSharp. The size in the header is checked before any
/// pixel is decoded, so a small hostile file cannot ask for a huge buffer. Damaged, unknown or oversized files
/// raise <see cref="FormatException"/>.
/// </summary>
public static class ImageDecoder
{
    public const int MaxDimension = 16384;
    public const long MaxPixels = 64L * 1024 * 1024;

    enum Format { Jpeg, Bmp, Gif, Tga }

    public static DecodedImage Decode(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (PngDecoder.IsPng(data)) return PngDecoder.Decode(data);
        var (format, width, height) = Probe(data) ?? throw new FormatException("not a picture file (PNG, JPEG, BMP, TGA or GIF)");
        CheckSize(width, height);
        // The decoder reads past a short BMP as zeros; its header says how long the file is.
        if (format == Format.Bmp && data.Length >= 6 && BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(2)) > (uint)data.Length)
            throw new FormatException("the picture is damaged: the BMP file is cut short");
        ImageResult result;
        try { result = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports damage as plain exceptions (and index errors on truncated data).
            throw new FormatException("the picture is damaged: " + e.Message, e);
        }
        if (result.Width != width || result.Height != height || result.Data.Length != (long)width * height * 4)
            throw new FormatException("the picture is damaged: its pixels do not match its header");
        // A TGA keeps its rows bottom first unless its descriptor says otherwise; the decoder leaves them so.
        if (format == Format.Tga && (data[17] & 0x20) == 0) FlipRows(result.Data, width, height);
        return new DecodedImage(width, height, result.Data);
    }

    /// <summary>Whether <paramref name="data"/> starts like a picture file of a format we decode.</summary>
    public static bool IsPicture(byte[] data) => PngDecoder.IsPng(data) || Probe(data) != null;

    internal static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > MaxDimension || height > MaxDimension || (long)width * height > MaxPixels)
            throw new FormatException($"picture size {width}x{height} is out of range");
    }

    /// <summary>The format and size from the header; null for anything but JPEG, BMP, GIF and TGA.</summary>
    static (Format Format, int Width, int Height)? Probe(byte[] data)
    {
        ReadOnlySpan<byte> d = data;
        Format format;
        if (d.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF])) format = Format.Jpeg;
        else if (d.StartsWith("BM"u8)) format = Format.Bmp;
        else if (d.StartsWith("GIF87a"u8) || d.StartsWith("GIF89a"u8)) format = Format.Gif;
        else if (d.StartsWith("8BPS"u8) || d.Length < 18) return null; // the decoder also reads PSD, which we do not take
        else format = Format.Tga; // no signature: the decoder's header check decides
        try
        {
            using var stream = new MemoryStream(data, writable: false);
            return ImageInfo.FromStream(stream) is { } info ? (format, info.Width, info.Height) : null;
        }
        catch (Exception e) when (e is not OutOfMemoryException) { return null; }
    }

    static void FlipRows(byte[] rgba, int width, int height)
    {
        int stride = width * 4;
        var row = new byte[stride];
        for (int top = 0, bottom = height - 1; top < bottom; top++, bottom--)
        {
            var a = rgba.AsSpan(top * stride, stride);
            var b = rgba.AsSpan(bottom * stride, stride);
            a.CopyTo(row);
            b.CopyTo(a);
            row.CopyTo(b);
        }
    }
}
