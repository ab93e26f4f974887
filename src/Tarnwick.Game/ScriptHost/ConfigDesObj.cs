/// <summary>One text of the language table: its id and its Chinese and English texts (may hold "{0}" placeholders).</summary>
public class ConfigDesObj
{
    public string? id;
    public string? zh_cn;
    public string? en_us;
}
