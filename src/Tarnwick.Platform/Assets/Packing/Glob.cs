/*
 * Translates a glob character by character into a regular expression that must match the whole
 * path; characters other than the wildcards are escaped to match literally.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Tarnwick.Platform.Assets.Packing;

/// <summary>Glob patterns of the packing rules, compiled to anchored regular expressions.</summary>
static class Glob
{
    public static Regex Compile(string pattern)
    {
        var sb = new StringBuilder("^");
        for (int i = 0; i < pattern.Length; i++)
        {
            char c = pattern[i];
            if (c == '*' && i + 1 < pattern.Length && pattern[i + 1] == '*')
            {
                bool slash = i + 2 < pattern.Length && pattern[i + 2] == '/';
                sb.Append(slash ? "(?:.*/)?" : ".*");
                i += slash ? 2 : 1;
            }
            else if (c == '*') sb.Append("[^/]*");
            else if (c == '?') sb.Append("[^/]");
            else sb.Append(Regex.Escape(c.ToString()));
        }
        return new Regex(sb.Append('$').ToString(), RegexOptions.CultureInvariant);
    }
}
