using Tarnwick.Engine;

/// <summary>Where the queued downloader fetches from (the CDN root, ending with "/") and where it saves to.</summary>
public static class Utility
{
    public static string CDN_PATH = "";
    public static string CACHE_PATH = "";

    /// <summary>Sets the cache folder to the data folder when none is set.</summary>
    public static void Init()
    {
        if (string.IsNullOrEmpty(CACHE_PATH)) CACHE_PATH = AppInfo.PersistentDataPath + "/";
    }

    public static void SetCDN(string cdn) => CDN_PATH = cdn;

    public static string GetCachePath() => CACHE_PATH;
}
