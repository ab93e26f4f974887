/// <summary>
/// Analytics settings: the posting switch, the application id and secret, the report URL per dot
/// index, the headers of every post and the values of the base parameter set.
/// </summary>
[Serializable]
public sealed class ReportDotSettings : Tarnwick.Engine.SettingsAsset
{
    public bool IsReport;
    public string AppId = "";
    public string AppSecret = "";
    public List<ReportDotItem> ReportList = [];
    public List<ReportDotHttpHeaderItem> HttpHeader = [];
    public string GameSign = "";
    public string GameName = "";
    public int GameClient;
    public int GameChannel;
    public string SdkPlatform = "";

    /// <summary>The first row for the dot index, or null.</summary>
    public ReportDotItem? GetReportUrlItem(int index)
    {
        foreach (var item in ReportList)
            if (item != null && item.DotIndex == index) return item;
        return null;
    }
}
