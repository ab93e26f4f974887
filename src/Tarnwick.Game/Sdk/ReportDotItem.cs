/// <summary>A report URL for one dot index.</summary>
[Serializable]
public sealed class ReportDotItem
{
    public int DotIndex;
    public string ReportUrl = "";
    public string Desc = "";
}
