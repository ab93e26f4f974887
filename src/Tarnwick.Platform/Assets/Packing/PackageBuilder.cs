/*
 * Turns a content folder and optional code modules into bundles held in memory, then writes them
 * with a signed manifest to one or two folders. Build plans the assets, lets AddCodeModules extend
 * that same plan, groups it by bundle, and names each bundle after its hash. Only when all bytes
 * exist does WritePackage run, so a planning or packing error leaves the output folders untouched.
 * The same arrays go to the CDN folder and the built-in folder, which therefore carry the same
 * version and signature.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Tarnwick.Platform.Assets.Packing;

/// <summary>
/// Builds a package from a content folder: bundles by the packing rules, a signed manifest, the version
/// file, and optionally the built-in copy. The manifest is written after the bundles and the version file
/// last, so a client never sees a version whose files are not all there.
/// </summary>
public static class PackageBuilder
{
    public static PackageBuildResult Build(PackageBuildOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var progress = options.Progress ?? (_ => { });
        // Both texts become parts of file paths, so they are checked before any work. The package
        // name also names the built-in folder that is deleted below, and a name such as ".." is
        // refused here.
        if (!SafeNames.IsSafeToken(options.PackageName)) throw new PackRuleException($"'{options.PackageName}' is not a usable package name");
        if (options.Version != null && !SafeNames.IsSafeToken(options.Version)) throw new PackRuleException($"version '{options.Version}' is not a safe token");

        string content = Path.GetFullPath(options.ContentRoot);
        progress($"planning {content}");
        var rules = PackRules.For(content);
        var plan = rules.Plan(content).ToList();
        // Adds to the plan in place, before the empty check, so a package of code modules alone is
        // accepted. The returned map gives the source files, which lie outside the content folder.
        var sources = AddCodeModules(rules, plan, options.CodeModules);
        if (plan.Count == 0) throw new PackRuleException($"no file of '{content}' matches a packing rule");

        var bundles = new List<(BundleRecord Record, byte[] Data)>();
        // Ordinal order fixes the order of the bundle records, on which the derived version
        // depends.
        var groups = plan.GroupBy(a => a.Bundle).OrderBy(g => g.Key, StringComparer.Ordinal).ToList();
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            progress(string.Create(CultureInfo.InvariantCulture, $"[{i + 1}/{groups.Count}] bundle {g.Key} ({g.Count()} assets)"));
            var entries = BundleContentBuilder.Entries(content, g.Key, g.ToList(), sources);
            byte[] data = BundleWriter.Write(entries);
            string sha = Convert.ToHexStringLower(SHA256.HashData(data));
            var tags = g.SelectMany(a => a.Tags).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).ToArray();
            // The file name takes the first 32 of the 64 hex digits, as in "ui_" + 32 digits +
            // ".bundle"; the record keeps the full hash, which BundleStore.ReadVerified compares.
            bundles.Add((new BundleRecord(g.Key, $"{g.Key}_{sha[..32]}.bundle", data.LongLength, sha, tags), data));
        }

        string version = options.Version ?? DerivedVersion(bundles.Select(b => b.Record));
        var assets = plan.Select(a => new AssetInfo(a.AssetPath, a.Location, a.Kind, a.Bundle, a.Tags)).ToList();
        var manifest = new PackageManifest(options.PackageName, version, bundles.Select(b => b.Record).ToList(), assets);
        byte[] manifestBytes = manifest.ToJson();
        // The signature covers exactly these manifest bytes, so this same array must be written.
        // Serialising the manifest again could yield other bytes and break the check.
        byte[] signature = Encoding.ASCII.GetBytes(ManifestSignature.Sign(manifestBytes, options.SigningKey));
        byte[] versionBytes = Encoding.UTF8.GetBytes(version);

        var written = new List<string>();
        progress($"writing version {version} to {options.OutputFolder}");
        // Nothing is deleted in the output folder; files of earlier builds stay beside the new
        // ones.
        WritePackage(options.OutputFolder, options.PackageName, version, bundles, manifestBytes, signature, versionBytes, written);
        if (options.BuiltinRoot != null)
        {
            string builtin = Path.Combine(options.BuiltinRoot, options.PackageName);
            progress($"writing the built-in copy to {builtin}");
            // The built-in copy holds one build only, so bundles left from an earlier one are
            // cleared first.
            if (Directory.Exists(builtin)) Directory.Delete(builtin, recursive: true);
            WritePackage(builtin, options.PackageName, version, bundles, manifestBytes, signature, versionBytes, written);
        }
        return new PackageBuildResult(manifest, written);
    }

    /// <summary>Places each code module file by the rules; returns the source file of each added asset path.</summary>
    static Dictionary<string, string> AddCodeModules(PackRules rules, List<PlannedAsset> plan, IReadOnlyList<string> modules)
    {
        var sources = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in modules)
        {
            string full = Path.GetFullPath(file);
            if (!File.Exists(full)) throw new PackRuleException($"code module '{file}' does not exist");
            string path = PackRules.CodeModuleFolder + Path.GetFileName(full) + ".bytes";
            // Two modules with the same file name from different folders collide here too, since
            // only the file name enters the asset path: "a/Game.dll" and "b/Game.dll" both end in
            // "Game.dll.bytes".
            if (sources.ContainsKey(path) || plan.Any(a => a.AssetPath == path))
                throw new PackRuleException($"'{path}': the code module '{file}' would replace another asset of that path");
            var placed = rules.Place(path) ?? throw new PackRuleException($"'{path}': no packing rule takes the code module '{file}'");
            if (placed.Kind != AssetKinds.TextAsset) throw new PackRuleException($"'{path}': a code module must be packed as a text asset, not {placed.Kind}");
            plan.Add(placed);
            sources[path] = full;
        }
        return sources;
    }

    /// <summary>A version named by the content: the same bundles give the same version.</summary>
    static string DerivedVersion(IEnumerable<BundleRecord> bundles)
    {
        // File names contain the bundle name and part of its hash, so renaming a bundle or
        // changing its bytes changes the version.
        var text = string.Join("\n", bundles.Select(b => b.FileName));
        // "c" plus 12 hex digits gives 13 characters, which fits the token pattern of SafeNames.
        return "c" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..12];
    }

    static void WritePackage(string folder, string package, string version, List<(BundleRecord Record, byte[] Data)> bundles,
        byte[] manifest, byte[] signature, byte[] versionFile, List<string> written)
    {
        Directory.CreateDirectory(folder);
        foreach (var (record, data) in bundles)
        {
            string path = Path.Combine(folder, record.FileName);
            // Same name means same content: an existing file is kept as it is.
            if (!File.Exists(path) || new FileInfo(path).Length != data.LongLength) WriteAtomically(path, data);
            // The path is listed even when the existing file was kept, so the result names the
            // whole package and not just the changed files.
            written.Add(path);
        }
        // The signature goes before the manifest, so a manifest that is new in the folder never
        // appears without its signature.
        written.Add(WriteAtomically(Path.Combine(folder, PackageFiles.SignatureFile(package, version)), signature));
        written.Add(WriteAtomically(Path.Combine(folder, PackageFiles.ManifestFile(package, version)), manifest));
        written.Add(WriteAtomically(Path.Combine(folder, PackageFiles.VersionFile(package)), versionFile));
    }

    static string WriteAtomically(string path, byte[] data)
    {
        // The temp file lies in the target's own folder, so the move stays on one volume and a
        // half-written file never bears the final name.
        string temp = path + ".tmp";
        File.WriteAllBytes(temp, data);
        File.Move(temp, path, overwrite: true);
        return path;
    }
}
