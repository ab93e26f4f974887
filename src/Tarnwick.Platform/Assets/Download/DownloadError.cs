namespace Tarnwick.Platform.Assets.Download;

/// <summary>The file that used up its retries, and why its last try failed.</summary>
public readonly record struct DownloadError(string FileName, string ErrorInfo)
{
    /// <summary>When the disk is full: how many more bytes the rest of the download needs than there is room for; else 0.</summary>
    public long StorageShortBytes { get; init; }

    public bool IsStorageFull => StorageShortBytes > 0;
}
