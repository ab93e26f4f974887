namespace Tarnwick.Platform.Assets;

public enum ClearCacheMode
{
    /// <summary>The cached bundle files the active manifest no longer uses.</summary>
    ClearUnusedBundleFiles,
    /// <summary>Every cached bundle file (and every partial download).</summary>
    ClearAllBundleFiles,
}
