/*
 * Pins down the texts ColorUtils.GetColor accepts: "#" with three, six or eight hex digits. Alpha
 * is 1 unless given, so "80" is 128 and yields 128/255.
 */
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests.Ui;

public class ColorUtilsTests
{
    [Theory]
    [InlineData("#FF000080", 1f, 0f, 0f, 128 / 255f)]
    [InlineData("#00ff00", 0f, 1f, 0f, 1f)]
    [InlineData("#00F", 0f, 0f, 1f, 1f)]
    [InlineData("FF0000", 1f, 1f, 1f, 1f)]    // no "#": not a colour text
    [InlineData("#GG0000", 1f, 1f, 1f, 1f)]
    [InlineData("#FF00", 1f, 1f, 1f, 1f)]
    [InlineData("", 1f, 1f, 1f, 1f)]
    [InlineData(null, 1f, 1f, 1f, 1f)]
    public void Colour_texts_parse_and_anything_else_is_opaque_white(string? text, float r, float g, float b, float a) =>
        Assert.Equal(new Color(r, g, b, a), ColorUtils.GetColor(text));
}
