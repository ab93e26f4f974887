using System.Text.RegularExpressions;
using Tarnwick.Engine.IO;

namespace Tarnwick.Platform.Assets;

/// <summary>
/// The checks a text from the CDN passes before it becomes part of a URL or a file path: version
/// tokens, bundle file names, tags and asset paths.
/// </summary>
public static partial class SafeNames
{
    [GeneratedRegex(@"^[A-Za-z0-9][A-Za-z0-9._\-]{0,63}$", RegexOptions.CultureInvariant)]
    private static partial Regex TokenPattern();

    [GeneratedRegex(@"^[a-z0-9][a-z0-9_\-]{0,95}_[0-9a-f]{16,64}\.bundle$", RegexOptions.CultureInvariant)]
    private static partial Regex BundleFilePattern();

    [GeneratedRegex(@"^[0-9a-f]{64}$", RegexOptions.CultureInvariant)]
    private static partial Regex Sha256Pattern();

    /// <summary>A version text or package name: letters, digits, ".", "_", "-"; no "..".</summary>
    public static bool IsSafeToken(string? text) =>
        text != null && TokenPattern().IsMatch(text) && !text.Contains("..", StringComparison.Ordinal);

    public static bool IsBundleFileName(string? name) => name != null && BundleFilePattern().IsMatch(name);

    public static bool IsSha256(string? hex) => hex != null && Sha256Pattern().IsMatch(hex);

    /// <summary>An asset path inside the package: relative, "/" separated, no ".." and with an extension.</summary>
    public static bool IsAssetPath(string? path) =>
        path != null && SafePath.IsSafeRelativeName(path) && Path.GetExtension(path).Length > 1;

    /// <summary>The location of an asset path: the path without its last extension.</summary>
    public static string LocationOf(string assetPath)
    {
        int slash = assetPath.LastIndexOf('/');
        int dot = assetPath.LastIndexOf('.');
        return dot > slash + 1 ? assetPath[..dot] : assetPath;
    }
}
