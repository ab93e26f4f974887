using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tarnwick.Platform.Assets;

/// <summary>
/// What one version of a package holds: its bundles and its assets, in the builder's order. A manifest
/// from outside only becomes one of these through <see cref="Parse"/>, which rejects it whole on the
/// first broken rule.
/// </summary>
public sealed class PackageManifest
{
    public const int CurrentFormat = 1;

    readonly Dictionary<string, BundleRecord> _bundlesByName;
    readonly Dictionary<string, List<int>> _byLocation;
    readonly Dictionary<string, int> _byPath;

    public PackageManifest(string packageName, string packageVersion, IReadOnlyList<BundleRecord> bundles, IReadOnlyList<AssetInfo> assets)
    {
        PackageName = packageName;
        PackageVersion = packageVersion;
        Bundles = bundles;
        Assets = assets;
        _bundlesByName = bundles.ToDictionary(b => b.Name, StringComparer.Ordinal);
        _byLocation = new Dictionary<string, List<int>>(StringComparer.Ordinal);
        _byPath = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < assets.Count; i++)
        {
            if (!_byLocation.TryGetValue(assets[i].Location, out var list)) _byLocation[assets[i].Location] = list = [];
            list.Add(i);
            _byPath[assets[i].AssetPath] = i;
        }
    }

    public string PackageName { get; }
    public string PackageVersion { get; }
    public IReadOnlyList<BundleRecord> Bundles { get; }
    public IReadOnlyList<AssetInfo> Assets { get; }

    public BundleRecord? FindBundle(string name) => _bundlesByName.GetValueOrDefault(name);

    /// <summary>
    /// The asset whose location is exactly <paramref name="location"/>, or null. Files that differ only in
    /// extension share a location ("hero.skel", "hero.atlas"): the first whose kind gives
    /// <paramref name="type"/> wins, else the first in manifest order.
    /// </summary>
    public AssetInfo? FindByLocation(string location, Type? type = null)
    {
        if (!_byLocation.TryGetValue(location, out var list)) return null;
        if (type != null && list.Count > 1)
            foreach (int i in list)
                if (AssetKinds.Produces(Assets[i].AssetType, type)) return Assets[i];
        return Assets[list[0]];
    }

    public AssetInfo? FindByPath(string assetPath) => _byPath.TryGetValue(assetPath, out int i) ? Assets[i] : null;

    /// <summary>Assets whose location lies below the folder <paramref name="location"/>, in manifest order.</summary>
    public IEnumerable<AssetInfo> AssetsBelow(string location)
    {
        string prefix = location + "/";
        return Assets.Where(a => a.Location.StartsWith(prefix, StringComparison.Ordinal));
    }

    public IEnumerable<AssetInfo> AssetsOf(string bundleName) => Assets.Where(a => a.BundleName == bundleName);

    public IEnumerable<AssetInfo> AssetsTagged(string tag) => Assets.Where(a => a.Tags.Contains(tag));

    /// <summary>Reads and validates a manifest; throws <see cref="ManifestException"/> naming the broken rule.</summary>
    public static PackageManifest Parse(ReadOnlySpan<byte> json, string expectedPackage, string? expectedVersion)
    {
        Document? doc;
        try { doc = JsonSerializer.Deserialize(json, ManifestJson.Default.Document); }
        catch (JsonException e) { throw new ManifestException("manifest is not valid JSON: " + e.Message); }
        if (doc == null) throw new ManifestException("manifest is empty");
        return ManifestValidator.Validate(doc, expectedPackage, expectedVersion);
    }

    /// <summary>The manifest as the builder writes it (stable order and layout, so builds are reproducible).</summary>
    public byte[] ToJson()
    {
        var doc = new Document
        {
            Format = CurrentFormat,
            Package = PackageName,
            Version = PackageVersion,
            Bundles = Bundles.Select(b => new BundleEntry { Name = b.Name, File = b.FileName, Size = b.Size, Sha256 = b.Sha256, Tags = [.. b.Tags] }).ToList(),
            Assets = Assets.Select(a => new AssetEntry { Path = a.AssetPath, Location = a.Location, Type = a.AssetType, Bundle = a.BundleName, Tags = [.. a.Tags] }).ToList(),
        };
        return JsonSerializer.SerializeToUtf8Bytes(doc, ManifestJson.Default.Document);
    }

    /// <summary>The manifest's settings for other files of the package tools (reflection-based, any type).</summary>
    internal static readonly JsonSerializerOptions JsonOptions =
        new(ManifestJson.Default.Options) { TypeInfoResolver = new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver() };

    internal sealed class Document
    {
        public int Format { get; set; }
        public string? Package { get; set; }
        public string? Version { get; set; }
        public List<BundleEntry>? Bundles { get; set; }
        public List<AssetEntry>? Assets { get; set; }
    }

    internal sealed class BundleEntry
    {
        public string? Name { get; set; }
        public string? File { get; set; }
        public long Size { get; set; }
        public string? Sha256 { get; set; }
        public List<string>? Tags { get; set; }
    }

    internal sealed class AssetEntry
    {
        public string? Path { get; set; }
        public string? Location { get; set; }
        public string? Type { get; set; }
        public string? Bundle { get; set; }
        public List<string>? Tags { get; set; }
    }
}
