/*
 * Serves a package from a read-only local folder and accepts a manifest only when its signature
 * fits the public key. Initialize must run first, as it sets the folder and the store that the
 * other instance methods use. The version read from the folder then selects the manifest and
 * signature files, and the manifest's records are what OpenBundle looks up in the store. The
 * static readers take the folder as an argument and need no initialized instance.
 */
using System.Text;
using Tarnwick.Platform.Assets.Storage;

namespace Tarnwick.Platform.Assets.Modes;

/// <summary>Reads the package built in beside the executable; nothing is downloaded.</summary>
sealed class OfflineMode(string builtinRoot, string publicKey) : PackageMode
{
    string _folder = "";
    FolderBundleStore? _store;

    public override bool Verifies => true;

    public override void Initialize(string packageName)
    {
        _folder = Path.Combine(Path.GetFullPath(builtinRoot), packageName);
        if (!File.Exists(Path.Combine(_folder, PackageFiles.VersionFile(packageName))))
            throw new PackageException($"no built-in copy of package '{packageName}' in '{_folder}'");
        _store = new FolderBundleStore(_folder, writable: false);
    }

    /// <summary>
    /// Task.Run keeps the blocking file read off the caller's thread. Nothing is fetched, so
    /// appendTimeTicks and timeout have no effect here.
    /// </summary>
    public override Task<string> RequestVersionAsync(string packageName, bool appendTimeTicks, TimeSpan timeout, CancellationToken cancel) =>
        Task.Run(() =>
        {
            string version = ReadBuiltinVersion(_folder, packageName);
            ManifestGate.RequireVersionToken(version);
            return version;
        }, cancel);

    public override Task<PackageManifest> LoadManifestAsync(string packageName, string version, TimeSpan timeout, CancellationToken cancel) =>
        Task.Run(() => ReadBuiltinManifest(_folder, packageName, version, publicKey), cancel);

    public override BundleContent? TryOpenCleanly(BundleRecord bundle) => ZipBundleContent.TryOpen(bundle.FileName, _store!.TryOpenMatching(bundle));

    public override BundleContent OpenBundle(BundleRecord bundle)
    {
        // Null data without an error text is reported as a missing file; otherwise the store's own
        // reason is passed on.
        var data = _store!.OpenVerified(bundle, out string? error);
        if (data == null) throw new BundleUnavailableException(bundle, error ?? $"bundle '{bundle.FileName}' is missing from the built-in copy");
        return new ZipBundleContent(bundle.FileName, data);
    }

    internal static string ReadBuiltinVersion(string folder, string packageName)
    {
        // Trim keeps a line break at the end of the file out of the version, which later goes into
        // file names.
        try { return File.ReadAllText(Path.Combine(folder, PackageFiles.VersionFile(packageName)), Encoding.UTF8).Trim(); }
        catch (IOException e) { throw new PackageException($"cannot read the built-in version of '{packageName}': {e.Message}", e); }
    }

    internal static PackageManifest ReadBuiltinManifest(string folder, string packageName, string version, string publicKey)
    {
        // Callers can pass a version from elsewhere, so it is checked before any path is built
        // from it.
        ManifestGate.RequireVersionToken(version);
        try
        {
            var manifest = File.ReadAllBytes(Path.Combine(folder, PackageFiles.ManifestFile(packageName, version)));
            var signature = File.ReadAllBytes(Path.Combine(folder, PackageFiles.SignatureFile(packageName, version)));
            return ManifestGate.Accept(manifest, signature, publicKey, packageName, version);
        }
        catch (IOException e) { throw new PackageException($"cannot read the built-in manifest of '{packageName}' {version}: {e.Message}", e); }
    }
}
