namespace App;

/// <summary>Classifies a server version against the local one: nothing to do, an asset update, or a new application package.</summary>
public class AppVersionCheck
{
    public enum VersionState
    {
        Error = 0,
        None = 1,
        UpateAssets = 2,
        UpdatePackage = 3,
    }

    public VersionState versionState { get; set; }

    public AppVersionCheck(int serverVersion, int localVersion)
    {
        // A negative server version means the server's configuration gave none: that is no reason to replace the application.
        if (serverVersion < 0)
        {
            versionState = VersionState.Error;
            return;
        }
        if (localVersion < Console.version) localVersion = Console.version;
        int generation = Console.fixedVersion > 0 ? Console.fixedVersion : 100000;
        versionState = serverVersion == localVersion ? VersionState.None
            : serverVersion / generation == localVersion / generation ? VersionState.UpateAssets
            : VersionState.UpdatePackage;
    }
}
