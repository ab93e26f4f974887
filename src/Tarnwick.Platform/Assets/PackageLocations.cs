using Tarnwick.Platform.Settings;

namespace Tarnwick.Platform.Assets;

/// <summary>Where packages live on this machine and which key their manifests must verify against.</summary>
public static class PackageLocations
{
    /// <summary>The settings key of the package public key (base64 SubjectPublicKeyInfo).</summary>
    public const string PublicKeySetting = "packagePublicKey";

    /// <summary>The built-in packages beside the executable (offline mode, and the base of host mode).</summary>
    public static string BuiltinRoot => Path.Combine(AppContext.BaseDirectory, PackageFiles.BuiltinFolderName);

    /// <summary>The download cache under the user's data folder.</summary>
    public static string CacheRoot(string persistentDataPath) => Path.Combine(persistentDataPath, "PackageCache");

    public static string PublicKey(InstallationSettings settings) => settings.GetString(PublicKeySetting);
}
