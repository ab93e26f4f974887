/// <summary>
/// The parameter sets of the reports and the script-signed reports. The base set comes from the
/// default settings only; the launcher set adds the fixed server, role, time and sort values.
/// </summary>
public static class ReportDotTools
{
    /// <summary>The clock of the report times; tests fix it.</summary>
    static readonly Tarnwick.Engine.PerHost<TimeProvider> Clocks = new(static () => TimeProvider.System);

    public static TimeProvider Clock { get => Clocks.Value; set => Clocks.Value = value; }

    /// <summary>A new launcher parameter list from the default settings (none without them).</summary>
    public static List<ReportParamItem>? GetTapTapBuilder() =>
        ReportDotManager.Instance.DefaultSettings is { } settings ? LauncherParams(settings) : null;

    internal static List<ReportParamItem> BaseParams(ReportDotSettings settings) =>
    [
        new("appid", settings.AppId),
        new("game_sign", settings.GameSign),
        new("game_name", settings.GameName),
        new("game_client", settings.GameClient),
        new("game_channel", settings.GameChannel),
        new("sdk_platform", settings.SdkPlatform),
    ];

    internal static List<ReportParamItem> LauncherParams(ReportDotSettings settings)
    {
        long now = Clock.GetUtcNow().ToUnixTimeSeconds();
        var list = BaseParams(settings);
        list.Add(new("game_server_id", 0));
        list.Add(new("game_server", ""));
        list.Add(new("role_id", 0));
        list.Add(new("role_name", ""));
        list.Add(new("time", now));
        list.Add(new("event_time", now));
        list.Add(new("event_sort", 150));
        return list;
    }

    /// <summary>The scripts' parameters signed with the default settings' secret, posted at the index.</summary>
    public static void SendReport(int index, string jsonParams)
    {
        var manager = ReportDotManager.Instance;
        if (manager.DefaultSettings is not { } settings) return;
        manager.SendReport(index, ScriptBody(jsonParams, settings.AppSecret));
    }

    /// <summary>
    /// The scripts' parameters signed with the game settings' secret, posted on the default path like
    /// every script report (the default settings' switch, headers and URL first).
    /// </summary>
    public static void SendReportGame(int index, string jsonParams)
    {
        var manager = ReportDotManager.Instance;
        if (manager.GameReportSettings is not { } settings)
        {
            Tarnwick.Engine.Log.Error(ReportDotManager.NoGameSettingsError);
            return;
        }
        manager.SendReport(index, ScriptBody(jsonParams, settings.AppSecret));
    }

    /// <summary>Throws, before anything is posted, for a text that is not a JSON object or holds a key that is not an XML name.</summary>
    internal static string ScriptBody(string jsonParams, string secret) =>
        ReportSigner.SignedBody(ReportParamJson.Parse(jsonParams), secret);
}
