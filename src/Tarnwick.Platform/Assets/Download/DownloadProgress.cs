namespace Tarnwick.Platform.Assets.Download;

/// <summary>Progress of a downloader: files and bytes, totals first. Bytes already on disk from an earlier try count as done.</summary>
public readonly record struct DownloadProgress(int TotalDownloadCount, int CurrentDownloadCount, long TotalDownloadBytes, long CurrentDownloadBytes);
