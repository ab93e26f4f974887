using System.Collections;
using System.Text;
using Tarnwick.Engine;
using Tarnwick.Engine.Net;
using Tarnwick.Platform.Settings;

/// <summary>
/// Posts report-dot bodies over HTTP, each as its own routine: the URL for the dot index, the
/// configured headers exactly as written, the body as raw UTF-8. Holds the built-in default settings
/// and the game's settings. Nothing is queued, retried or stored; a destroyed manager aborts its posts
/// without calling anyone back.
/// </summary>
public sealed class ReportDotManager : Component
{
    public const string ObjectName = "ReportDotManager";
    public const string DefaultSettingsName = "ReportDotSettings";
    public const string NoGameSettingsError = "埋点上报失败：未找到埋点配置！";
    public const string FailPost = "FailPost";
    const string ReportReturn = "埋点上报返回：";
    const string NoRequestError = "埋点上报失败：无法创建 HTTP 请求（没有这个埋点序号的上报地址）";
    const string RequestErrorLabel = "HTTP 请求错误：";

    static readonly PerHost<ReportDotManager?> Instances = new();

    readonly List<Task> _inFlight = [];

    /// <summary>The installation setting that holds the report secret, so no secret ships in the resource.</summary>
    public const string SecretSetting = "reportSecret";

    /// <summary>The installation setting that, when present, switches the default settings' posting on or off.</summary>
    public const string EnabledSetting = "reportEnabled";

    public static ReportDotManager Instance
    {
        get
        {
            if (IsAliveObject(Instances.Value)) return Instances.Value!;
            var holder = new SceneObject(ObjectName);
            holder.MarkPersistent();
            Instances.Value = holder.AddComponent<ReportDotManager>();
            return Instances.Value;
        }
    }

    public ReportDotSettings? DefaultSettings { get; private set; }

    public ReportDotSettings? GameReportSettings { get; set; }

    protected override void Awake() => LoadDefaultSettings();

    /// <summary>The creation step as the scripts see it: loads the built-in settings again.</summary>
    public void LoadDefaultSettings()
    {
        var settings = Resources.LoadSettings<ReportDotSettings>(DefaultSettingsName);
        var installation = InstallationSettings.Current;
        if (settings != null)
        {
            string secret = installation.GetString(SecretSetting);
            if (secret.Length > 0) settings.AppSecret = secret;
            settings.IsReport = installation.GetBool(EnabledSetting, settings.IsReport);
        }
        DefaultSettings = settings;
    }

    protected override void OnDestroy()
    {
        if (Instances.Of(SceneObject.Host) == this) Instances.Set(SceneObject.Host, null);
    }

    /// <summary>
    /// Loads the game's analytics settings from the asset package (folder <paramref name="url"/> under
    /// the package root). A failed load leaves no game settings, also when some were loaded before.
    /// </summary>
    public void LoadGameReportSettings(string url)
    {
        var handle = AssetsManager.Instance.LoadAssetAsync<ReportDotSettings>(url, "", loaded => GameReportSettings = loaded);
        if (handle == null) GameReportSettings = null;
    }

    public void SendReport(int reportIndex, string reportData) =>
        SendReport(reportIndex, reportData, LogReturn);

    public void SendReport(int reportIndex, string reportData, Action<string>? callback) =>
        StartPost(DefaultSettings, DefaultSettings, GameReportSettings, reportIndex, reportData, callback);

    public void SendGameReport(int reportIndex, string reportData) =>
        SendGameReport(reportIndex, reportData, LogReturn);

    /// <summary>A post with the game settings' switch and headers; its URL is looked up as on the default path.</summary>
    public void SendGameReport(int reportIndex, string reportData, Action<string>? callback)
    {
        if (GameReportSettings == null)
        {
            Log.Error(NoGameSettingsError);
            return;
        }
        StartPost(GameReportSettings, DefaultSettings, GameReportSettings, reportIndex, reportData, callback);
    }

    public void SendReportByJson(int index, string jsonParams) => ReportDotTools.SendReport(index, jsonParams);

    public void SendReportGameByJson(int index, string jsonParams) => ReportDotTools.SendReportGame(index, jsonParams);

    static void LogReturn(string text) => Log.Info(ReportReturn + text);

    void StartPost(ReportDotSettings? switchAndHeaders, ReportDotSettings? firstUrls, ReportDotSettings? otherUrls,
        int reportIndex, string reportData, Action<string>? callback)
    {
        if (switchAndHeaders is not { IsReport: true }) return;
        var row = firstUrls?.GetReportUrlItem(reportIndex) ?? otherUrls?.GetReportUrlItem(reportIndex);
        if (row == null || !Uri.TryCreate(row.ReportUrl, UriKind.Absolute, out var url) || url.Scheme is not ("http" or "https"))
        {
            Log.Error(NoRequestError);
            return;
        }
        StartRoutine(Post(url, switchAndHeaders.HttpHeader, reportData ?? "", callback));
    }

    IEnumerator Post(Uri url, List<ReportDotHttpHeaderItem> headers, string reportData, Action<string>? callback)
    {
        // No content type of its own: a "Content-Type" row gives one, written as configured.
        using var request = new HttpRequest(url.ToString(), "POST") { Body = Encoding.UTF8.GetBytes(reportData) };
        foreach (var (key, value) in HeadersToSend(headers)) request.SetRequestHeader(key, value);
        request.Send();
        Track(request.Completion);
        yield return request;

        if (request.Result == HttpResult.Success)
        {
            callback?.Invoke(request.Text ?? "");
            yield break;
        }
        Log.Warning(RequestErrorLabel + request.Error);
        callback?.Invoke(FailPost);
    }

    /// <summary>
    /// The header rows in list order without empty keys; a later row with the same name replaces the
    /// earlier value in its place. A value HTTP cannot carry (a line break, a character outside ASCII)
    /// would fail the whole post, so that row is skipped with a warning naming only the key.
    /// </summary>
    static List<(string Key, string Value)> HeadersToSend(List<ReportDotHttpHeaderItem> rows)
    {
        var result = new List<(string Key, string Value)>();
        foreach (var row in rows)
        {
            if (row == null || string.IsNullOrEmpty(row.Key)) continue;
            string value = row.Value ?? "";
            if (!IsHeaderName(row.Key) || !IsHeaderValue(value))
            {
                Log.Warning("埋点上报：请求头 " + row.Key + " 无法发送，已跳过");
                continue;
            }
            int at = result.FindIndex(h => string.Equals(h.Key, row.Key, StringComparison.OrdinalIgnoreCase));
            if (at >= 0) result[at] = (result[at].Key, value);
            else result.Add((row.Key, value));
        }
        return result;
    }

    static bool IsHeaderName(string text)
    {
        foreach (char c in text)
            if (c <= ' ' || c > '~' || c == ':') return false;
        return true;
    }

    static bool IsHeaderValue(string text)
    {
        foreach (char c in text)
            if ((c < ' ' && c != '\t') || c > '~') return false;
        return true;
    }

    void Track(Task task)
    {
        lock (_inFlight) _inFlight.Add(task);
        task.ContinueWith(t => { lock (_inFlight) _inFlight.Remove(t); }, TaskScheduler.Default);
    }

    /// <summary>Completes when every post started so far has its answer (the routines pick them up on the next frame).</summary>
    internal Task WhenAnswered()
    {
        lock (_inFlight) return Task.WhenAll(_inFlight.ToArray());
    }
}
