/// <summary>A header added to every post made with one settings instance.</summary>
[Serializable]
public sealed class ReportDotHttpHeaderItem
{
    public string Key = "";
    public string Value = "";
}
