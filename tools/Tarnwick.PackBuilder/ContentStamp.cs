/*
 * Builds one text from the build inputs and each file's relative path, size and write time, then
 * returns its SHA-256 as lowercase hex. Asset contents aren't read, so rewriting a file with
 * identical bytes still changes the stamp through its time.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Tarnwick.PackBuilder;

/// <summary>A fingerprint of the content folder (paths, sizes, times) so a build can be skipped when nothing changed.</summary>
static class ContentStamp
{
    public const string FileName = ".content-stamp";

    public static string Of(string content, string package, string? version, string keyFile, IReadOnlyList<string> modules)
    {
        var sb = new StringBuilder().Append(package).Append('|').Append(version).Append('|').Append(keyFile).Append('\n');
        // Ordinal sorting keeps the stamp independent of enumeration order and locale.
        var files = Directory.EnumerateFiles(Path.Combine(content, "Assets"), "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal);
        // Module paths that don't exist are left out; the rest keep the caller's order.
        foreach (var f in files.Concat(modules.Select(Path.GetFullPath).Where(File.Exists)))
        {
            var info = new FileInfo(f);
            sb.Append(Path.GetRelativePath(content, f)).Append('|').Append(info.Length.ToString(CultureInfo.InvariantCulture))
              .Append('|').Append(info.LastWriteTimeUtc.Ticks.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        string rules = Path.Combine(content, Platform.Assets.Packing.PackRules.RulesFileName);
        // The rules file counts by its text, so a new write time alone changes nothing.
        if (File.Exists(rules)) sb.Append(File.ReadAllText(rules));
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString())));
    }
}
