namespace Tarnwick.Engine;

/// <summary>Application facts: platform, folders, language and frame settings of the current host.</summary>
public static class AppInfo
{
    static AppState S => EngineHost.Current?.App ?? AppState.Default;

    public static RuntimePlatform Platform => S.Platform;
    public static bool IsEditor => S.Platform is RuntimePlatform.WindowsEditor or RuntimePlatform.OSXEditor or RuntimePlatform.LinuxEditor;
    public static bool IsMobile => S.Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    /// <summary>The user's data folder for this application (caches, preferences, downloads).</summary>
    public static string PersistentDataPath => S.PersistentDataPath;

    /// <summary>The content folder (the sample game's content/): resources, scripts, art.</summary>
    public static string ContentPath => S.ContentPath;

    /// <summary>The read-only folder shipped beside the executable (the built-in package copy lives here).</summary>
    public static string StreamingAssetsPath => S.StreamingAssetsPath;

    /// <summary>The folder the application's data sits in (the executable's folder on the desktop).</summary>
    public static string DataPath => S.DataPath;

    /// <summary>The system's language, e.g. "Chinese", "ChineseSimplified", "English".</summary>
    public static string SystemLanguage => S.SystemLanguage;

    public static string Version => S.Version;

    public static int TargetFrameRate { get => S.TargetFrameRate; set => S.TargetFrameRate = value; }
    public static bool RunInBackground { get => S.RunInBackground; set => S.RunInBackground = value; }
    /// <summary>Screen sleep timeout; a no-op on the desktop but kept for callers that set it.</summary>
    public static int SleepTimeout { get => S.SleepTimeout; set => S.SleepTimeout = value; }
    public static bool IsPlaying => EngineHost.Current is { IsRunning: true };
    public static bool IsFocused => S.Focused;

    /// <summary>The room left on the disk of the data folder.</summary>
    public static IO.IStorageSpace Storage => S.Storage;

    /// <summary>Asks the host to end after the current frame.</summary>
    public static void Quit() => EngineHost.Current?.RequestQuit();
}

/// <summary>The values behind <see cref="AppInfo"/> for one host; tests set them through the options.</summary>
public sealed class AppState
{
    internal static readonly AppState Default = new();

    public RuntimePlatform Platform { get; set; } = DetectPlatform();
    public string PersistentDataPath { get; set; } = DefaultDataFolder();
    public string ContentPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");
    public string StreamingAssetsPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
    public string DataPath { get; set; } = AppContext.BaseDirectory.TrimEnd('/', '\\');
    public string SystemLanguage { get; set; } = DetectLanguage();
    public string Version { get; set; } = "1.0.0";
    public int TargetFrameRate { get; set; } = 60;
    public bool RunInBackground { get; set; } = true;
    public int SleepTimeout { get; set; }
    public IO.IStorageSpace Storage { get; set; } = IO.DiskSpace.Instance;
    public bool Focused { get; set; } = true;

    public static RuntimePlatform DetectPlatform() =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    public static string DefaultDataFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Tarnwick");

    static string DetectLanguage()
    {
        var c = System.Globalization.CultureInfo.CurrentUICulture;
        if (c.TwoLetterISOLanguageName == "zh")
            return c.Name.Contains("Hant", StringComparison.Ordinal) || c.Name is "zh-TW" or "zh-HK" ? "ChineseTraditional" : "ChineseSimplified";
        return string.IsNullOrEmpty(c.Name) || c.Name == "iv" ? "English" : c.EnglishName.Split(' ')[0];
    }
}
