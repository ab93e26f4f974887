/// <summary>One request for a file of the CDN, and, once it is downloaded, the outcome.</summary>
public sealed class DownloadInfo
{
    /// <summary>The file's path below the CDN root; requests with the same name share one download.</summary>
    public string abName = "";

    /// <summary>Called once with the error (none on success) and the bytes received.</summary>
    public Action<Exception?, long>? callBack;

    public long size;
    public Exception? exception;
}
