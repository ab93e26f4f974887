/*
 * Fetches a package's version and manifest over the network and opens its bundles from a writable
 * store, falling back to a built-in copy. Initialize must run first, because it creates the store
 * and the optional built-in store and manifest folder that later calls share. Normally the version
 * is requested, its manifest loaded from the cache or the network, the bundles listed by Missing
 * downloaded into DownloadTarget, and then OpenBundle can read them. Fetched and cached manifests
 * alike pass through ManifestGate before use.
 */
using System.Globalization;
using System.Text;
using Tarnwick.Engine.IO;
using Tarnwick.Platform.Assets.Storage;
using Tarnwick.Platform.Assets.Transport;

namespace Tarnwick.Platform.Assets.Modes;

/// <summary>
/// Host and web modes: version and manifest from the CDN (main URL, then fallback), bundles downloaded
/// into a store (a cache folder, or memory), with the built-in copy as a base when one is given.
/// </summary>
sealed class RemoteMode : PackageMode
{
    readonly IRemoteServices _remote;
    readonly string _publicKey;
    readonly string? _cacheRoot;
    readonly string? _builtinRoot;
    readonly IStorageSpace? _storage;
    /// <summary>
    /// Set by Initialize; the members that read it with a null-forgiving mark fail when called
    /// earlier.
    /// </summary>
    BundleStore? _store;
    FolderBundleStore? _builtin;
    /// <summary>
    /// Null when there is no cache root, which switches off the manifest caching in
    /// LoadManifestAsync and the manifest cleanup in Clear.
    /// </summary>
    string? _manifestFolder;

    /// <param name="cacheRoot">Cache folder of host mode; null keeps everything in memory (web mode).</param>
    /// <param name="storage">The room left on the cache's disk (host mode).</param>
    public RemoteMode(IRemoteServices remote, string publicKey, string? cacheRoot, string? builtinRoot, IStorageSpace? storage)
    {
        _storage = storage;
        _remote = remote;
        _publicKey = publicKey;
        _cacheRoot = cacheRoot;
        _builtinRoot = builtinRoot;
    }

    public override bool Verifies => true;

    public override void Initialize(string packageName)
    {
        ArgumentNullException.ThrowIfNull(_remote);
        if (string.IsNullOrWhiteSpace(_publicKey)) throw new PackageException("no package public key is configured");
        // The version file serves as a sample for both URLs, so an address the policy refuses
        // fails at start rather than at the first fetch.
        TransportPolicy.Require(_remote.GetRemoteMainURL(PackageFiles.VersionFile(packageName)));
        TransportPolicy.Require(_remote.GetRemoteFallbackURL(PackageFiles.VersionFile(packageName)));
        if (_cacheRoot != null)
        {
            string folder = Path.Combine(Path.GetFullPath(_cacheRoot), packageName);
            try
            {
                // Bundles, partial downloads and manifests get sibling folders, so listing the
                // bundles in Clear never meets a manifest. With root "/c" and package "main" the
                // bundles lie in "/c/main/bundles".
                _store = new FolderBundleStore(Path.Combine(folder, "bundles"), writable: true, Path.Combine(folder, "partial"), _storage);
                _manifestFolder = Path.Combine(folder, "manifests");
                Directory.CreateDirectory(_manifestFolder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new PackageException($"cannot use the cache folder '{folder}': {e.Message}", e);
            }
        }
        else _store = new MemoryBundleStore();
        if (_builtinRoot != null)
        {
            string builtin = Path.Combine(Path.GetFullPath(_builtinRoot), packageName);
            // A missing built-in folder is no error here: the mode then works from its own store
            // alone.
            _builtin = Directory.Exists(builtin) ? new FolderBundleStore(builtin, writable: false) : null;
        }
    }

    public override (BundleStore Store, IRemoteServices Remote)? DownloadTarget => (_store!, _remote);

    public override async Task<string> RequestVersionAsync(string packageName, bool appendTimeTicks, TimeSpan timeout, CancellationToken cancel)
    {
        string file = PackageFiles.VersionFile(packageName);
        // The ticks make each address different, so a cache keyed on the full URL does not answer
        // with an older version.
        string query = appendTimeTicks ? "?t=" + DateTime.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture) : "";
        var bytes = await FetchAsync(file, query, 256, timeout, cancel).ConfigureAwait(false);
        string version = Encoding.UTF8.GetString(bytes).Trim();
        ManifestGate.RequireVersionToken(version);
        return version;
    }

    public override async Task<PackageManifest> LoadManifestAsync(string packageName, string version, TimeSpan timeout, CancellationToken cancel)
    {
        ManifestGate.RequireVersionToken(version);
        string manifestFile = PackageFiles.ManifestFile(packageName, version);
        string signatureFile = PackageFiles.SignatureFile(packageName, version);
        if (_manifestFolder != null)
        {
            // A cached copy that passes the gate answers without any network access, so a changed
            // manifest is seen by such a client only under a new version.
            var cached = TryCached(packageName, version, manifestFile, signatureFile);
            if (cached != null) return cached;
        }
        var manifest = await FetchAsync(manifestFile, "", ManifestGate.MaxManifestBytes, timeout, cancel).ConfigureAwait(false);
        var signature = await FetchAsync(signatureFile, "", ManifestGate.MaxSignatureBytes, timeout, cancel).ConfigureAwait(false);
        var accepted = ManifestGate.Accept(manifest, signature, _publicKey, packageName, version);
        if (_manifestFolder != null)
        {
            // The cached copy only spares the next start a fetch: a full disk must not fail a verified manifest.
            try
            {
                // The signature goes first, so the manifest appears under its final name only once
                // its signature is in place. TryCached needs both files.
                WriteAtomically(Path.Combine(_manifestFolder, signatureFile), signature);
                WriteAtomically(Path.Combine(_manifestFolder, manifestFile), manifest);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Tarnwick.Engine.Log.Warning($"manifest '{manifestFile}' could not be cached: {e.Message}");
                // Without its signature the pair counts as not cached, and the next load fetches
                // both again.
                BundleStore.TryDelete(Path.Combine(_manifestFolder, signatureFile));
            }
        }
        return accepted;
    }

    PackageManifest? TryCached(string packageName, string version, string manifestFile, string signatureFile)
    {
        string m = Path.Combine(_manifestFolder!, manifestFile), s = Path.Combine(_manifestFolder!, signatureFile);
        if (!File.Exists(m) || !File.Exists(s)) return null;
        try { return ManifestGate.Accept(File.ReadAllBytes(m), File.ReadAllBytes(s), _publicKey, packageName, version); }
        catch (Exception e) when (e is PackageException or IOException)
        {
            // A cached manifest that no longer verifies is fetched again.
            BundleStore.TryDelete(m);
            BundleStore.TryDelete(s);
            return null;
        }
    }

    /// <summary>
    /// Tries the main URL, then the fallback after a PackageException; any other exception leaves
    /// at once. The timeout is handed to each attempt anew, so with 10 seconds a fetch may take
    /// about 20.
    /// </summary>
    async Task<byte[]> FetchAsync(string file, string query, int maxBytes, TimeSpan timeout, CancellationToken cancel)
    {
        var main = TransportPolicy.Require(_remote.GetRemoteMainURL(file) + query);
        try { return await CdnClient.GetSmallFileAsync(main, maxBytes, timeout, cancel).ConfigureAwait(false); }
        catch (PackageException first)
        {
            var fallback = TransportPolicy.Require(_remote.GetRemoteFallbackURL(file) + query);
            // Asking the same address again would gain nothing, so the first error goes out
            // unchanged.
            if (fallback == main) throw;
            try { return await CdnClient.GetSmallFileAsync(fallback, maxBytes, timeout, cancel).ConfigureAwait(false); }
            catch (PackageException second) { throw new PackageException(first.Message + "; fallback: " + second.Message, second); }
        }
    }

    /// <summary>
    /// Without a built-in store the second test compares null with true and holds, so the bundle
    /// counts as missing whenever the main store lacks it.
    /// </summary>
    public override IReadOnlyList<BundleRecord> Missing(PackageManifest manifest) =>
        manifest.Bundles.Where(b => !_store!.Has(b) && _builtin?.Has(b) != true).ToList();

    // Only the first place a bundle is looked for; the fallbacks are for the ordinary open.
    public override BundleContent? TryOpenCleanly(BundleRecord bundle) => ZipBundleContent.TryOpen(bundle.FileName, _store!.TryOpenMatching(bundle));

    public override BundleContent OpenBundle(BundleRecord bundle)
    {
        // A damaged cached file is removed; the built-in copy may still hold a good one.
        var data = _store!.OpenVerified(bundle, out string? cacheError);
        string? builtinError = null;
        if (data == null && _builtin != null) data = _builtin.OpenVerified(bundle, out builtinError);
        // The store's error comes before the built-in copy's; the plain "not downloaded" text
        // remains for when neither gave a reason.
        if (data == null) throw new BundleUnavailableException(bundle, cacheError ?? builtinError ?? $"bundle '{bundle.FileName}' is not downloaded");
        return new ZipBundleContent(bundle.FileName, data);
    }

    public override int Clear(ClearCacheMode mode, PackageManifest? active)
    {
        // Any other mode, or no active manifest, leaves this set empty, so every bundle file goes.
        // If the store holds a, b and c and the manifest lists a and b, only c is removed and the
        // result is 1.
        var keep = mode == ClearCacheMode.ClearUnusedBundleFiles && active != null
            ? active.Bundles.Select(b => b.FileName).ToHashSet(StringComparer.Ordinal)
            : [];
        int removed = 0;
        foreach (var file in _store!.FileNames())
        {
            if (keep.Contains(file)) continue;
            _store.Remove(file);
            removed++;
        }
        // Partial files are matched by name less the last extension: "a.bundle.part" stays while
        // "a.bundle" is kept. They do not add to the returned count.
        if (mode == ClearCacheMode.ClearAllBundleFiles) _store.ClearTemp();
        else if (Directory.Exists(_store.TempFolder))
        {
            // Partial downloads of bundles that are no longer wanted can never be resumed.
            foreach (var part in Directory.EnumerateFiles(_store.TempFolder))
                if (!keep.Contains(Path.GetFileNameWithoutExtension(part))) BundleStore.TryDelete(part);
        }
        if (_manifestFolder != null && active != null && mode == ClearCacheMode.ClearUnusedBundleFiles)
        {
            string m = PackageFiles.ManifestFile(active.PackageName, active.PackageVersion);
            foreach (var f in Directory.EnumerateFiles(_manifestFolder))
            {
                string name = Path.GetFileName(f);
                // This suffix has to agree with PackageFiles.SignatureFile, or the active
                // signature would be deleted and the manifest fetched again.
                if (name != m && name != m + ".sig") BundleStore.TryDelete(f);
            }
        }
        return removed;
    }

    static void WriteAtomically(string path, byte[] data)
    {
        // The temporary file lies in the same folder, so the move is a rename within one volume,
        // and an interrupted write leaves no half-written file under the final name.
        string temp = path + ".tmp";
        try
        {
            File.WriteAllBytes(temp, data);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            // The leftover is removed, and the error still reaches LoadManifestAsync, which logs
            // it and carries on.
            BundleStore.TryDelete(temp);
            throw;
        }
    }
}
