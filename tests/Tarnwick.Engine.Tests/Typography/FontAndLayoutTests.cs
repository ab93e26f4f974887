/*
 * Checks font metrics, text layout, rich text parsing and glyph rasterising as plain calculations,
 * with no test host or frame loop. The layout tests go through Lay, which builds a TextLayout at
 * one fixed size, and mostly compare the strings that LinesOf reads back from it. Expected
 * positions and box sizes are computed from the font's own advances, ascent and line height rather
 * than written as pixel numbers. The parser and rasteriser tests call those classes directly and
 * compare styled characters and coverage bytes.
 */
using System.Numerics;
using Tarnwick.Engine.Assets;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Typography;
using Tarnwick.Engine.Ui;
using Tarnwick.Testing;

namespace Tarnwick.Engine.Tests.Typography;

public class FontAndLayoutTests
{
    /// <summary>
    /// Static initialisers run in textual order, so this must stay above Em, which reads it.
    /// </summary>
    static readonly Font Font = Font.Default;
    const float Size = 20;
    static readonly float Em = Font.Advance('中', Size); // every ideograph has this advance

    /// <summary>
    /// The default height of 1000 has room for far more lines than these texts need, so truncation
    /// only comes into play when a test passes a smaller height.
    /// </summary>
    static TextLayout Lay(string text, float width, float height = 1000, HorizontalWrapMode wrap = HorizontalWrapMode.Wrap,
        TextAnchor align = TextAnchor.UpperLeft, bool bestFit = false)
    {
        var layout = new TextLayout();
        layout.Build(text, new TextSettings(Font, Size, new Vector2(width, height), Alignment: align, HorizontalOverflow: wrap,
            BestFit: bestFit, MinSize: 8, MaxSize: 60, Color: Color32.White));
        return layout;
    }

    /// <summary>
    /// Rebuilds each line from its FirstChar and CharCount range in Chars. Trailing spaces and
    /// newlines are trimmed, so expected strings need not say which line holds the break character.
    /// </summary>
    static string[] LinesOf(TextLayout l, string text) => l.Lines.Select(line =>
        string.Concat(Enumerable.Range(line.FirstChar, line.CharCount).Select(i => char.ConvertFromUtf32(l.Chars[i].Codepoint))).TrimEnd(' ', '\n')).ToArray();

    [Fact]
    public void The_shipped_font_maps_chinese_and_latin_and_measures_without_a_window()
    {
        Assert.True(Font.File.HasOutlines);
        foreach (var c in "中文你好，。ABCabc123") Assert.True(Font.HasCharacter(c), $"missing {c}");
        Assert.Equal(Em, Font.Advance('界', Size));
        Assert.True(Font.Advance('i', Size) < Font.Advance('W', Size));
        Assert.InRange(Em, Size * 0.9f, Size * 1.1f);
        Assert.True(Font.LineHeight(Size) > Size);
    }

    /// <summary>
    /// Widths are in ideographs: 4.5 holds four, so eight characters give 4 + 4. At 2.2 the pair 你好
    /// would fit, but the comma would then open the next line, so 好 moves down with it.
    /// </summary>
    [Theory]
    [InlineData("你好世界你好世界", 4.5f, new[] { "你好世界", "你好世界" })]
    [InlineData("你好，世界", 2.2f, new[] { "你", "好，", "世界" })]                     // no line starts with a comma
    [InlineData("（你好）世界", 2.2f, new[] { "（你", "好）", "世界" })]                 // nor ends with an opening bracket
    [InlineData("第一行\n第二行", 10f, new[] { "第一行", "第二行" })]
    [InlineData("Tarnwick引擎", 100f, new[] { "Tarnwick引擎" })]
    public void Chinese_wraps_between_characters_keeping_punctuation_attached(string text, float ems, string[] lines) =>
        Assert.Equal(lines, LinesOf(Lay(text, ems * Em), text));

    [Fact]
    public void Latin_wraps_at_spaces_and_breaks_a_word_longer_than_the_line()
    {
        float w = TextLayout.PreferredWidth("hello world", new TextSettings(Font, Size, Vector2.Zero));
        Assert.Equal(new[] { "hello world", "again" }, LinesOf(Lay("hello world again", w + 1), ""));
        // Ten letters without a space in a width of 3.5 letters force breaks inside the word. The
        // 0.01 below absorbs float rounding.
        var narrow = Lay("abcdefghij", Font.Advance('a', Size) * 3.5f);
        Assert.True(narrow.Lines.Count >= 3);
        Assert.All(narrow.Lines, l => Assert.True(l.Width <= Font.Advance('a', Size) * 3.5f + 0.01f));
        Assert.Equal(new[] { "hello world again" }, LinesOf(Lay("hello world again", w + 1, wrap: HorizontalWrapMode.Overflow), ""));
    }

    [Fact]
    public void Alignment_truncation_and_best_fit()
    {
        var centred = Lay("中文", 10 * Em, 100, align: TextAnchor.MiddleCenter);
        // Two ideographs in a width of ten leave eight spare, half of them on the left, hence 4 *
        // Em.
        Assert.Equal(4 * Em, centred.Chars[0].X, 3);
        // Y grows upwards from the box's top edge, so the baseline is negative: half the spare
        // height down, then one ascent.
        Assert.Equal(-(100 - centred.Height) / 2 - Font.Ascent(Size), centred.Chars[0].Baseline, 3);

        float line = Font.LineHeight(Size);
        var cut = Lay("一\n二\n三", 10 * Em, line * 2.2f);
        Assert.Equal(2, cut.Lines.Count);
        Assert.True(cut.Truncated);

        // At full size the 22 ideographs need four lines of six, but the box holds three, so the
        // size has to drop.
        var fit = Lay("很长的一段中文文字需要自动缩小字号才能放进去", 6 * Em, 3 * line, bestFit: true);
        Assert.InRange(fit.FontSize, 8, Size);
        Assert.True(fit.Height <= 3 * line);
        // Best fit also grows text past the requested 20, up to MaxSize.
        var big = Lay("短", 10 * Em, 10 * line, bestFit: true);
        Assert.Equal(60, big.FontSize);
    }

    [Fact]
    public void Rich_text_tags_set_colour_size_bold_and_italic_and_unknown_tags_stay_text()
    {
        var chars = new List<StyledChar>();
        RichTextParser.Parse("<color=#FF000080>红<b>A</b></color><size=40><i>B</i></size><foo>C", true, Size, Color32.White, false, false, chars);
        Assert.Equal("红AB<foo>C", string.Concat(chars.Select(c => char.ConvertFromUtf32(c.Codepoint))));
        // The last hex pair is alpha: 0x80 is 128.
        Assert.Equal(new Color32(255, 0, 0, 128), chars[0].Color);
        Assert.True(chars[1].Bold && chars[1].Color.R == 255);
        Assert.Equal((40f, true, false), (chars[2].Size, chars[2].Italic, chars[2].Bold));
        Assert.Equal((Size, Color32.White), (chars[^1].Size, chars[^1].Color));
        Assert.Equal("<b>kept</b>", string.Concat(Plain("<b>kept</b>")));

        static IEnumerable<string> Plain(string s)
        {
            var list = new List<StyledChar>();
            RichTextParser.Parse(s, false, 10, Color32.White, false, false, list);
            return list.Select(c => char.ConvertFromUtf32(c.Codepoint));
        }
    }

    [Fact]
    public void The_rasteriser_covers_whole_and_half_pixels()
    {
        var square = new[] { new Vector2(1, 1), new Vector2(3, 1), new Vector2(3, 3), new Vector2(1, 3) };
        // Covers the left half of the first pixel: 0.5 * 255 = 127.5, expected as 128. The square
        // fills columns 1 and 2 of rows 1 and 2 completely, giving 255.
        var half = new[] { new Vector2(0, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0, 1) };
        var bitmap = new GlyphRasterizer().Fill([square, half], 4, 4);
        Assert.Equal(new byte[] { 128, 0, 0, 0, 0, 255, 255, 0, 0, 255, 255, 0, 0, 0, 0, 0 }, bitmap);
    }
}
