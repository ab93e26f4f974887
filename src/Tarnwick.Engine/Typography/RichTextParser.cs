/*
 * Turns a string into a flat list of characters, each carrying its own size, colour, bold and
 * italic state. Parse walks the text once, keeping the current style in locals; TryTag splits a
 * candidate tag into kind and value, TryColor resolves colours, and the switch in Parse decides
 * whether the tag counts. StripTags runs the same walk and keeps only the codepoints, so both
 * agree on what is a tag. The only static state is the colour table, which is just read.
 */
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.Typography;

/// <summary>One character of a text with the style its rich-text tags give it.</summary>
public readonly record struct StyledChar(int Codepoint, int SourceIndex, float Size, Color32 Color, bool Bold, bool Italic);

/// <summary>
/// Splits a text into styled characters. Tags: &lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB[AA]&gt; or a colour
/// name, &lt;size=N&gt; and their closing forms. Anything that is not a well-formed known tag stays text.
/// </summary>
public static class RichTextParser
{
    static readonly Dictionary<string, Color32> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = new(255, 255, 255), ["black"] = new(0, 0, 0), ["red"] = new(255, 0, 0), ["green"] = new(0, 128, 0),
        ["lime"] = new(0, 255, 0), ["blue"] = new(0, 0, 255), ["yellow"] = new(255, 255, 0), ["cyan"] = new(0, 255, 255),
        ["aqua"] = new(0, 255, 255), ["magenta"] = new(255, 0, 255), ["fuchsia"] = new(255, 0, 255), ["grey"] = new(128, 128, 128),
        ["gray"] = new(128, 128, 128), ["orange"] = new(255, 165, 0), ["purple"] = new(128, 0, 128), ["brown"] = new(165, 42, 42),
        ["silver"] = new(192, 192, 192), ["navy"] = new(0, 0, 128), ["teal"] = new(0, 128, 128), ["olive"] = new(128, 128, 0),
        ["maroon"] = new(128, 0, 0),
    };

    /// <summary>Appends the styled characters of <paramref name="text"/> to <paramref name="into"/>.</summary>
    public static void Parse(string text, bool rich, float size, Color32 color, bool bold, bool italic, List<StyledChar> into)
    {
        into.Clear();
        Stack<float>? sizes = null; // made at the first tag that needs one: plain text parses without allocating
        Stack<Color32>? colors = null;
        // The caller's bold or italic counts as one open tag, so a closing tag without a partner
        // switches it off.
        int boldDepth = bold ? 1 : 0, italicDepth = italic ? 1 : 0;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (rich && ch == '<' && TryTag(text, i, out int end, out var kind, out string value))
            {
                // Stays true for a closing tag with nothing open, which therefore vanishes from
                // the output without changing the style.
                bool ok = true;
                switch (kind)
                {
                    case "b": boldDepth++; break;
                    case "/b": if (boldDepth > 0) boldDepth--; break;
                    case "i": italicDepth++; break;
                    case "/i": if (italicDepth > 0) italicDepth--; break;
                    case "color":
                        if (TryColor(value, out var c)) { (colors ??= new()).Push(color); color = c; }
                        else ok = false;
                        break;
                    case "/color": if (colors is { Count: > 0 }) color = colors.Pop(); break;
                    case "size":
                        if (float.TryParse(value.TrimEnd('%'), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float s) && s > 0)
                        {
                            (sizes ??= new()).Push(size);
                            // A percentage scales the size in force, so it compounds when nested:
                            // at size 20, 150% gives 30, and 50% inside that gives 15.
                            size = value.EndsWith('%') ? size * s / 100 : s;
                        }
                        else ok = false;
                        break;
                    case "/size": if (sizes is { Count: > 0 }) size = sizes.Pop(); break;
                    default: ok = false; break;
                }
                // A rejected tag falls through and only its '<' is added as text. Scanning resumes
                // at the next character, so in "<x<b>" the inner b tag still works.
                if (ok) { i = end; continue; }
            }
            int cp = ch;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                // A surrogate pair becomes one entry whose SourceIndex is that of its first half,
                // so list positions can lag behind string positions.
                cp = char.ConvertToUtf32(ch, text[i + 1]);
                into.Add(new StyledChar(cp, i, size, color, boldDepth > 0, italicDepth > 0));
                i++;
                continue;
            }
            into.Add(new StyledChar(cp, i, size, color, boldDepth > 0, italicDepth > 0));
        }
    }

    /// <summary>Removes the well-formed tags, leaving the text as drawn.</summary>
    public static string StripTags(string text)
    {
        var list = new List<StyledChar>();
        Parse(text, true, 1, Color32.White, false, false, list);
        var sb = new System.Text.StringBuilder(list.Count);
        foreach (var c in list) sb.Append(char.ConvertFromUtf32(c.Codepoint));
        return sb.ToString();
    }

    /// <summary>
    /// Checks shape only: an unknown kind still returns true and is turned down by the switch in
    /// Parse.
    /// </summary>
    static bool TryTag(string text, int start, out int end, out string kind, out string value)
    {
        end = text.IndexOf('>', start + 1);
        kind = value = "";
        // Caps the body at 63 characters, so a stray '<' does not pair with a distant '>'.
        if (end < 0 || end - start > 64) return false;
        var body = text.AsSpan(start + 1, end - start - 1).Trim();
        int eq = body.IndexOf('=');
        if (eq < 0) kind = body.ToString().ToLowerInvariant();
        else
        {
            kind = body[..eq].Trim().ToString().ToLowerInvariant();
            value = body[(eq + 1)..].Trim().Trim('"').Trim('\'').ToString();
        }
        return kind.Length > 0;
    }

    static bool TryColor(string value, out Color32 color)
    {
        // A '#' value that fails to parse falls through to the name table, finds no entry there
        // and returns false, which leaves the tag as text.
        if (value.StartsWith('#') && Color.TryParseHex(value, out var c)) { color = c; return true; }
        return Named.TryGetValue(value, out color);
    }
}
