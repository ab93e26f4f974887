using System.Collections;
using Tarnwick.Engine;
using Tarnwick.Engine.Net;

/// <summary>One download slot of the queued downloader: it fetches one file at a time into the cache.</summary>
public sealed class DownloadClient_HttpWebRequest
{
    /// <summary>Applied as the request's time-out in seconds, so a download is given up after 5000 seconds.</summary>
    public static int TimeoutMsLimit = 5000;

    string m_url = "";
    string m_savePath = "";

    /// <summary>True while the slot is free.</summary>
    public bool IsDisposed { get; private set; } = true;

    public string Url => m_url;
    public string SavePath => m_savePath;

    public void Download(string url, string savePath, DownloadInfo info)
    {
        m_url = url;
        m_savePath = savePath;
        IsDisposed = false;
        MonoEvent.Instance.StartRoutine(Run(url, savePath, info));
    }

    /// <summary>Frees the slot; a download that runs goes on and still reports.</summary>
    public void Dispose() => IsDisposed = true;

    IEnumerator Run(string url, string savePath, DownloadInfo info)
    {
        GC.Collect();
        HttpRequest? made = null;
        try { made = new HttpRequest(url) { Timeout = TimeoutMsLimit, DownloadPath = savePath }; }
        catch (UnauthorizedAccessException e) { info.exception = e; }
        string? error = info.exception?.Message;
        if (made != null)
        {
            // A cache folder outside the data folder is refused above and reported like a failed download.
            using var request = made.Send();
            yield return request;
            error = request.Error;
            info.exception = string.IsNullOrEmpty(error) ? null : new IOException(error);
            info.size = request.DownloadedBytes;
        }
        var manager = DownloadMgr.Get();
        if (manager != null) manager.AddQueFinishDone(info);
        else Log.Warning("DownloadClient: no download manager to report '" + info.abName + "' to");
        IsDisposed = true;
        if (info.exception != null) Log.Error("DownloadClient DownloadDataCompleted error: " + url + "\nerror: " + error);
    }
}
