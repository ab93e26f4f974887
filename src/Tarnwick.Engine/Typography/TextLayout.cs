using Tarnwick.Engine.Assets;
using System.Numerics;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Ui;

namespace Tarnwick.Engine.Typography;

/// <summary>What a text is laid out with.</summary>
public record struct TextSettings(
    Font Font,
    float FontSize,
    Vector2 Extents,
    FontStyle Style = FontStyle.Normal,
    float LineSpacing = 1,
    bool RichText = true,
    TextAnchor Alignment = TextAnchor.UpperLeft,
    HorizontalWrapMode HorizontalOverflow = HorizontalWrapMode.Wrap,
    VerticalWrapMode VerticalOverflow = VerticalWrapMode.Truncate,
    bool BestFit = false,
    int MinSize = 10,
    int MaxSize = 40,
    Color32 Color = default);

/// <summary>A placed character: pen position on its baseline, relative to the upper-left corner of the rect (y up).</summary>
public readonly record struct PlacedChar(int Codepoint, int SourceIndex, float X, float Baseline, float Size, float Advance, Color32 Color, bool Bold, bool Italic, int Line)
{
    /// <summary>Whether the character leaves ink (spaces and line breaks do not).</summary>
    public bool Visible => !TextLayout.IsBlank(Codepoint);
}

/// <summary>One laid-out line: its characters (a range of <see cref="TextLayout.Chars"/>), width and baseline.</summary>
public readonly record struct TextLine(int FirstChar, int CharCount, float Width, float Baseline, float Height);

/// <summary>
/// Places the characters of a text inside a rect from font metrics alone (testable without a window):
/// rich-text styles, line breaks at spaces and between CJK characters (not before closing or after
/// opening punctuation), words longer than a line broken by character, alignment, line spacing,
/// vertical truncation and best fit.
/// </summary>
public sealed class TextLayout
{
    readonly List<StyledChar> _styled = new();
    readonly List<PlacedChar> _chars = new();
    readonly List<TextLine> _lines = new();
    readonly List<(int Start, int End)> _breaks = new(); // kept, so that laying a text out again allocates nothing

    public IReadOnlyList<PlacedChar> Chars => _chars;
    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>Width of the widest line.</summary>
    public float Width { get; private set; }

    /// <summary>Height from the top of the first line to the bottom of the last.</summary>
    public float Height { get; private set; }

    /// <summary>The font size used (the best-fit result when best fit is on).</summary>
    public float FontSize { get; private set; }

    /// <summary>True when lines were dropped (vertical truncation) or, with best fit, the text did not fit at the smallest size.</summary>
    public bool Truncated { get; private set; }

    public void Build(string text, TextSettings s)
    {
        text ??= "";
        if (s.BestFit && s.MaxSize >= s.MinSize)
        {
            int lo = Math.Max(1, s.MinSize), hi = Math.Max(lo, s.MaxSize), best = lo;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                Place(text, s with { FontSize = mid, VerticalOverflow = VerticalWrapMode.Overflow });
                bool fits = Height <= s.Extents.Y + 0.01f && (s.HorizontalOverflow == HorizontalWrapMode.Wrap || Width <= s.Extents.X + 0.01f);
                if (fits) { best = mid; lo = mid + 1; } else hi = mid - 1;
            }
            Place(text, s with { FontSize = best });
            return;
        }
        Place(text, s);
    }

    void Place(string text, TextSettings s)
    {
        var font = s.Font;
        FontSize = s.FontSize;
        bool bold = s.Style is FontStyle.Bold or FontStyle.BoldAndItalic;
        bool italic = s.Style is FontStyle.Italic or FontStyle.BoldAndItalic;
        RichTextParser.Parse(text, s.RichText, s.FontSize, s.Color, bold, italic, _styled);
        _chars.Clear();
        _lines.Clear();
        Truncated = false;
        bool wrap = s.HorizontalOverflow == HorizontalWrapMode.Wrap && s.Extents.X > 0;
        float maxWidth = s.Extents.X;

        // Break into lines: (start, end) ranges of _styled with their widths.
        var breaks = _breaks;
        breaks.Clear();
        int lineStart = 0, lastBreak = -1;
        float x = 0;
        for (int i = 0; i < _styled.Count; i++)
        {
            var c = _styled[i];
            if (c.Codepoint == '\n')
            {
                breaks.Add((lineStart, i + 1));
                lineStart = i + 1; lastBreak = -1; x = 0;
                continue;
            }
            float adv = AdvanceOf(font, c, i > lineStart ? _styled[i - 1] : (StyledChar?)null);
            if (wrap && i > lineStart && !IsBlank(c.Codepoint) && x + adv > maxWidth + 0.01f)
            {
                int cut = lastBreak > lineStart ? lastBreak : i;
                breaks.Add((lineStart, cut));
                lineStart = cut;
                while (lineStart < i && IsBlank(_styled[lineStart].Codepoint) && _styled[lineStart].Codepoint != '\n') lineStart++;
                lastBreak = -1;
                x = 0;
                for (int k = lineStart; k < i; k++) x += AdvanceOf(font, _styled[k], k > lineStart ? _styled[k - 1] : null);
                adv = AdvanceOf(font, c, i > lineStart ? _styled[i - 1] : null);
            }
            x += adv;
            if (i + 1 < _styled.Count && CanBreakBetween(c.Codepoint, _styled[i + 1].Codepoint)) lastBreak = i + 1;
        }
        breaks.Add((lineStart, _styled.Count));

        // Place lines from the top down.
        float top = 0, baseline = 0, widest = 0, bottom = 0;
        float limit = s.Extents.Y;
        for (int b = 0; b < breaks.Count; b++)
        {
            var (start, end) = breaks[b];
            float size = 0;
            for (int i = start; i < end; i++) size = MathF.Max(size, _styled[i].Size);
            if (size <= 0) size = s.FontSize;
            float ascent = font.Ascent(size), descent = font.Descent(size);
            float lineHeight = font.LineHeight(size) * s.LineSpacing;
            baseline = b == 0 ? top - ascent : baseline - lineHeight;
            float lineBottom = baseline - descent;
            if (s.VerticalOverflow == VerticalWrapMode.Truncate && limit > 0 && -lineBottom > limit + 0.01f)
            {
                Truncated = true;
                break;
            }
            int first = _chars.Count;
            float pen = 0, inkWidth = 0;
            for (int i = start; i < end; i++)
            {
                var c = _styled[i];
                float adv = AdvanceOf(font, c, i > start ? _styled[i - 1] : null);
                float kern = i > start ? font.Kerning(_styled[i - 1].Codepoint, c.Codepoint, c.Size) : 0;
                _chars.Add(new PlacedChar(c.Codepoint, c.SourceIndex, pen + kern, baseline, c.Size, adv - kern, c.Color, c.Bold, c.Italic, _lines.Count));
                pen += adv;
                if (!IsBlank(c.Codepoint)) inkWidth = pen;
            }
            _lines.Add(new TextLine(first, _chars.Count - first, inkWidth, baseline, lineHeight));
            widest = MathF.Max(widest, inkWidth);
            bottom = lineBottom;
        }
        Width = widest;
        Height = _lines.Count == 0 ? 0 : -bottom;
        Align(s);
    }

    void Align(TextSettings s)
    {
        int a = (int)s.Alignment;
        int column = a % 3, row = a / 3;
        float dy = row switch { 1 => -(s.Extents.Y - Height) / 2, 2 => -(s.Extents.Y - Height), _ => 0 };
        for (int l = 0; l < _lines.Count; l++)
        {
            var line = _lines[l];
            float dx = column switch { 1 => (s.Extents.X - line.Width) / 2, 2 => s.Extents.X - line.Width, _ => 0 };
            if (dx == 0 && dy == 0) continue;
            for (int i = line.FirstChar; i < line.FirstChar + line.CharCount; i++)
            {
                var c = _chars[i];
                _chars[i] = c with { X = c.X + dx, Baseline = c.Baseline + dy };
            }
            _lines[l] = line with { Baseline = line.Baseline + dy };
        }
    }

    static float AdvanceOf(Font font, StyledChar c, StyledChar? previous)
    {
        if (c.Codepoint == '\n' || c.Codepoint == '\r') return 0;
        float adv = font.Advance(c.Codepoint, c.Size);
        if (c.Bold) adv += c.Size / 24f;
        if (previous is { } p) adv += font.Kerning(p.Codepoint, c.Codepoint, c.Size);
        return adv;
    }

    /// <summary>Preferred width: the widest line when nothing wraps.</summary>
    public static float PreferredWidth(string text, TextSettings s)
    {
        var layout = new TextLayout();
        layout.Build(text, s with { HorizontalOverflow = HorizontalWrapMode.Overflow, VerticalOverflow = VerticalWrapMode.Overflow, BestFit = false });
        return layout.Width;
    }

    /// <summary>Preferred height: the height of all lines at the given width.</summary>
    public static float PreferredHeight(string text, TextSettings s)
    {
        var layout = new TextLayout();
        layout.Build(text, s with { VerticalOverflow = VerticalWrapMode.Overflow, BestFit = false });
        return layout.Height;
    }

    public static bool IsBlank(int cp) => cp is ' ' or '\t' or '\n' or '\r' or 0x3000 or 0xA0 or 0x200B;

    /// <summary>Whether a line may break between two characters.</summary>
    public static bool CanBreakBetween(int left, int right)
    {
        if (IsClosing(right) || IsOpening(left)) return false;
        if (left is ' ' or '\t' or 0x3000 or 0x200B) return true;
        if (right is ' ' or '\t' or 0x3000) return false;
        return IsCjk(left) || IsCjk(right);
    }

    /// <summary>Ideographs, kana, Hangul syllables and CJK punctuation: a line may break around each one.</summary>
    public static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF
            or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x2FFFF;

    static bool IsClosing(int cp) => cp is '，' or '。' or '、' or '！' or '？' or '；' or '：' or '）' or '」' or '』' or '】' or '》' or '〉'
        or '…' or '’' or '”' or ',' or '.' or '!' or '?' or ';' or ':' or ')' or ']' or '}' or '％' or '%';

    static bool IsOpening(int cp) => cp is '（' or '「' or '『' or '【' or '《' or '〈' or '‘' or '“' or '(' or '[' or '{';
}
