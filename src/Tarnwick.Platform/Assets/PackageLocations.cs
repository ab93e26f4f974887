using Tarnwick.Engine;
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

    /// <summary>
    /// The settings key of a file holding the public key, for development keys that live outside the
    /// repository; a relative path is below the user's data folder. <see cref="PublicKeySetting"/> wins.
    /// </summary>
    public const string PublicKeyFileSetting = "packagePublicKeyFile";

    /// <summary>The key manifests must verify against; empty when none is configured or its file cannot be read.</summary>
    public static string PublicKey(InstallationSettings settings)
    {
        string key = settings.GetString(PublicKeySetting);
        if (key.Length > 0) return key;
        string file = settings.GetString(PublicKeyFileSetting);
        if (file.Length == 0) return "";
        string path = PublicKeyFile(file);
        try { return File.ReadAllText(path).Trim(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"package public key file '{path}' cannot be read: {e.Message}");
            return "";
        }
    }

    /// <summary>Where a <see cref="PublicKeyFileSetting"/> value points.</summary>
    public static string PublicKeyFile(string setting) =>
        Path.GetFullPath(Path.IsPathRooted(setting) ? setting : Path.Combine(AppState.DefaultDataFolder(), setting));
}
