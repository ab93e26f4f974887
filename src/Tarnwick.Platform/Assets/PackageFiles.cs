namespace Tarnwick.Platform.Assets;

/// <summary>Names of a package's files on the CDN, in the built-in copy and in the cache (one place).</summary>
public static class PackageFiles
{
    /// <summary>Holds the current version token of the package, nothing else.</summary>
    public static string VersionFile(string packageName) => packageName + ".version";

    public static string ManifestFile(string packageName, string version) => $"{packageName}_{version}.manifest.json";

    public static string SignatureFile(string packageName, string version) => ManifestFile(packageName, version) + ".sig";

    /// <summary>Folder beside the executable that holds the built-in copy of every package.</summary>
    public const string BuiltinFolderName = "BuiltinPackages";
}
