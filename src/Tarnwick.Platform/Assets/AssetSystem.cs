using Tarnwick.Engine;

namespace Tarnwick.Platform.Assets;

/// <summary>
/// The asset-package manager: packages by name, the default package, and the per-frame update that
/// advances every running operation (downloads, loads, game operations) on the main thread.
/// </summary>
public static class AssetSystem
{
    static readonly Dictionary<string, AssetPackage> Packages = new(StringComparer.Ordinal);
    static readonly List<PackageOperation> Running = [];
    static readonly List<PackageOperation> Added = [];
    static bool _updating;

    public static bool Initialized { get; private set; }

    /// <summary>The package that loads without a package name go to (set by the patch flow).</summary>
    public static AssetPackage? DefaultPackage { get; private set; }

    /// <summary>Starts the manager and hooks it to the running engine host (again after a host change).</summary>
    public static void Initialize()
    {
        EngineBridge.Attach();
        if (Initialized) return;
        Initialized = true;
        Log.Info("Asset system initialized");
    }

    public static bool ContainsPackage(string packageName) => Packages.ContainsKey(packageName);

    /// <summary>The package of that name, or null (a package being destroyed is never handed out).</summary>
    public static AssetPackage? TryGetPackage(string packageName) => Packages.GetValueOrDefault(packageName);

    public static AssetPackage GetPackage(string packageName) =>
        TryGetPackage(packageName) ?? throw new PackageException($"package '{packageName}' does not exist");

    public static AssetPackage CreatePackage(string packageName)
    {
        if (!SafeNames.IsSafeToken(packageName)) throw new PackageException($"'{packageName}' is not a usable package name");
        if (Packages.ContainsKey(packageName)) throw new PackageException($"package '{packageName}' already exists");
        var package = new AssetPackage(packageName);
        Packages.Add(packageName, package);
        return package;
    }

    public static void SetDefaultPackage(AssetPackage package)
    {
        ArgumentNullException.ThrowIfNull(package);
        DefaultPackage = package;
    }

    /// <summary>
    /// Frees the name at once and unloads the package's assets; the returned operation completes on the
    /// next update. A missing package completes at once.
    /// </summary>
    public static DestroyPackageOperation DestroyPackageAsync(string packageName)
    {
        var package = TryGetPackage(packageName);
        if (package != null)
        {
            Packages.Remove(packageName);
            if (DefaultPackage == package) DefaultPackage = null;
        }
        var op = new DestroyPackageOperation(package);
        Run(op);
        return op;
    }

    /// <summary>Runs a game operation: its start step now, its update step each frame until it is done.</summary>
    public static void StartOperation(GameOperation operation)
    {
        ArgumentNullException.ThrowIfNull(operation);
        Run(operation);
    }

    internal static void Run(PackageOperation operation)
    {
        operation.EnsureStarted();
        if (operation.IsDone) return;
        if (_updating) Added.Add(operation);
        else Running.Add(operation);
    }

    /// <summary>Once per frame: advances every running operation in the order it was started.</summary>
    public static void Update()
    {
        _updating = true;
        try
        {
            for (int i = 0; i < Running.Count; i++)
                if (!Running[i].Step()) Running[i] = null!;
            Running.RemoveAll(o => o == null);
        }
        finally
        {
            _updating = false;
            Running.AddRange(Added);
            Added.Clear();
        }
    }

    /// <summary>Aborts every operation and drops every package (shutdown, and between tests).</summary>
    public static void Destroy()
    {
        foreach (var op in Running.Concat(Added).ToArray()) op.AbortOperation();
        Running.Clear();
        Added.Clear();
        foreach (var p in Packages.Values) p.Shutdown();
        Packages.Clear();
        DefaultPackage = null;
        Initialized = false;
        EngineBridge.Detach();
    }
}
