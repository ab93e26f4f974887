using Tarnwick.Platform.Assets.Storage;

namespace Tarnwick.Platform.Assets.Modes;

/// <summary>What differs between the play modes: where the version, the manifest and the bundles come from.</summary>
abstract class PackageMode
{
    /// <summary>Checks the mode's folders and settings; throws <see cref="PackageException"/>.</summary>
    public abstract void Initialize(string packageName);

    /// <summary>True when the manifest is signature-checked and every bundle is checked against it before it opens.</summary>
    public virtual bool Verifies => false;

    public abstract Task<string> RequestVersionAsync(string packageName, bool appendTimeTicks, TimeSpan timeout, CancellationToken cancel);

    public abstract Task<PackageManifest> LoadManifestAsync(string packageName, string version, TimeSpan timeout, CancellationToken cancel);

    /// <summary>Bundles of the manifest that must be downloaded before they can be opened.</summary>
    public virtual IReadOnlyList<BundleRecord> Missing(PackageManifest manifest) => [];

    /// <summary>The writable store downloads go to, with the remote services; null when the mode downloads nothing.</summary>
    public virtual (BundleStore Store, IRemoteServices Remote)? DownloadTarget => null;

    /// <summary>Opens a bundle, verified; throws <see cref="PackageException"/> (a mismatching cached file is removed first).</summary>
    public abstract BundleContent OpenBundle(BundleRecord bundle);

    /// <summary>
    /// The bundle opened as <see cref="OpenBundle"/> opens it, when that needs no removal and reports no error;
    /// null otherwise, and <see cref="OpenBundle"/> then reports and heals it in its turn. Safe to call from
    /// several threads at once, so that many bundles can be hashed side by side.
    /// </summary>
    public virtual BundleContent? TryOpenCleanly(BundleRecord bundle) => null;

    /// <summary>Removes cached files; returns how many.</summary>
    public virtual int Clear(ClearCacheMode mode, PackageManifest? active) => 0;
}
