/*
 * Turns PNG bytes into an RGBA buffer in two stages. Decode first walks the chunks, checking
 * checksums and gathering the header, palette, transparency and compressed data, and only then
 * validates the format and inflates. DecodePass reads the inflated stream row by row, undoes the
 * filter with Unfilter and has WritePixel convert each pixel. The passes of an interlaced picture
 * share one stream and one output buffer, so they must run in order, each consuming exactly its
 * own rows.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tarnwick.Engine.Imaging;

/// <summary>
/// Decodes PNG files in managed code over the runtime's zlib: every colour type and bit depth, palettes with
/// transparency, Adam7 interlacing, every chunk's checksum. It is faster on PNG than the general decoder behind
/// <see cref="ImageDecoder"/>, which hands PNG files to it. Damaged or oversized files raise <see cref="FormatException"/>.
/// </summary>
static class PngDecoder
{
    static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public static bool IsPng(ReadOnlySpan<byte> data) => data.Length >= 8 && data[..8].SequenceEqual(Signature);

    public static DecodedImage Decode(ReadOnlySpan<byte> png)
    {
        if (!IsPng(png)) throw new FormatException("not a PNG file");
        int pos = 8, width = 0, height = 0, depth = 0, colorType = 0, interlace = 0;
        byte[]? palette = null, transparency = null;
        // Several IDAT chunks form a single zlib stream, so their data is joined before inflating.
        var idat = new MemoryStream();
        bool sawHeader = false, sawEnd = false;
        // A chunk takes at least 12 bytes: length, type and checksum, 4 each. Bytes after IEND are
        // not read.
        while (pos + 12 <= png.Length && !sawEnd)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png[pos..]);
            // The long 12L keeps a length near int.MaxValue from wrapping the sum and passing the
            // check.
            if (length < 0 || pos + 12L + length > png.Length) throw new FormatException("PNG chunk runs past the end of the file");
            var type = png.Slice(pos + 4, 4);
            var data = png.Slice(pos + 8, length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png[(pos + 8 + length)..]);
            if (crc != Crc32.Compute(type, data)) throw new FormatException("PNG chunk checksum mismatch");
            pos += 12 + length;
            // Chunk types not handled below are skipped once their checksum has matched.
            if (type.SequenceEqual("IHDR"u8))
            {
                if (length != 13) throw new FormatException("bad PNG header");
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                depth = data[8];
                colorType = data[9];
                interlace = data[12];
                if (data[10] != 0 || data[11] != 0 || interlace > 1) throw new FormatException("unknown PNG compression, filter or interlace method");
                sawHeader = true;
            }
            else if (!sawHeader) throw new FormatException("PNG does not start with its header");
            else if (type.SequenceEqual("PLTE"u8)) palette = data.ToArray();
            else if (type.SequenceEqual("tRNS"u8)) transparency = data.ToArray();
            else if (type.SequenceEqual("IDAT"u8)) idat.Write(data);
            else if (type.SequenceEqual("IEND"u8)) sawEnd = true;
        }
        if (!sawHeader || !sawEnd) throw new FormatException("PNG is cut short");
        // Must come before the buffer is allocated: the pixel limit keeps width * height * 4 at or
        // below 268,435,456, which fits an int.
        ImageDecoder.CheckSize(width, height);
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => throw new FormatException("unknown PNG colour type") };
        bool depthOk = colorType switch { 0 => depth is 1 or 2 or 4 or 8 or 16, 3 => depth is 1 or 2 or 4 or 8, _ => depth is 8 or 16 };
        if (!depthOk) throw new FormatException("PNG bit depth does not fit its colour type");
        if (colorType == 3 && (palette == null || palette.Length % 3 != 0)) throw new FormatException("PNG palette is missing");

        var format = new Format(colorType, depth, channels, palette, transparency);
        var rgba = new byte[width * height * 4];
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        try
        {
            if (interlace == 0) DecodePass(z, format, width, height, rgba, width, 0, 0, 1, 1);
            else
            {
                // Pass p fills the pixels starting at column x0[p], row y0[p], and stepping by
                // dx[p] and dy[p].
                ReadOnlySpan<int> x0 = [0, 4, 0, 2, 0, 1, 0], y0 = [0, 0, 4, 0, 2, 0, 1];
                ReadOnlySpan<int> dx = [8, 8, 4, 4, 2, 2, 1], dy = [8, 8, 8, 4, 4, 2, 2];
                for (int p = 0; p < 7; p++)
                {
                    // Rounds up to count the pass's columns and rows. At width 4, pass 1 has (4 -
                    // 4 + 7) / 8 = 0 columns; such a pass has no bytes in the stream, so running
                    // it would eat the next pass's filter bytes.
                    int pw = (width - x0[p] + dx[p] - 1) / dx[p], ph = (height - y0[p] + dy[p] - 1) / dy[p];
                    if (pw > 0 && ph > 0) DecodePass(z, format, pw, ph, rgba, width, x0[p], y0[p], dx[p], dy[p]);
                }
            }
        }
        catch (InvalidDataException e) { throw new FormatException("PNG image data is damaged: " + e.Message, e); }
        return new DecodedImage(width, height, rgba);
    }

    sealed record Format(int ColorType, int Depth, int Channels, byte[]? Palette, byte[]? Transparency)
    {
        public int BitsPerPixel => Channels * Depth;
        /// <summary>
        /// Distance in bytes to the matching byte of the pixel on the left: 3 for 8-bit RGB, and 1
        /// when pixels are packed below a byte.
        /// </summary>
        public int FilterStep => Math.Max(1, BitsPerPixel / 8);
    }

    static void DecodePass(Stream z, Format f, int w, int h, byte[] rgba, int fullWidth, int x0, int y0, int dx, int dy)
    {
        // Rows are padded to whole bytes: 10 pixels of 1 bit take (10 + 7) / 8 = 2.
        int stride = (int)(((long)w * f.BitsPerPixel + 7) / 8);
        var current = new byte[stride];
        // Starts as zeros, which the filters need as the row above the first row of each pass.
        var previous = new byte[stride];
        for (int y = 0; y < h; y++)
        {
            int filter = z.ReadByte();
            if (filter < 0) throw new FormatException("PNG image data is cut short");
            z.ReadExactly(current);
            // Restored in place, then swapped into previous, because the next row's filter builds
            // on restored bytes.
            Unfilter(filter, current, previous, f.FilterStep);
            for (int x = 0; x < w; x++)
            {
                // Maps a pixel of the pass to its place in the full picture: with x0 = 4 and dx =
                // 8, x = 1 lands in column 12.
                int o = (((y0 + y * dy) * fullWidth) + x0 + x * dx) * 4;
                WritePixel(f, current, x, rgba.AsSpan(o, 4));
            }
            (current, previous) = (previous, current);
        }
    }

    static void Unfilter(int filter, Span<byte> line, ReadOnlySpan<byte> above, int bpp)
    {
        switch (filter)
        {
            case 0: break;
            case 1: for (int i = bpp; i < line.Length; i++) line[i] += line[i - bpp]; break;
            case 2: for (int i = 0; i < line.Length; i++) line[i] += above[i]; break;
            case 3:
                // The sum is halved as an int before narrowing, so 200 and 100 give 150; bytes
                // without a left neighbour use 0.
                for (int i = 0; i < line.Length; i++)
                    line[i] += (byte)(((i >= bpp ? line[i - bpp] : 0) + above[i]) >> 1);
                break;
            case 4:
                for (int i = 0; i < line.Length; i++)
                {
                    // Predicts from whichever of left, above and upper left is nearest to a + b -
                    // c, ties going in that order. With 10, 20 and 15 the estimate is 15, so c is
                    // added.
                    int a = i >= bpp ? line[i - bpp] : 0, b = above[i], c = i >= bpp ? above[i - bpp] : 0;
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    line[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                break;
            default: throw new FormatException("unknown PNG row filter");
        }
    }

    /// <summary>
    /// The index counts samples, not pixels. Samples of 16 bits are cut to their high byte.
    /// </summary>
    static int Sample(Format f, ReadOnlySpan<byte> line, int index)
    {
        switch (f.Depth)
        {
            case 8: return line[index];
            case 16: return line[index * 2];
            default:
                // Packed samples fill a byte from its high bits down: at depth 2, index 1 is
                // shifted right by 4 and masked with 3.
                int bit = index * f.Depth;
                return (line[bit >> 3] >> (8 - f.Depth - (bit & 7))) & ((1 << f.Depth) - 1);
        }
    }

    /// <summary>
    /// Keeps both bytes, since a transparency key must match the whole 16-bit sample.
    /// </summary>
    static int Raw16(ReadOnlySpan<byte> line, int index) => (line[index * 2] << 8) | line[index * 2 + 1];

    static void WritePixel(Format f, ReadOnlySpan<byte> line, int x, Span<byte> o)
    {
        int n = f.Channels;
        switch (f.ColorType)
        {
            case 0:
            {
                int v = Sample(f, line, x);
                // Stretches low depths to the full range: a 2-bit 2 becomes 2 * 255 / 3 = 170.
                byte g = f.Depth >= 8 ? (byte)v : (byte)(v * 255 / ((1 << f.Depth) - 1));
                o[0] = o[1] = o[2] = g;
                // The key is compared with the unscaled sample; -1 matches none, leaving the pixel
                // opaque.
                int key = f.Transparency is { Length: >= 2 } t ? (t[0] << 8) | t[1] : -1;
                int raw = f.Depth == 16 ? Raw16(line, x) : v;
                o[3] = raw == key ? (byte)0 : (byte)255;
                break;
            }
            case 2:
            {
                for (int c = 0; c < 3; c++) o[c] = (byte)Sample(f, line, x * 3 + c);
                // Stays true only while each of the three channels equals its key, so one mismatch
                // makes the pixel opaque.
                bool keyed = f.Transparency is { Length: >= 6 };
                for (int c = 0; c < 3 && keyed; c++)
                    keyed = (f.Depth == 16 ? Raw16(line, x * 3 + c) : line[x * 3 + c]) == ((f.Transparency![c * 2] << 8) | f.Transparency[c * 2 + 1]);
                o[3] = keyed ? (byte)0 : (byte)255;
                break;
            }
            case 3:
            {
                int i = Sample(f, line, x);
                var p = f.Palette!;
                if (i * 3 + 2 >= p.Length) throw new FormatException("PNG palette index out of range");
                o[0] = p[i * 3];
                o[1] = p[i * 3 + 1];
                o[2] = p[i * 3 + 2];
                // The transparency table may be shorter than the palette; entries beyond its end
                // are opaque.
                o[3] = f.Transparency != null && i < f.Transparency.Length ? f.Transparency[i] : (byte)255;
                break;
            }
            case 4:
                o[0] = o[1] = o[2] = (byte)Sample(f, line, x * n);
                o[3] = (byte)Sample(f, line, x * n + 1);
                break;
            // Only colour type 6 gets here, because Decode has refused unknown types.
            default:
                for (int c = 0; c < 4; c++) o[c] = (byte)Sample(f, line, x * n + c);
                break;
        }
    }
}
