/// <summary>One boot text: its key and its Chinese and English texts.</summary>
[Serializable]
public class LanguageConstItem
{
    public string key = "";
    public string chinese = "";
    public string english = "";
}
