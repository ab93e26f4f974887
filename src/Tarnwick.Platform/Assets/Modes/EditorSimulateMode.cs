/*
 * Serves a package straight from a content folder, without building bundles. LoadManifestAsync
 * plans the folder by PackRules, makes a manifest from the plan and remembers which entries each
 * bundle would hold. OpenBundle relies on that map, so a manifest has to be loaded first. Verifies
 * stays false, since there are no bundle files to check.
 */
using Tarnwick.Platform.Assets.Packing;
using Tarnwick.Platform.Assets.Storage;

namespace Tarnwick.Platform.Assets.Modes;

/// <summary>Reads the content folder in place; the manifest is planned by the builder's rules on each update.</summary>
sealed class EditorSimulateMode(string contentRoot) : PackageMode
{
    public const string SimulatedVersion = "simulate";
    static readonly string NoHash = new('0', 64);

    readonly string _root = Path.GetFullPath(contentRoot);
    Dictionary<string, HashSet<string>> _entries = [];

    public override void Initialize(string packageName)
    {
        if (!Directory.Exists(_root)) throw new PackageException($"content folder '{_root}' does not exist");
    }

    public override Task<string> RequestVersionAsync(string packageName, bool appendTimeTicks, TimeSpan timeout, CancellationToken cancel) =>
        Task.FromResult(SimulatedVersion);

    public override Task<PackageManifest> LoadManifestAsync(string packageName, string version, TimeSpan timeout, CancellationToken cancel) =>
        Task.Run(() =>
        {
            IReadOnlyList<PlannedAsset> plan;
            try { plan = PackRules.For(_root).Plan(_root); }
            catch (PackRuleException e) { throw new PackageException(e.Message, e); }
            // Sorting by ordinal name keeps the bundle order independent of the plan's order. With
            // no file behind them, records carry size 0 and a hash of zeros; only the name part
            // tells their file names apart.
            var bundles = plan.GroupBy(a => a.Bundle).OrderBy(g => g.Key, StringComparer.Ordinal)
                .Select(g => new BundleRecord(g.Key, g.Key + "_" + NoHash[..16] + ".bundle", 0, NoHash, g.SelectMany(a => a.Tags).Distinct().ToArray()))
                .ToList();
            // Replaced as a whole on each load, so bundles opened afterwards follow the newest
            // plan.
            _entries = plan.GroupBy(a => a.Bundle).ToDictionary(g => g.Key, g => g.Select(a => a.AssetPath).ToHashSet(StringComparer.Ordinal));
            var assets = plan.Select(a => new AssetInfo(a.AssetPath, a.Location, a.Kind, a.Bundle, a.Tags)).ToList();
            return new PackageManifest(packageName, version, bundles, assets);
        }, cancel);

    /// <summary>
    /// A bundle the latest plan does not know opens with no entries instead of throwing.
    /// </summary>
    public override BundleContent OpenBundle(BundleRecord bundle) =>
        new FolderBundleContent(_root, _entries.TryGetValue(bundle.Name, out var e) ? e : []);
}
