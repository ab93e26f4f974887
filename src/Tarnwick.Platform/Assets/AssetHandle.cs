using Tarnwick.Platform.Assets.Download;

namespace Tarnwick.Platform.Assets;

/// <summary>
/// The result of one load by location: status, error, the loaded object, blocking completion, the
/// completion event, instantiation and release. An asynchronous load completes in a later update; a
/// blocking wait completes it inside the call.
/// </summary>
public class AssetHandle : PackageOperation
{
    private protected readonly AssetPackage Package;
    private protected readonly int Generation;
    bool _released;
    // Set while this load waits for its bundle to be fetched again; the first error is kept for the report.
    ResourceDownloaderOperation? _refetch;
    string? _firstError;

    internal AssetHandle(AssetPackage package, string location, Type requestedType)
    {
        Package = package;
        Location = location;
        RequestedType = requestedType;
        Generation = package.Generation;
    }

    public string Location { get; }
    public Type RequestedType { get; }

    /// <summary>The manifest's record of the asset, once found.</summary>
    public AssetInfo? AssetInfo { get; private protected set; }

    /// <summary>The loaded object (of whatever kind the asset is), or null.</summary>
    public object? AssetObject { get; private protected set; }

    /// <summary>False once released, or once the package has unloaded everything.</summary>
    public bool IsValid => !_released && Generation == Package.Generation && !Package.IsDestroyed;

    /// <summary>True when the object was loaded, is still held, and came from a verified package.</summary>
    public bool IsFromVerifiedPackage => IsDone && Status == OperationStatus.Succeeded && AssetObject != null && IsValid && Package.IsVerified;

    public T? GetAssetObject<T>() where T : class => AssetObject as T;

    /// <summary>A copy of the loaded object under <paramref name="parent"/> (templates), or a clone (text assets); null when there is nothing to copy.</summary>
    public object? InstantiateSync(object? parent = null)
    {
        WaitForCompletion();
        return AssetObject == null || !IsValid ? null : AssetInstantiation.Instantiate(AssetObject, parent);
    }

    /// <summary>The copy is made when the load completes; the returned operation carries it.</summary>
    public InstantiateOperation InstantiateAsync(object? parent = null)
    {
        var op = new InstantiateOperation(this, parent);
        Package.Run(op);
        return op;
    }

    /// <summary>Gives the asset back; the package can unload it once no handle holds it.</summary>
    public void Release()
    {
        if (_released) return;
        _released = true;
        if (IsDone && Generation == Package.Generation) ReleaseProviders();
    }

    protected override void OnUpdate()
    {
        if (_released || !IsValid) { Fail(_released ? "handle was released" : "package was unloaded"); return; }
        if (_refetch != null)
        {
            if (!_refetch.IsDone) return;
            var done = _refetch;
            _refetch = null;
            if (done.Status != OperationStatus.Succeeded)
            {
                Fail($"{_firstError}; fetching it again failed: {done.Error}");
                return;
            }
        }
        try { Load(); }
        catch (BundleUnavailableException e) when (_firstError == null && Package.Refetch(e.Bundle) is { } refetch)
        {
            // A damaged or vanished cached bundle heals within this load: fetched again, then one more try.
            _firstError = e.Message;
            _refetch = refetch;
            return;
        }
        catch (PackageException e)
        {
            Fail(_firstError == null ? e.Message : $"{_firstError}; fetched again, it still cannot be opened: {e.Message}");
            return;
        }
        Succeed();
    }

    /// <summary>A blocking load that has to fetch its bundle again waits for that download too.</summary>
    public override void WaitForCompletion()
    {
        EnsureStarted();
        while (!IsDone)
        {
            _refetch?.WaitForCompletion();
            Step();
        }
    }

    private protected virtual void Load()
    {
        var (info, provider) = Package.Acquire(Location, RequestedType);
        AssetInfo = info;
        AssetObject = provider.Asset;
        Providers = [provider];
    }

    private protected Loading.AssetProvider[] Providers = [];

    void ReleaseProviders()
    {
        foreach (var p in Providers) p.RefCount--;
        Providers = [];
    }

    public override string ToString() => $"{GetType().Name}({Location}, {Status})";
}
