using System.Globalization;
using Tarnwick.Platform.Settings;
using Tarnwick.Engine;

/// <summary>Application-wide values (versions, channel, server base URL) and the paths and URLs derived from them.</summary>
public static class Console
{
    public static int version = 100000;
    public static int fixedVersion = 100000;
    public static bool DebugMode = true;
    public static bool UpdateMode = false;
    public static string ChannelId = "1";

    static readonly PerHost<string?> WebUrls = new();

    /// <summary>Server base URL; its default comes from the settings of the host's installation.</summary>
    public static string WebUrl
    {
        get => WebUrls.Value ??= InstallationSettings.Current.GetString("webUrl", "http://127.0.0.1:8080/dolgame/channel1/");
        set => WebUrls.Value = value;
    }

    internal static bool isRunLocalLua = false;
    static readonly PerHost<int> LocalAssetsChecked = new(static () => -1);

    /// <summary>-1 until the host's run has looked; then 1 when its local asset copy was complete, else 0.</summary>
    internal static int localIsHasAssets { get => LocalAssetsChecked.Value; set => LocalAssetsChecked.Value = value; }

    public static string PlatformName => AppInfo.Platform switch
    {
        RuntimePlatform.Android => "Android",
        RuntimePlatform.IPhonePlayer => "iOS",
        _ => "WebGL",
    };

    public static string ConfigUrl => WebUrl + PlatformName + "/config.txt";
    public static string LocalConfigPath => Util.DataPath + "config.txt";
    public static string AssetUpdateUrl => WebUrl + PlatformName + "/res/";
    public static string AssetLocalPath => Util.DataPath;
    public static string AppContentPath => Util.AppContentPath();

    /// <summary>Name of the older layout's manifest file, a setting of that layout.</summary>
    internal static string LegacyManifestName => InstallationSettings.Current.GetString("legacyManifestName", "StreamingAssets");

    /// <summary>Whether the older layout's local asset copy is complete; computed once per run.</summary>
    public static bool LocalIsHasAssets
    {
        get
        {
            if (localIsHasAssets == -1)
            {
                string root = AssetLocalPath;
                bool complete = Directory.Exists(root) && Directory.Exists(root + "lua/")
                                && File.Exists(root + "files.txt") && File.Exists(root + LegacyManifestName);
                localIsHasAssets = complete ? 1 : 0;
            }
            return localIsHasAssets == 1;
        }
    }

    public static bool IsRunLocalLua => AppInfo.IsEditor && isRunLocalLua;

    /// <summary>"major.minor.patch": major is v / fixedVersion, the rest splits into minor (thousands) and patch.</summary>
    public static string ToVersionString(int v)
    {
        int unit = fixedVersion > 0 ? fixedVersion : 100000;
        int rest = Math.Abs(v % unit);
        return string.Format(CultureInfo.InvariantCulture, "{0}.{1}.{2}", v / unit, rest / 1000, rest % 1000);
    }
}
