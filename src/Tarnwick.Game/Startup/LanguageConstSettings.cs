using Tarnwick.Engine;

/// <summary>The boot texts of the built-in resources; the Chinese column is the one shown.</summary>
public class LanguageConstSettings : SettingsAsset
{
    public List<LanguageConstItem> languageList = new();

    /// <summary>The Chinese text of the first item with the key (exact match), or "".</summary>
    public string Get(string key)
    {
        foreach (var item in languageList)
            if (item.key == key) return item.chinese;
        return "";
    }
}
