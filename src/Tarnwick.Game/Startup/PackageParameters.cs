using Tarnwick.Engine;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Settings;

/// <summary>
/// The initialise parameters of a package per play mode, with the desktop's folders: the content folder
/// for editor simulation, the built-in copy beside the executable, the cache under the user's data folder.
/// The manifest's public key is a setting of the installation.
/// </summary>
public static class PackageParameters
{
    public static string BuiltinRoot => PackageLocations.BuiltinRoot;
    public static string CacheRoot => PackageLocations.CacheRoot(AppInfo.PersistentDataPath);
    static string PublicKey => PackageLocations.PublicKey(InstallationSettings.Current);

    /// <summary>The parameters for the mode, or null for a mode that has none (custom).</summary>
    public static InitializeParameters? For(PlayMode mode, string packageName, Func<string> hostServerUrl)
    {
        switch (mode)
        {
            case PlayMode.EditorSimulation:
                return new EditorSimulateParameters(AppInfo.ContentPath);
            case PlayMode.Offline:
                return new OfflineParameters(BuiltinRoot, PublicKey);
            case PlayMode.Host:
                {
                    string main = hostServerUrl(), fallback = hostServerUrl();
                    var remote = new FsmInitializePackage.RemoteServices(main, fallback);
                    string? builtin = GameStartSettting.Instance?.HostLocalAsset == true ? BuiltinRoot : null;
                    return new HostParameters(remote, CacheRoot, builtin, PublicKey) { Storage = AppInfo.Storage };
                }
            case PlayMode.Web:
                return new WebParameters(new FsmInitializePackage.RemoteServices(hostServerUrl(), hostServerUrl()), PublicKey);
            default:
                return null;
        }
    }
}
