/*
 * Gathers the stateless helpers that scripts and the launcher call for paths, parsing, time, scene
 * lookups, digests, files and logging. Content paths start from one trimmed streaming-assets
 * folder, and the numeric platform code from GetRunPlatform picks their form. Clearing, file
 * digests and text reads and writes pass the path through AppFolders.Resolve before touching the
 * disk, but differ in how a refusal reaches the caller. The only state declared here is the
 * per-host listener list for the show-log switch, whose value itself lives in GameStartSettting.
 */
using System.Globalization;
using System.Net.NetworkInformation;
using System.Security.Cryptography;
using System.Text;
using Tarnwick.Engine;

/// <summary>Static helpers for the scripts and the launcher: paths, numbers, time, lookups, digests, files, logging.</summary>
public static class Util
{
    // ---- paths -------------------------------------------------------------------------------------

    static string StreamingAssets => AppInfo.StreamingAssetsPath.TrimEnd('/', '\\');

    /// <summary>The read-only content folder of the platform, followed by "/".</summary>
    public static string DataPath => StreamingAssets + "/";

    /// <summary>
    /// Built from the application's data path, whereas DataPath starts from the streaming-assets
    /// path. The Android form is a URL into the package and not a directory, so Directory and File
    /// calls cannot use it.
    /// </summary>
    public static string AppContentPath() => AppInfo.Platform switch
    {
        RuntimePlatform.Android => "jar:file://" + AppInfo.DataPath + "!/assets/",
        RuntimePlatform.IPhonePlayer => AppInfo.DataPath + "/Raw/",
        _ => AppInfo.DataPath + "/StreamingAssets/",
    };

    /// <summary>
    /// Android gets the plain folder and every other platform a file URI. The slash is added before
    /// conversion because ToFileUri keeps a trailing one, so a file name can be appended directly.
    /// </summary>
    public static string AppContentPathWWW() => GetRunPlatform() switch
    {
        2 => StreamingAssets + "/",
        _ => AppFolders.ToFileUri(StreamingAssets + "/"),
    };

    public static string GetRelativePath()
    {
        // The editor is tested first and answers from the project's working directory, so the
        // result there depends on where the process was started.
        if (AppInfo.IsEditor)
            return AppFolders.ToFileUri(Directory.GetCurrentDirectory().Replace('\\', '/') + "/Assets/StreamingAssets/");
        if (AppInfo.IsMobile) return "file:///" + DataPath;
        return AppFolders.ToFileUri(StreamingAssets + "/");
    }

    /// <summary>A URI for a file in the content folder; desktop paths become well-formed file URIs.</summary>
    public static string LocalPathForWWW(string fileName) => GetRunPlatform() switch
    {
        3 => "file:///" + DataPath + fileName,
        2 => "file:" + DataPath + fileName,
        _ => AppFolders.ToFileUri(DataPath + fileName),
    };

    /// <summary>
    /// Returns the path of a content file, or "" when none is found. extName is handed to
    /// Directory.GetFiles as its search pattern, so it takes the form "*.txt".
    /// </summary>
    public static string FilePath(string fileName, string extName)
    {
        if (File.Exists(DataPath + fileName)) return DataPath + fileName;
        // The fallback below lists directories, which the Android jar URL does not allow.
        if (GetRunPlatform() == 2) return "";
        string root = AppContentPath();
        if (!Directory.Exists(root)) return "";
        // Looks exactly one level down: files directly in the root or in deeper folders are not
        // matched here. The name comparison is case-sensitive, and the first match wins.
        foreach (var dir in Directory.GetDirectories(root))
            foreach (var file in Directory.GetFiles(dir, extName))
            {
                string p = file.Replace('\\', '/');
                if (p[(p.LastIndexOf('/') + 1)..] == fileName) return p;
            }
        return "";
    }

    /// <summary>
    /// The path helpers above switch on these numbers (2 for Android, 3 for iOS), so renumbering a
    /// platform means changing them too.
    /// </summary>
    public static int GetRunPlatform() => AppInfo.Platform switch
    {
        RuntimePlatform.WebGLPlayer => 0,
        RuntimePlatform.WindowsPlayer or RuntimePlatform.WSAPlayerX86 or RuntimePlatform.WSAPlayerX64 => 1,
        RuntimePlatform.Android => 2,
        RuntimePlatform.IPhonePlayer => 3,
        RuntimePlatform.OSXEditor or RuntimePlatform.WindowsEditor => 5,
        _ => 4,
    };

    /// <summary>Deletes every file and subfolder of a folder (inside the application's folders); the folder stays.</summary>
    public static void ClearDirectory(string path)
    {
        // A refused path throws here, before anything is deleted.
        string full = AppFolders.Resolve(path);
        if (!Directory.Exists(full)) return;
        foreach (var f in Directory.GetFiles(full)) File.Delete(f);
        foreach (var d in Directory.GetDirectories(full)) Directory.Delete(d, recursive: true);
    }

    public static void ClearDataPath() => ClearDirectory(DataPath);

    // ---- show-log switch ---------------------------------------------------------------------------

    public static bool IsShowLog => GameStartSettting.Instance?.ShowLog ?? false;

    /// <summary>Sets the switch and lets the launcher show or hide the log console at once.</summary>
    public static void SetShowLogValue(bool value)
    {
        if (GameStartSettting.Instance != null) GameStartSettting.Instance.ShowLog = value;
        // Runs after the assignment, so a listener that reads IsShowLog sees the new value.
        // Without a settings component the value is dropped, yet listeners still run.
        ReporterListeners.Value?.Invoke();
    }

    static readonly PerHost<Action?> ReporterListeners = new();

    /// <summary>The launcher of the host listens here to apply the show-log switch to its log console.</summary>
    internal static event Action? ReporterStateChanged
    {
        add => ReporterListeners.Value += value;
        remove => ReporterListeners.Value -= value;
    }

    // ---- numbers -----------------------------------------------------------------------------------

    public static int Int(object o) => o is string s ? int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture) : Convert.ToInt32(o, CultureInfo.InvariantCulture);

    /// <summary>
    /// Text must be a whole number: "12.5" throws, while a double 12.5 is rounded half to even and
    /// gives 12. Null gives 0.
    /// </summary>
    public static long Long(object o) => o is string s ? long.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture) : Convert.ToInt64(o, CultureInfo.InvariantCulture);

    public static float Float(object o)
    {
        float f = o is string s ? float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture) : Convert.ToSingle(o, CultureInfo.InvariantCulture);
        // Keeps two decimals, with exact halves going to the even digit: 0.125 becomes 0.12 and
        // 0.375 becomes 0.38.
        return (float)Math.Round((double)f, 2, MidpointRounding.ToEven);
    }

    /// <summary>
    /// Argument types choose the overload: Random(0, 1) draws integers, and a single float argument
    /// selects the float version.
    /// </summary>
    public static int Random(int min, int max) => RandomSource.Range(min, max);

    public static float Random(float min, float max) => RandomSource.Range(min, max);

    /// <summary>
    /// Keeps what follows the last underscore: "a_b_12" gives "12", "12" stays as it is, and "a_"
    /// gives "".
    /// </summary>
    public static string? Uid(string? uid)
    {
        if (uid == null) return null;
        int i = uid.LastIndexOf('_');
        return i < 0 ? uid : uid[(i + 1)..];
    }

    // ---- time --------------------------------------------------------------------------------------

    public static long GetTime() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>
    /// Rounds to the nearest millisecond where GetTime drops the fraction, so at 1000.7 ms this
    /// gives 1001 and GetTime 1000.
    /// </summary>
    public static double GetTimeStamp() => Math.Round((DateTimeOffset.UtcNow - DateTimeOffset.UnixEpoch).TotalMilliseconds, MidpointRounding.ToEven);

    // ---- scene objects -----------------------------------------------------------------------------

    static Transform? TransformOf(object? o) => o switch
    {
        SceneObject so when so.IsAlive => so.Transform,
        Component c when c.IsAlive => c.Transform,
        _ => null,
    };

    public static SceneObject? Child(object? go, string subnode) => TransformOf(go)?.Find(subnode)?.SceneObject;

    /// <summary>
    /// Searches from the parent, so an object without one yields null, as does a dead or
    /// unsupported argument.
    /// </summary>
    public static SceneObject? Peer(object? go, string subnode) => TransformOf(go)?.Parent?.Find(subnode)?.SceneObject;

    public static void ClearChild(Transform? go)
    {
        if (go == null || !go.IsAlive) return;
        // Counts down so that a child leaving the list cannot shift the indexes still to be
        // visited.
        for (int i = go.ChildCount - 1; i >= 0; i--) EngineObject.Destroy(go.GetChild(i).SceneObject);
    }

    public static void ClearMemory() => GC.Collect();

    // ---- network -----------------------------------------------------------------------------------

    public static bool NetAvailable => NetworkInterface.GetIsNetworkAvailable();

    /// <summary>A desktop reaches the network through a local link (Wi-Fi or cable).</summary>
    public static bool IsWifi => NetAvailable;

    public static int CheckNetWork() => !NetAvailable ? 1 : 2;

    // ---- digests -----------------------------------------------------------------------------------

    public static string md5(string source) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(source)));

    public static string md5file(string file)
    {
        try
        {
            using var stream = File.OpenRead(AppFolders.Resolve(file));
            return Convert.ToHexStringLower(MD5.HashData(stream));
        }
        catch (Exception e)
        {
            // Every failure, a refused path included, surfaces as IOException with the cause kept
            // inside, so callers need only one catch.
            throw new IOException("md5file() fail, error:" + e.Message, e);
        }
    }

    // ---- files -------------------------------------------------------------------------------------

    public static string? GetFileText(string path) =>
        ExistingFile(path) is { } full ? File.ReadAllText(full) : null;

    /// <summary>
    /// A missing or refused file gives null, an empty file an empty array.
    /// </summary>
    public static string[]? GetFileTextList(string path) =>
        ExistingFile(path) is { } full ? File.ReadAllLines(full) : null;

    /// <summary>
    /// The full path of an existing file inside the application's folders; otherwise the path is logged as
    /// wrong and there is nothing to read (a path outside the folders is answered the same way, unread).
    /// </summary>
    static string? ExistingFile(string path)
    {
        string? full = null;
        // Only exceptions about the path itself are swallowed; full then stays null and the call
        // ends in the logged error below.
        try { full = AppFolders.Resolve(path); }
        catch (Exception e) when (e is UnauthorizedAccessException or ArgumentException or NotSupportedException or PathTooLongException) { }
        if (full != null && File.Exists(full)) return full;
        LogError("文件路径错误:" + path);
        return null;
    }

    /// <summary>
    /// Unlike GetFileText, a missing file gives null without a log entry, and a refused path
    /// throws.
    /// </summary>
    public static string? ReadString(string path)
    {
        string full = AppFolders.Resolve(path);
        return File.Exists(full) ? File.ReadAllText(full) : null;
    }

    public static void SaveString(string path, string content)
    {
        string full = AppFolders.Resolve(path);
        // Null content is stored as an empty file, which ReadString later returns as "" and not as
        // null.
        Tarnwick.Engine.Storage.AtomicFile.WriteAllText(full, content ?? "");
    }

    // ---- logging -----------------------------------------------------------------------------------

    public static void Log(string str) => Tarnwick.Engine.Log.Info(str);
    public static void LogWarning(string str) => Tarnwick.Engine.Log.Warning(str);
    public static void LogError(string str) => Tarnwick.Engine.Log.Error(str);
}
