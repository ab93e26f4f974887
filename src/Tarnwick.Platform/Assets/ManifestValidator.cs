/*
 * Turns the raw manifest document into a PackageManifest, or throws ManifestException at the first
 * broken rule. The header is checked first, then the bundles, then the assets, because an asset
 * may only name a bundle already collected. Nothing is returned until the whole document has
 * passed.
 */
using System.Globalization;

namespace Tarnwick.Platform.Assets;

/// <summary>Every rule a manifest must pass; the first broken one rejects it.</summary>
static class ManifestValidator
{
    /// <summary>No bundle may claim more than this (a bad size must not make us reserve or accept gigabytes).</summary>
    public const long MaxBundleSize = 1L << 31;

    public static PackageManifest Validate(PackageManifest.Document doc, string expectedPackage, string? expectedVersion)
    {
        if (doc.Format != PackageManifest.CurrentFormat)
            Fail("unsupported manifest format " + doc.Format.ToString(CultureInfo.InvariantCulture));
        if (doc.Package != expectedPackage) Fail($"manifest is for package '{doc.Package}', expected '{expectedPackage}'");
        if (!SafeNames.IsSafeToken(doc.Version)) Fail("manifest version is not a safe token");
        // A null expectedVersion skips only this comparison; the version must still be a safe
        // token.
        if (expectedVersion != null && doc.Version != expectedVersion)
            Fail($"manifest is for version '{doc.Version}', expected '{expectedVersion}'");
        if (doc.Bundles == null || doc.Assets == null) Fail("manifest has no bundle or asset list");

        // The null-forgiving marks from here on rest on Fail throwing, which the compiler does not
        // know. If Fail ever returned, the nulls just ruled out would be dereferenced.
        var bundles = new List<BundleRecord>(doc.Bundles!.Count);
        var names = new HashSet<string>(StringComparer.Ordinal);
        // File names are compared without case, unlike bundle names, because "A.bundle" and
        // "a.bundle" would be one file on a case-insensitive file system.
        var files = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var b in doc.Bundles)
        {
            if (b == null || !SafeNames.IsSafeToken(b.Name)) Fail("bundle with a missing or unsafe name");
            string name = b!.Name!;
            if (!names.Add(name)) Fail($"bundle '{name}' is listed twice");
            if (!SafeNames.IsBundleFileName(b.File)) Fail($"bundle '{name}' has an unsafe file name");
            if (!files.Add(b.File!)) Fail($"bundle file '{b.File}' is listed twice");
            // Both ends are allowed: a size of 0 passes, and so does exactly 2 GiB.
            if (b.Size < 0 || b.Size > MaxBundleSize) Fail($"bundle '{name}' has an impossible size");
            if (!SafeNames.IsSha256(b.Sha256)) Fail($"bundle '{name}' has no valid SHA-256");
            bundles.Add(new BundleRecord(name, b.File!, b.Size, b.Sha256!, Tags(b.Tags, "bundle " + name)));
        }

        var assets = new List<AssetInfo>(doc.Assets!.Count);
        var paths = new HashSet<string>(StringComparer.Ordinal);
        foreach (var a in doc.Assets)
        {
            if (a == null || !SafeNames.IsAssetPath(a.Path)) Fail("asset with a missing or unsafe path");
            string path = a!.Path!;
            if (!paths.Add(path)) Fail($"asset '{path}' is listed twice");
            // The location is redundant but must agree with the path: "ui/icon.png" has to state
            // "ui/icon".
            if (a.Location != SafeNames.LocationOf(path)) Fail($"asset '{path}' has a location that is not its path without extension");
            if (!SafeNames.IsSafeToken(a.Type)) Fail($"asset '{path}' has no valid type");
            if (a.Bundle == null || !names.Contains(a.Bundle)) Fail($"asset '{path}' names an unknown bundle");
            assets.Add(new AssetInfo(path, a.Location!, a.Type!, a.Bundle!, Tags(a.Tags, "asset " + path)));
        }
        return new PackageManifest(doc.Package!, doc.Version!, bundles, assets);
    }

    /// <summary>
    /// A missing list becomes an empty array, so records never carry null tags. The owner text only
    /// serves the error message.
    /// </summary>
    static string[] Tags(List<string>? tags, string owner)
    {
        if (tags == null) return [];
        foreach (var t in tags)
            if (!SafeNames.IsSafeToken(t)) Fail($"{owner} has an unsafe tag");
        return [.. tags];
    }

    static void Fail(string message) => throw new ManifestException(message);
}
