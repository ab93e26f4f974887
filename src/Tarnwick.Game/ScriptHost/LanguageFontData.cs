/// <summary>The font record of the scripts: the font asset for English and the one for every other language.</summary>
public class LanguageFontData
{
    public int id;
    public string? zh_font;
    public string? en_font;
}
