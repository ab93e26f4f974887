using System.Runtime.CompilerServices;
using Tarnwick.Engine;
using Tarnwick.Engine.IO;
using Tarnwick.Platform.Assets.Download;
using Tarnwick.Platform.Assets.Kinds;
using Tarnwick.Platform.Assets.Loading;
using Tarnwick.Platform.Assets.Modes;
using Tarnwick.Platform.Assets.Operations;
using Tarnwick.Platform.Assets.Storage;

namespace Tarnwick.Platform.Assets;

/// <summary>
/// One named package: initialised for a play mode, brought to a version (version request, manifest
/// update, downloader), and loading its assets by location. Main thread only.
/// </summary>
public sealed class AssetPackage
{
    readonly Dictionary<string, LoadedBundle> _bundles = new(StringComparer.Ordinal);
    // Keyed by the bundle file too: after a manifest update the same path may hold other content.
    readonly Dictionary<(string Bundle, string Path, Type Type), AssetProvider> _providers = [];
    // One refetch per bundle file at a time: two loads of a damaged bundle share one download.
    readonly Dictionary<string, ResourceDownloaderOperation> _refetching = new(StringComparer.Ordinal);
    // Bundles a load of many assets opened side by side, each taken by the open in its turn.
    readonly Dictionary<string, BundleContent> _openedAhead = new(StringComparer.Ordinal);
    PackageMode? _mode;
    InitializationOperation? _initializing;

    // The manager that made the package: its operations run in that host's frames, whoever starts them.
    readonly AssetPackages _owner;

    internal AssetPackage(AssetPackages owner, string packageName)
    {
        _owner = owner;
        PackageName = packageName;
    }

    /// <summary>The host the package belongs to.</summary>
    internal EngineHost Host => _owner.Host;

    internal void Run(PackageOperation operation) => _owner.Run(operation);

    public string PackageName { get; }

    public OperationStatus InitializeStatus { get; private set; } = OperationStatus.None;

    public bool IsDestroyed { get; private set; }

    /// <summary>The active manifest, or null before the first manifest update.</summary>
    public PackageManifest? Manifest { get; private set; }

    /// <summary>
    /// True when the active manifest passed its signature check and bundles open only after their hash
    /// matches it (offline, host and web modes); false for editor simulation and before a manifest update.
    /// </summary>
    public bool IsVerified => !IsDestroyed && Manifest != null && _mode?.Verifies == true;

    /// <summary>The active manifest's version, or empty.</summary>
    public string GetPackageVersion() => Manifest?.PackageVersion ?? "";

    /// <summary>Counts "unload all" passes: handles from before one are no longer valid.</summary>
    internal int Generation { get; private set; }

    /// <summary>Bundles open right now (for tests and the log console).</summary>
    public int LoadedBundleCount => _bundles.Count;

    /// <summary>Initialises for a play mode; null parameters (a mode the manager has nothing for) fail the operation.</summary>
    public InitializationOperation InitializeAsync(InitializeParameters? parameters)
    {
        if (_initializing is { IsDone: false }) throw new PackageException($"package '{PackageName}' is already initialising");
        InitializeStatus = OperationStatus.Processing;
        var op = new InitializationOperation(() =>
        {
            try
            {
                if (IsDestroyed) throw new PackageException($"package '{PackageName}' was destroyed");
                var mode = parameters == null
                    ? throw new PackageException($"package '{PackageName}': this play mode has no initialisation parameters")
                    : CreateMode(parameters);
                mode.Initialize(PackageName);
                _mode = mode;
                Manifest = null;
                InitializeStatus = OperationStatus.Succeeded;
                return null;
            }
            catch (Exception e) when (e is PackageException or IOException or UnauthorizedAccessException or ArgumentException)
            {
                InitializeStatus = OperationStatus.Failed;
                return e.Message;
            }
        });
        _initializing = op;
        Run(op);
        return op;
    }

    static PackageMode CreateMode(InitializeParameters p) => p switch
    {
        EditorSimulateParameters e => new EditorSimulateMode(e.ContentRoot),
        OfflineParameters o => new OfflineMode(o.BuiltinRoot, o.PublicKey),
        HostParameters h => new RemoteMode(h.Remote, h.PublicKey, h.CacheRoot, h.BuiltinRoot, h.Storage ?? DiskSpace.Instance),
        WebParameters w => new RemoteMode(w.Remote, w.PublicKey, null, null, null),
        _ => throw new PackageException($"play mode {p.Mode} has no initialisation"),
    };

    PackageMode Mode => _mode ?? throw new PackageException($"package '{PackageName}' is not initialised");

    /// <summary>The version the package's source offers now.</summary>
    public RequestPackageVersionOperation RequestPackageVersionAsync(bool appendTimeTicks = false, int timeout = 60) =>
        RequestPackageVersionAsync(appendTimeTicks, Seconds(timeout));

    internal RequestPackageVersionOperation RequestPackageVersionAsync(bool appendTimeTicks, TimeSpan timeout)
    {
        var op = new RequestPackageVersionOperation(cancel => Mode.RequestVersionAsync(PackageName, appendTimeTicks, timeout, cancel));
        Run(op);
        return op;
    }

    /// <summary>Loads and verifies the manifest of <paramref name="packageVersion"/> and makes it the active one.</summary>
    public UpdatePackageManifestOperation UpdatePackageManifestAsync(string packageVersion, int timeout = 60) =>
        UpdatePackageManifestAsync(packageVersion, Seconds(timeout));

    internal UpdatePackageManifestOperation UpdatePackageManifestAsync(string packageVersion, TimeSpan timeout)
    {
        var op = new UpdatePackageManifestOperation(
            cancel => Mode.LoadManifestAsync(PackageName, packageVersion ?? "", timeout, cancel),
            manifest => { if (!IsDestroyed) Manifest = manifest; });
        Run(op);
        return op;
    }

    /// <summary>A downloader for every bundle of the active manifest that the device lacks; it starts on <see cref="ResourceDownloaderOperation.BeginDownload"/>.</summary>
    public ResourceDownloaderOperation CreateResourceDownloader(int downloadingMaxNumber, int failedTryAgain, int timeout = 60) =>
        CreateResourceDownloader(downloadingMaxNumber, failedTryAgain, Seconds(timeout));

    internal ResourceDownloaderOperation CreateResourceDownloader(int downloadingMaxNumber, int failedTryAgain, TimeSpan timeout)
    {
        var manifest = Manifest ?? throw new PackageException($"package '{PackageName}' has no manifest yet");
        var mode = Mode;
        var target = mode.DownloadTarget;
        return new ResourceDownloaderOperation(_owner, mode.Missing(manifest), target?.Store, target?.Remote, downloadingMaxNumber, failedTryAgain, timeout);
    }

    /// <summary>Settings of the downloads that heal a damaged or missing bundle during a load.</summary>
    public const int RefetchRetries = 3;
    public static readonly TimeSpan RefetchTimeout = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Raised when a load starts fetching a bundle again (its cached file failed verification or is gone),
    /// before the download begins, so that whoever shows progress can hook the downloader's callbacks.
    /// </summary>
    public event Action<ResourceDownloaderOperation>? BundleRefetchStarted;

    /// <summary>
    /// The download that fetches <paramref name="bundle"/> again, shared by every load waiting for it; null
    /// when this package has nowhere to fetch from (offline and editor modes) or the bundle left the manifest.
    /// </summary>
    internal ResourceDownloaderOperation? Refetch(BundleRecord bundle)
    {
        if (IsDestroyed || _mode?.DownloadTarget is not { } target) return null;
        if (Manifest?.FindBundle(bundle.Name) is not { } current || current.FileName != bundle.FileName) return null;
        if (_refetching.TryGetValue(bundle.FileName, out var running)) return running;
        var downloader = new ResourceDownloaderOperation(_owner, [bundle], target.Store, target.Remote, 1, RefetchRetries, RefetchTimeout);
        _refetching[bundle.FileName] = downloader;
        downloader.Completed += _ => _refetching.Remove(bundle.FileName);
        Log.Warning($"bundle '{bundle.FileName}' cannot be opened from the device; fetching it again");
        try { BundleRefetchStarted?.Invoke(downloader); }
        catch (Exception e) { Log.Exception(e); }
        downloader.BeginDownload();
        return downloader;
    }

    public ClearCacheFilesOperation ClearCacheFilesAsync(ClearCacheMode mode)
    {
        var op = new ClearCacheFilesOperation(() => Mode.Clear(mode, Manifest));
        Run(op);
        return op;
    }

    /// <summary>The records of every asset with the tag, in manifest order.</summary>
    public AssetInfo[] GetAssetInfos(string tag) => Manifest?.AssetsTagged(tag).ToArray() ?? [];

    /// <summary>True when the active manifest has an asset at exactly this location.</summary>
    public bool CheckLocationValid(string location) => Manifest?.FindByLocation(location) != null;

    public AssetHandle LoadAssetAsync<T>(string location, uint priority = 0) => LoadAssetAsync(location, typeof(T), priority);

    /// <summary>Loads the asset at the location in a later update (priority is accepted for callers; loads run in request order).</summary>
    public AssetHandle LoadAssetAsync(string location, Type type, uint priority = 0)
    {
        var handle = new AssetHandle(this, location ?? "", type);
        Run(handle);
        return handle;
    }

    public AssetHandle LoadAssetSync<T>(string location)
    {
        var handle = LoadAssetAsync<T>(location);
        handle.WaitForCompletion();
        return handle;
    }

    public AllAssetsHandle LoadAllAssetsAsync(string location, uint priority = 0) => LoadAllAssetsAsync(location, typeof(object), priority);

    public AllAssetsHandle LoadAllAssetsAsync(AssetInfo info, uint priority = 0) => LoadAllAssetsAsync(info.Location, typeof(object), priority);

    public AllAssetsHandle LoadAllAssetsAsync(string location, Type type, uint priority = 0)
    {
        var handle = new AllAssetsHandle(this, location ?? "", type);
        Run(handle);
        return handle;
    }

    /// <summary>Drops assets no handle holds, then bundles none of whose assets is held; repeats up to <paramref name="loopCount"/> passes.</summary>
    public UnloadAssetsOperation UnloadUnusedAssetsAsync(int loopCount = 10)
    {
        var op = new UnloadAssetsOperation(() => UnloadUnused(loopCount));
        Run(op);
        return op;
    }

    public UnloadAssetsOperation UnloadAllAssetsAsync()
    {
        var op = new UnloadAssetsOperation(UnloadAll);
        Run(op);
        return op;
    }

    internal (AssetInfo Info, AssetProvider Provider) Acquire(string location, Type type)
    {
        var manifest = Manifest ?? throw new PackageException($"package '{PackageName}' has no manifest yet");
        var info = manifest.FindByLocation(location, type) ?? throw new PackageException($"location '{location}' is not in package '{PackageName}'");
        var provider = ProviderFor(manifest, info, type);
        provider.RefCount++;
        return (info, provider);
    }

    internal List<(AssetInfo Info, AssetProvider Provider)> AcquireAll(string location, Type type)
    {
        var manifest = Manifest ?? throw new PackageException($"package '{PackageName}' has no manifest yet");
        var one = manifest.FindByLocation(location);
        var infos = (one != null ? manifest.AssetsOf(one.BundleName) : manifest.AssetsBelow(location)).ToList();
        if (infos.Count == 0) throw new PackageException($"location '{location}' is not in package '{PackageName}'");
        var ahead = OpenAhead(manifest, infos, type);
        try
        {
            var providers = infos.Select(i => (i, ProviderFor(manifest, i, type))).ToList();
            foreach (var (_, p) in providers) p.RefCount++;
            return providers;
        }
        finally
        {
            // What a failed load did not reach was only opened, checked and read: dropping it leaves no trace.
            foreach (var (fileName, content) in ahead)
            {
                content.ForgetReadAhead();
                if (_openedAhead.Remove(fileName)) content.Dispose();
            }
        }
    }

    // Bounds what a load of many assets holds beyond the assets themselves while it reads ahead.
    const long ReadAheadBytes = 64L * 1024 * 1024;

    /// <summary>
    /// Opens the bundles that a load of many assets still needs on several threads, and reads the entries it
    /// will ask for, so that hashing and inflating run side by side; the assets are then decoded one after
    /// another in manifest order, as before. A bundle that does not open cleanly is left to the ordinary open,
    /// which reports and heals it in its turn.
    /// </summary>
    List<(string FileName, BundleContent Content)> OpenAhead(PackageManifest manifest, List<AssetInfo> infos, Type type)
    {
        var mode = Mode;
        // A load made while decoding another's assets opens its bundles in its turn.
        if (!mode.Verifies || _openedAhead.Count > 0) return [];
        var wanted = infos
            .Select(i => (Info: i, Record: manifest.FindBundle(i.BundleName)!))
            .Where(x => !_bundles.ContainsKey(x.Record.FileName) && !_providers.ContainsKey((x.Record.FileName, x.Info.AssetPath, type)))
            .GroupBy(x => x.Record.FileName, StringComparer.Ordinal)
            .Select(g => (g.First().Record, Entries: g.Select(x => x.Info.AssetPath).ToArray()))
            .ToArray();
        if (wanted.Length < 2) return [];
        var opened = new BundleContent?[wanted.Length];
        var budget = new StrongBox<long>(ReadAheadBytes);
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) };
        // Whatever fails here is met again, and reported, by the ordinary open and read.
        try
        {
            Parallel.For(0, wanted.Length, options, i =>
            {
                opened[i] = mode.TryOpenCleanly(wanted[i].Record);
                opened[i]?.ReadAhead(wanted[i].Entries, budget);
            });
        }
        catch (AggregateException) { }
        var ahead = new List<(string, BundleContent)>();
        for (int i = 0; i < wanted.Length; i++)
        {
            if (opened[i] is not { } content) continue;
            _openedAhead[wanted[i].Record.FileName] = content;
            ahead.Add((wanted[i].Record.FileName, content));
        }
        return ahead;
    }

    AssetProvider ProviderFor(PackageManifest manifest, AssetInfo info, Type type)
    {
        var record = manifest.FindBundle(info.BundleName)!;
        if (_providers.TryGetValue((record.FileName, info.AssetPath, type), out var existing)) return existing;
        var bundle = OpenBundle(record);
        object asset;
        try { asset = AssetKinds.Decode(new AssetDecodeContext(Host, info, bundle.Content.Read(info.AssetPath), type, bundle.Content, bundle.Shared)); }
        catch (Exception e) when (e is not PackageException)
        {
            throw new PackageException($"cannot decode '{info.AssetPath}' as {info.AssetType}: {e.Message}", e);
        }
        var provider = new AssetProvider(info, bundle, asset);
        _providers[(record.FileName, info.AssetPath, type)] = provider;
        return provider;
    }

    LoadedBundle OpenBundle(BundleRecord record)
    {
        if (_bundles.TryGetValue(record.FileName, out var open)) return open;
        var content = _openedAhead.Remove(record.FileName, out var ahead) ? ahead : Mode.OpenBundle(record);
        var loaded = new LoadedBundle(record, content);
        _bundles[record.FileName] = loaded;
        return loaded;
    }

    void UnloadUnused(int loopCount)
    {
        for (int pass = 0; pass < Math.Max(1, loopCount); pass++)
        {
            var unused = _providers.Where(p => p.Value.RefCount <= 0).Select(p => p.Key).ToList();
            foreach (var key in unused) _providers.Remove(key);
            var held = _providers.Values.Select(p => p.Bundle.Record.FileName).ToHashSet(StringComparer.Ordinal);
            var idle = _bundles.Keys.Where(k => !held.Contains(k)).ToList();
            foreach (var key in idle)
            {
                _bundles[key].Dispose();
                _bundles.Remove(key);
            }
            if (unused.Count == 0 && idle.Count == 0) break;
        }
    }

    void UnloadAll()
    {
        Generation++;
        _providers.Clear();
        foreach (var b in _bundles.Values) b.Dispose();
        _bundles.Clear();
    }

    internal void Shutdown()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        UnloadAll();
        _mode = null;
        Manifest = null;
        Log.Info($"package '{PackageName}' destroyed");
    }

    static TimeSpan Seconds(int seconds) => TimeSpan.FromSeconds(seconds > 0 ? seconds : 60);
}
