using Tarnwick.Engine;
using Tarnwick.Engine.Templates;

namespace Tarnwick.Platform.Assets;

/// <summary>
/// The asset-package manager of one engine host: its packages by name, the default package, and the
/// operations it advances once per frame (downloads, loads, game operations) on the main thread.
/// <see cref="AssetSystem"/> is the static face of the current host's manager.
/// </summary>
public sealed class AssetPackages : IDisposable
{
    readonly EngineHost _host;
    readonly Dictionary<string, AssetPackage> _packages = new(StringComparer.Ordinal);
    readonly List<PackageOperation> _running = [];
    readonly List<PackageOperation> _added = [];
    readonly Ticker _ticker;
    bool _updating;
    bool _hooked;

    AssetPackages(EngineHost host)
    {
        _host = host;
        _ticker = new Ticker(this);
    }

    /// <summary>The manager of a host, made on first use.</summary>
    public static AssetPackages Of(EngineHost host) => host.Owned(static h => new AssetPackages(h));

    /// <summary>The host whose packages these are.</summary>
    internal EngineHost Host => _host;

    sealed class Ticker(AssetPackages owner) : IFrameSystem
    {
        public void Tick() => owner.Update();
    }

    public bool Initialized { get; private set; }

    /// <summary>The package that loads without a package name go to (set by the patch flow).</summary>
    public AssetPackage? DefaultPackage { get; private set; }

    /// <summary>Starts the manager: its update joins the host's frame and templates load their asset fields through it.</summary>
    public void Initialize()
    {
        if (!_hooked)
        {
            _host.AddSystem(FramePhase.Systems, _ticker, SystemOrder.AssetPackages);
            TemplateAssets.SetResolver(_host, ResolveTemplateAsset);
            _hooked = true;
        }
        if (Initialized) return;
        Initialized = true;
        Log.Info("Asset system initialized");
    }

    public bool ContainsPackage(string packageName) => _packages.ContainsKey(packageName);

    /// <summary>The package of that name, or null (a package being destroyed is never handed out).</summary>
    public AssetPackage? TryGetPackage(string packageName) => _packages.GetValueOrDefault(packageName);

    public AssetPackage GetPackage(string packageName) =>
        TryGetPackage(packageName) ?? throw new PackageException($"package '{packageName}' does not exist");

    public AssetPackage CreatePackage(string packageName)
    {
        if (!SafeNames.IsSafeToken(packageName)) throw new PackageException($"'{packageName}' is not a usable package name");
        if (_packages.ContainsKey(packageName)) throw new PackageException($"package '{packageName}' already exists");
        var package = new AssetPackage(this, packageName);
        _packages.Add(packageName, package);
        return package;
    }

    public void SetDefaultPackage(AssetPackage package)
    {
        ArgumentNullException.ThrowIfNull(package);
        DefaultPackage = package;
    }

    /// <summary>
    /// Frees the name at once and unloads the package's assets; the returned operation completes on the
    /// next update. A missing package completes at once.
    /// </summary>
    public DestroyPackageOperation DestroyPackageAsync(string packageName)
    {
        var package = TryGetPackage(packageName);
        if (package != null)
        {
            _packages.Remove(packageName);
            if (DefaultPackage == package) DefaultPackage = null;
        }
        var op = new DestroyPackageOperation(package);
        Run(op);
        return op;
    }

    internal void Run(PackageOperation operation)
    {
        operation.EnsureStarted();
        if (operation.IsDone) return;
        if (_updating) _added.Add(operation);
        else _running.Add(operation);
    }

    /// <summary>Once per frame: advances every running operation in the order it was started.</summary>
    public void Update()
    {
        _updating = true;
        try
        {
            for (int i = 0; i < _running.Count; i++)
                if (!_running[i].Step()) _running[i] = null!;
            _running.RemoveAll(o => o == null);
        }
        finally
        {
            _updating = false;
            _running.AddRange(_added);
            _added.Clear();
        }
    }

    /// <summary>Aborts every operation and drops every package (shutdown).</summary>
    public void Destroy()
    {
        foreach (var op in _running.Concat(_added).ToArray()) op.AbortOperation();
        _running.Clear();
        _added.Clear();
        foreach (var p in _packages.Values) p.Shutdown();
        _packages.Clear();
        DefaultPackage = null;
        Initialized = false;
        if (_hooked)
        {
            _host.RemoveSystem(FramePhase.Systems, _ticker);
            TemplateAssets.SetResolver(_host, null);
            _hooked = false;
        }
    }

    void IDisposable.Dispose() => Destroy();

    /// <summary>An asset field of a template: a blocking load from the default package, held for as long as the template lives.</summary>
    object? ResolveTemplateAsset(string location, Type type)
    {
        var package = DefaultPackage;
        if (package == null)
        {
            Log.Warning($"Template asset '{location}' skipped: no default package");
            return null;
        }
        var handle = package.LoadAssetAsync(location, type);
        handle.WaitForCompletion();
        if (handle.Status != OperationStatus.Succeeded) Log.Warning($"Template asset '{location}' not loaded: {handle.Error}");
        return handle.AssetObject;
    }
}
