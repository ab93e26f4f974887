using Tarnwick.Engine;
using Tarnwick.Engine.IO;

/// <summary>
/// A download queue for files of the CDN: requests for one name share one download, at most
/// <see cref="DownloadClientConfig.HighTaskMaxRunningCount"/> run at once and at most
/// <see cref="DownloadClientConfig.DownloadCountPerFrame"/> start per frame; every requester is called back
/// in the frame after its file finished, on the main thread.
/// </summary>
public sealed class DownloadMgr : Component
{
    static readonly PerHost<DownloadMgr?> Instances = new();

    readonly Dictionary<string, List<DownloadInfo>> dicDownloading = new(StringComparer.Ordinal);
    readonly Queue<DownloadInfo?> queToDownload = new();
    readonly Queue<DownloadInfo?> queFinishDone = new();
    DownloadClient_HttpWebRequest[]? m_DownloadClient;

    public static DownloadMgr? Get() => Instances.Value is { IsAlive: true } ? Instances.Value : null;

    protected override void Awake() => Instances.Set(SceneObject.Host, this);

    public void AddToDownloadList(DownloadInfo downloadInfo)
    {
        ArgumentNullException.ThrowIfNull(downloadInfo);
        if (dicDownloading.TryGetValue(downloadInfo.abName, out var waiting))
        {
            waiting.Add(downloadInfo);
            return;
        }
        dicDownloading[downloadInfo.abName] = [downloadInfo];
        queToDownload.Enqueue(downloadInfo);
    }

    /// <summary>True from the first request for the name until the frame its callbacks run.</summary>
    public bool IsDownloading(string fileName) => dicDownloading.ContainsKey(fileName);

    public void AddQueFinishDone(DownloadInfo? info) => queFinishDone.Enqueue(info);

    /// <summary>Number of slots busy with a download.</summary>
    public int RunningCount => m_DownloadClient?.Count(c => !c.IsDisposed) ?? 0;

    protected override void Update()
    {
        if (m_DownloadClient == null)
        {
            m_DownloadClient = new DownloadClient_HttpWebRequest[DownloadClientConfig.HighTaskMaxRunningCount];
            for (int i = 0; i < m_DownloadClient.Length; i++) m_DownloadClient[i] = new DownloadClient_HttpWebRequest();
            DownloadClientConfig.InitConfig();
        }
        ReportFinished();
        StartWaiting();
    }

    void ReportFinished()
    {
        while (queFinishDone.Count > 0)
        {
            var done = queFinishDone.Dequeue();
            if (done == null)
            {
                Log.Error("逻辑出了未知bug，请仔细检查。");
                continue;
            }
            if (!dicDownloading.Remove(done.abName, out var requesters)) continue;
            for (int i = requesters.Count - 1; i >= 0; i--)
            {
                var callback = requesters[i].callBack;
                if (callback == null) continue;
                try { callback(done.exception, done.size); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
    }

    void StartWaiting()
    {
        int started = 0;
        while (queToDownload.Count > 0 && started < DownloadClientConfig.DownloadCountPerFrame)
        {
            var slot = Array.Find(m_DownloadClient!, c => c.IsDisposed);
            if (slot == null) return;
            var info = queToDownload.Dequeue();
            if (info == null) continue;
            // Names come from callers and CDN lists: one that would leave the cache folder fails without a request.
            if (!SafePath.IsSafeRelativeName(info.abName))
            {
                info.exception = new UnauthorizedAccessException($"file name '{info.abName}' is not a safe relative path");
                info.size = 0;
                AddQueFinishDone(info);
                continue;
            }
            Utility.Init();
            string cache = Utility.GetCachePath();
            string savePath = cache + info.abName;
            if (!SafePath.IsInside(Path.GetFullPath(savePath), Path.GetFullPath(cache)))
            {
                info.exception = new UnauthorizedAccessException($"file name '{info.abName}' lies outside the cache folder");
                AddQueFinishDone(info);
                continue;
            }
            slot.Download(Utility.CDN_PATH + info.abName, savePath, info);
            started++;
        }
    }

    protected override void OnDestroy()
    {
        if (m_DownloadClient != null) foreach (var c in m_DownloadClient) c.Dispose();
        if (Instances.Of(SceneObject.Host) == this) Instances.Set(SceneObject.Host, null);
    }
}
