using System.Text.Json;
using System.Text.RegularExpressions;

namespace Tarnwick.Platform.Assets.Packing;

/// <summary>
/// The ordered packing rules shared by the package builder and editor simulation, so both see the same
/// bundles, kinds and tags. A content folder may carry its own in "pack-rules.json" (a JSON array of
/// rules); otherwise <see cref="Default"/> applies.
/// </summary>
public sealed class PackRules
{
    public const string RulesFileName = "pack-rules.json";
    public const string ScriptRoot = "Assets/LuaScripts/";
    public const string ScriptTag = "LuaScript";
    public const string ScriptBundle = "luascripts";

    /// <summary>Compiled code modules given to the builder are carried here, as "NAME.bytes" text assets.</summary>
    public const string CodeModuleFolder = "Assets/AssetsPackage/Dll/";

    readonly (PackRule Rule, Regex Match)[] _compiled;

    public PackRules(IReadOnlyList<PackRule> rules)
    {
        Rules = rules;
        _compiled = rules.Select(r => (r, Glob.Compile(r.Pattern))).ToArray();
    }

    public IReadOnlyList<PackRule> Rules { get; }

    /// <summary>Scripts alone in one bundle; textures kept whole under "Textures" folders; everything else one bundle per folder.</summary>
    public static PackRules Default { get; } = new([
        new PackRule(ScriptRoot + "**", ScriptBundle, null, [ScriptTag]),
        .. AssetKinds.PictureExtensions.Select(e => new PackRule("Assets/AssetsPackage/**/Textures/**" + e, "{dir}", AssetKinds.Texture2D)),
        new PackRule("Assets/AssetsPackage/**", "{dir}"),
    ]);

    /// <summary>The rules of a content folder: its own file when present, else the defaults.</summary>
    public static PackRules For(string contentRoot)
    {
        string file = Path.Combine(contentRoot, RulesFileName);
        if (!File.Exists(file)) return Default;
        try
        {
            var rules = JsonSerializer.Deserialize<List<PackRule>>(File.ReadAllBytes(file), PackageManifest.JsonOptions);
            if (rules == null || rules.Count == 0) throw new PackRuleException($"{RulesFileName} holds no rule");
            return new PackRules(rules);
        }
        catch (JsonException e) { throw new PackRuleException($"{RulesFileName} is not a valid rule list: {e.Message}"); }
    }

    /// <summary>Places every content file; throws <see cref="PackRuleException"/> at the first broken rule.</summary>
    public IReadOnlyList<PlannedAsset> Plan(string contentRoot)
    {
        string root = Path.GetFullPath(contentRoot);
        if (!Directory.Exists(root)) throw new PackRuleException($"content folder '{contentRoot}' does not exist");
        string assets = Path.Combine(root, "Assets");
        if (!Directory.Exists(assets)) return [];
        var files = Directory.EnumerateFiles(assets, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Where(IsPackable)
            .Order(StringComparer.Ordinal);
        var planned = files.Select(Place).OfType<PlannedAsset>().ToList();
        planned = KeepAtlasPagesWhole(root, planned);
        CheckScripts(planned);
        return planned;
    }

    /// <summary>Where the first matching rule puts an asset path, or null when no rule matches it.</summary>
    public PlannedAsset? Place(string path)
    {
        var match = _compiled.FirstOrDefault(c => c.Match.IsMatch(path));
        if (match.Rule == null) return null;
        if (!SafeNames.IsAssetPath(path)) throw new PackRuleException($"'{path}': the file name is not usable in a package (no extension, or unsafe characters)");
        string kind = match.Rule.Kind ?? AssetKinds.KindForExtension(Path.GetExtension(path))
            ?? throw new PackRuleException($"'{path}': no asset kind for the extension '{Path.GetExtension(path)}' (rule '{match.Rule.Pattern}')");
        return new PlannedAsset(path, kind, BundleName(match.Rule.Bundle, path), match.Rule.Tags ?? []);
    }

    /// <summary>PNGs that a skeleton atlas names as its pages stay whole textures: the atlas regions point into them.</summary>
    static List<PlannedAsset> KeepAtlasPagesWhole(string root, List<PlannedAsset> planned)
    {
        var pages = new HashSet<string>(StringComparer.Ordinal);
        foreach (var atlas in planned.Where(a => a.Kind == AssetKinds.SkeletonAtlas))
        {
            string dir = atlas.AssetPath.Contains('/') ? atlas.AssetPath[..(atlas.AssetPath.LastIndexOf('/') + 1)] : "";
            string text = File.ReadAllText(Path.Combine(root, atlas.AssetPath));
            foreach (var page in Kinds.BuiltinDecoders.AtlasPages(text)) pages.Add(dir + page);
        }
        return planned.Select(a => pages.Contains(a.AssetPath) && a.Kind == AssetKinds.Sprite ? a with { Kind = AssetKinds.Texture2D } : a).ToList();
    }

    static bool IsPackable(string path)
    {
        string name = path[(path.LastIndexOf('/') + 1)..];
        return !name.StartsWith('.') && !name.EndsWith(".meta", StringComparison.OrdinalIgnoreCase) && !path.Contains("/.", StringComparison.Ordinal);
    }

    static string BundleName(string template, string path)
    {
        string dir = path.Contains('/') ? path[..path.LastIndexOf('/')] : "";
        string name = template.Replace("{dir}", dir, StringComparison.Ordinal).ToLowerInvariant();
        var chars = name.Select(c => char.IsAsciiLetterOrDigit(c) || c == '-' ? c : '_').ToArray();
        string safe = new string(chars).Trim('_');
        if (!SafeNames.IsSafeToken(safe)) throw new PackRuleException($"'{path}': bundle name '{name}' from rule '{template}' is not usable");
        return safe;
    }

    /// <summary>The script caching of the patch flow relies on this: every script a tagged text asset, all of them alone in one bundle.</summary>
    static void CheckScripts(List<PlannedAsset> planned)
    {
        string? scriptBundle = null;
        foreach (var a in planned.Where(a => a.AssetPath.StartsWith(ScriptRoot, StringComparison.Ordinal) || a.Tags.Contains(ScriptTag)))
        {
            if (!a.AssetPath.StartsWith(ScriptRoot, StringComparison.Ordinal))
                throw new PackRuleException($"'{a.AssetPath}' is tagged {ScriptTag} but lies outside {ScriptRoot}");
            if (a.Kind != AssetKinds.TextAsset || !a.Tags.Contains(ScriptTag))
                throw new PackRuleException($"'{a.AssetPath}' under {ScriptRoot} must be a text asset tagged {ScriptTag}");
            scriptBundle ??= a.Bundle;
            if (a.Bundle != scriptBundle)
                throw new PackRuleException($"'{a.AssetPath}' is in bundle '{a.Bundle}', but every script must be in '{scriptBundle}'");
        }
        if (scriptBundle == null) return;
        var intruder = planned.FirstOrDefault(a => a.Bundle == scriptBundle && !a.Tags.Contains(ScriptTag));
        if (intruder != null)
            throw new PackRuleException($"'{intruder.AssetPath}' shares the script bundle '{scriptBundle}'; that bundle must hold scripts only");
    }
}
