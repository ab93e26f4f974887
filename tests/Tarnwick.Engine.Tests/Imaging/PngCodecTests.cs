/*
 * Checks PNG decoding against small embedded files, encoding by a round trip, and the refusal of
 * damaged or oversized input. The files share one 7 by 5 picture size, and Expected computes the
 * pixel each should hold, so no reference images are needed. The failure tests start from a valid
 * file, change chosen bytes and match a part of the error message, which shows that the intended
 * check fired.
 */
using Tarnwick.Engine.Imaging;

namespace Tarnwick.Engine.Tests.Imaging;

public sealed class PngCodecTests
{
    const int W = 7, H = 5;
    /// <summary>
    /// The last colour is fully transparent white, so a decoder that loses alpha fails on it.
    /// </summary>
    static readonly byte[][] Colors = [[255, 0, 0, 255], [0, 255, 0, 255], [0, 0, 255, 255], [255, 255, 255, 0]];

    // Written by an independent encoder, one file per colour type and bit depth, with every row filter
    // in turn; "rgba8i" is Adam7-interlaced.
    static readonly Dictionary<string, string> Files = new()
    {
        ["gray1"] = "iVBORw0KGgoAAAANSUhEUgAAAAcAAAAFAQAAAACh4ct1AAAAEklEQVR4nGMIYVzFtIq5gWUVAA1IAt0XsT31AAAAAElFTkSuQmCC",
        ["gray2trns"] = "iVBORw0KGgoAAAANSUhEUgAAAAcAAAAFAgAAAADmQbGlAAAAAnRSTlMAA++anIIAAAAXSURBVHicY5CWYMxhYHJ1Yc7jZAn9CwAPlgL8cFpEegAAAABJRU5ErkJggg==",
        ["pal4"] = "iVBORw0KGgoAAAANSUhEUgAAAAcAAAAFBAMAAAB7tOvrAAAADFBMVEX/AAAA/wAAAP/////7AGD2AAAABHRSTlP///8AQCqp9AAAACJJREFUeJxjYFZkVmAUULqnwCR4UfACs9I3qe8sF+UuygIARPYHS4EO3KIAAAAASUVORK5CYII=",
        ["rgb16"] = "iVBORw0KGgoAAAANSUhEUgAAAAcAAAAFEAIAAABWaL3MAAAAR0lEQVR4nF2NAQ7AQAQETXsP5+V6KhvtSQizWMu0HflGd5N/jgSQBOrhyy+zBn1ba/pz8rsE9wiomhnhDlVPvuZTW8tW0/AHaqxc/ay1z7AAAAAASUVORK5CYII=",
        ["ga8"] = "iVBORw0KGgoAAAANSUhEUgAAAAcAAAAFCAQAAAAjkz5TAAAALUlEQVR4nGNgYNBgCGCoYFjAcILhAwMjg40GAwIyMdggQ2aGChE5BGQBiiEBAHwyCAN6oycjAAAAAElFTkSuQmCC",
        ["rgba8i"] = "iVBORw0KGgoAAAANSUhEUgAAAAcAAAAFCAYAAAH+ncZOAAAAOklEQVR4nE2NQRIAIAgCl/7/Z5pQKw+wjqgYzJVAu1WQco/anxkFsIS8Bo5XhIrl2NcrkmUlez5OvwGA6UHTRdhxAwAAAABJRU5ErkJggg==",
        ["rgba16"] = "iVBORw0KGgoAAAANSUhEUgAAAAcAAAAFEAYAAADZCiqbAAAAVklEQVR4nG2OUQ7AMAhCYdvB8eSuzJm2Sfkw6KNVZGIofwHdubY7cc4AuYw/NSu38wsgjataftL/O3zmtwNSDJGSXWYEIJERnpjb7/xZN/SJ5eaJJ/4Cp0Z68ay9PX0AAAAASUVORK5CYII=",
    };

    /// <summary>
    /// Gives the RGBA bytes for one pixel of the named file. The default case covers the palette
    /// and RGBA kinds.
    /// </summary>
    static byte[] Expected(string kind, int x, int y)
    {
        // Steps through the four colours: at x = 2, y = 1 the index is 7 % 4 = 3, the transparent
        // white.
        byte[] c = Colors[(x * 3 + y) % 4];
        // Two-bit grey widens to eight bits by 85, giving 0, 85 and 170, while level 3 is the
        // transparent one. The rgb16 case drops alpha because that file has none.
        return kind switch
        {
            "gray1" => (x + y) % 2 == 0 ? [0, 0, 0, 255] : [255, 255, 255, 255],
            "gray2trns" => (x + y) % 4 is var v && v == 3 ? [255, 255, 255, 0] : [(byte)(v * 85), (byte)(v * 85), (byte)(v * 85), 255],
            "rgb16" => [c[0], c[1], c[2], 255],
            "ga8" => [(byte)(x * 40 % 256), (byte)(x * 40 % 256), (byte)(x * 40 % 256), (byte)(y * 60 % 256)],
            _ => c,
        };
    }

    [Theory]
    [InlineData("gray1")]
    [InlineData("gray2trns")]
    [InlineData("pal4")]
    [InlineData("rgb16")]
    [InlineData("ga8")]
    [InlineData("rgba8i")]
    [InlineData("rgba16")]
    public void DecodesEveryColourTypeDepthFilterAndInterlace(string kind)
    {
        var image = ImageDecoder.Decode(Convert.FromBase64String(Files[kind]));
        Assert.Equal((W, H), (image.Width, image.Height));
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                Assert.True(Expected(kind, x, y).AsSpan().SequenceEqual(image.Rgba.AsSpan((y * W + x) * 4, 4)), $"pixel {x},{y} of {kind}");
    }

    [Fact]
    public void EncodeRoundTripsAndIsReproducible()
    {
        var rgba = new byte[33 * 17 * 4];
        // A fixed seed gives the same noise on every run, so a failure can be repeated.
        new Random(3).NextBytes(rgba);
        var png = PngEncoder.Encode(33, 17, rgba);
        Assert.Equal(png, PngEncoder.Encode(33, 17, rgba));
        var back = ImageDecoder.Decode(png);
        Assert.Equal(rgba, back.Rgba);
    }

    /// <summary>
    /// Pairs a part of the expected message with the damage that causes it. Byte 20 lies in the
    /// header's height, so flipping a bit there breaks the checksum; the last 12 bytes are the end
    /// chunk; and 50 bytes leave just 17 after the 33 of signature and header.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "not a picture file", b => b[1..] },
        { "checksum", b => { b[20] ^= 1; return b; } },
        { "cut short", b => b[..^12] },
        { "past the end", b => b[..50] },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void DamagedFilesAreRefusedWithAReason(string reason, Func<byte[], byte[]> damage)
    {
        // Decodes a new array per case, so a function that edits it in place cannot affect another
        // case.
        var png = damage(Convert.FromBase64String(Files["rgba16"]));
        var e = Assert.Throws<FormatException>(() => ImageDecoder.Decode(png));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void OversizedHeadersAreRefusedBeforeAnyAllocation()
    {
        var png = PngEncoder.Encode(1, 1, [1, 2, 3, 4]);
        // Claim 100000 x 100000 pixels and fix the header's checksum.
        png[16] = 0; png[17] = 1; png[18] = 0x86; png[19] = 0xA0;
        // Width sits at bytes 16 to 19 and height at 20 to 23, big-endian: 0x000186A0 is 100000.
        png[20] = 0; png[21] = 1; png[22] = 0x86; png[23] = 0xA0;
        // A chunk's checksum covers its type and data, here 4 + 13 = 17 bytes from offset 12, and
        // is stored after them at 29. Without a matching one the file would be refused for its
        // checksum and the size limit would go untested.
        var crc = Crc(png.AsSpan(12, 17));
        png[29] = (byte)(crc >> 24); png[30] = (byte)(crc >> 16); png[31] = (byte)(crc >> 8); png[32] = (byte)crc;
        var e = Assert.Throws<FormatException>(() => ImageDecoder.Decode(png));
        Assert.Contains("out of range", e.Message);
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked bit by bit from the low end: start with all ones, fold in
    /// each byte, and invert the result.
    /// </summary>
    static uint Crc(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
