/// <summary>One report parameter: a key and its value (a text, an integer, or what the scripts' JSON gives).</summary>
public sealed class ReportParamItem
{
    public string Key;
    public object? Value;

    public ReportParamItem(string key, object? value)
    {
        Key = key;
        Value = value;
    }
}
