using Tarnwick.Engine;

/// <summary>Where the queued downloader fetches from (the CDN root, ending with "/") and where it saves to.</summary>
public static class Utility
{
    static readonly PerHost<string> CdnPaths = new(static () => "");
    static readonly PerHost<string> CachePaths = new(static () => "");

    /// <summary>Each host downloads from its own CDN into its own cache.</summary>
    public static string CDN_PATH { get => CdnPaths.Value; set => CdnPaths.Value = value; }
    public static string CACHE_PATH { get => CachePaths.Value; set => CachePaths.Value = value; }

    /// <summary>Sets the cache folder to the data folder when none is set.</summary>
    public static void Init()
    {
        if (string.IsNullOrEmpty(CACHE_PATH)) CACHE_PATH = AppInfo.PersistentDataPath + "/";
    }

    public static void SetCDN(string cdn) => CDN_PATH = cdn;

    public static string GetCachePath() => CACHE_PATH;
}
