namespace Tarnwick.Platform.Assets.Download;

/// <summary>The file that used up its retries, and why its last try failed.</summary>
public readonly record struct DownloadError(string FileName, string ErrorInfo);
