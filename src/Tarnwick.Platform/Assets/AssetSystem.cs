using Tarnwick.Engine;

namespace Tarnwick.Platform.Assets;

/// <summary>
/// The asset-package manager as the game calls it: each call goes to the current host's
/// <see cref="AssetPackages"/>, so every host has packages, a default package and operations of its own.
/// </summary>
public static class AssetSystem
{
    static AssetPackages Current => AssetPackages.Of(EngineHost.RequireCurrent());

    public static bool Initialized => EngineHost.Current is { } host && AssetPackages.Of(host).Initialized;

    /// <summary>The package that loads without a package name go to (set by the patch flow).</summary>
    public static AssetPackage? DefaultPackage => EngineHost.Current is { } host ? AssetPackages.Of(host).DefaultPackage : null;

    /// <summary>Starts the current host's manager and hooks it into that host's frame.</summary>
    public static void Initialize() => Current.Initialize();

    public static bool ContainsPackage(string packageName) => Current.ContainsPackage(packageName);

    /// <summary>The package of that name, or null (a package being destroyed is never handed out).</summary>
    public static AssetPackage? TryGetPackage(string packageName) => Current.TryGetPackage(packageName);

    public static AssetPackage GetPackage(string packageName) => Current.GetPackage(packageName);

    public static AssetPackage CreatePackage(string packageName) => Current.CreatePackage(packageName);

    public static void SetDefaultPackage(AssetPackage package) => Current.SetDefaultPackage(package);

    /// <summary>
    /// Frees the name at once and unloads the package's assets; the returned operation completes on the
    /// next update. A missing package completes at once.
    /// </summary>
    public static DestroyPackageOperation DestroyPackageAsync(string packageName) => Current.DestroyPackageAsync(packageName);

    /// <summary>Runs a game operation: its start step now, its update step each frame until it is done.</summary>
    public static void StartOperation(GameOperation operation)
    {
        ArgumentNullException.ThrowIfNull(operation);
        Current.Run(operation);
    }

    internal static void Run(PackageOperation operation) => Current.Run(operation);

    /// <summary>Advances every running operation of the current host (its frame does this once per frame).</summary>
    public static void Update() => Current.Update();

    /// <summary>Aborts every operation of the current host and drops its packages.</summary>
    public static void Destroy() => Current.Destroy();
}
