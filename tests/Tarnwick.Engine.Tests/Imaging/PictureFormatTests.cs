using Tarnwick.Engine.Imaging;
using Tarnwick.Testing.Imaging;

namespace Tarnwick.Engine.Tests.Imaging;

/// <summary>Pictures from the web and from content folders come as JPEG, BMP, TGA and GIF as well as PNG.</summary>
public sealed class PictureFormatTests
{
    public static TheoryData<string> Formats => [.. PictureSamples.Formats];

    [Theory]
    [MemberData(nameof(Formats))]
    public void Every_format_decodes_to_its_colours_top_row_first(string format)
    {
        var bytes = PictureSamples.Get(format);
        Assert.True(ImageDecoder.IsPicture(bytes));
        var image = ImageDecoder.Decode(bytes);
        Assert.Equal((PictureSamples.Size, PictureSamples.Size), (image.Width, image.Height));
        // Quarter centres: away from the JPEG's blurred edges; lossless formats match exactly there too.
        int tolerance = format == "jpg" ? 12 : 0;
        foreach (var (x, y) in new[] { (3, 3), (12, 3), (3, 12), (12, 12) })
        {
            var (r, g, b) = PictureSamples.Expected(x, y);
            int o = (y * image.Width + x) * 4;
            var got = image.Rgba.AsSpan(o, 4);
            Assert.True(Math.Abs(got[0] - r) <= tolerance && Math.Abs(got[1] - g) <= tolerance && Math.Abs(got[2] - b) <= tolerance && got[3] == 255,
                $"{format} pixel {x},{y}: {got[0]},{got[1]},{got[2]},{got[3]} for {r},{g},{b}");
        }
    }

    [Theory]
    [InlineData("jpg")]
    [InlineData("bmp")]
    [InlineData("gif")]
    public void A_cut_short_file_is_refused_with_a_reason(string format)
    {
        var bytes = PictureSamples.Get(format);
        var e = Assert.ThrowsAny<FormatException>(() => ImageDecoder.Decode(bytes[..(bytes.Length / 3)]));
        Assert.Matches("damaged|not a picture", e.Message);
    }

    [Theory]
    [InlineData("tga")]
    [InlineData("tga-top")]
    public void A_cut_short_tga_at_worst_decodes_to_a_partial_picture(string format)
    {
        // TGA has no length or end marker to check; what matters is that nothing but a format error escapes.
        var bytes = PictureSamples.Get(format);
        try { Assert.Equal(PictureSamples.Size, ImageDecoder.Decode(bytes[..(bytes.Length / 3)]).Width); }
        catch (FormatException) { }
    }

    [Fact]
    public void A_jpeg_header_claiming_a_huge_picture_is_refused_before_decoding()
    {
        var jpeg = PictureSamples.Get("jpg");
        // The start-of-frame segment (FF C0): length, precision, then height and width, big-endian.
        int sof = jpeg.AsSpan().IndexOf(new byte[] { 0xFF, 0xC0 });
        jpeg[sof + 5] = 0xFF; jpeg[sof + 6] = 0xFF;
        jpeg[sof + 7] = 0xFF; jpeg[sof + 8] = 0xFF;
        var e = Assert.Throws<FormatException>(() => ImageDecoder.Decode(jpeg));
        Assert.Contains("out of range", e.Message);
    }

    [Fact]
    public void Text_is_not_a_picture()
    {
        var text = "{\"page\":\"a.png\"}"u8.ToArray();
        Assert.False(ImageDecoder.IsPicture(text));
        Assert.Contains("not a picture", Assert.Throws<FormatException>(() => ImageDecoder.Decode(text)).Message);
    }
}
