/// <summary>
/// The system-language numbers the localisation works with and stores in the preferences; the engine
/// reports the device language by name (<c>AppInfo.SystemLanguage</c>).
/// </summary>
public enum SystemLanguage
{
    Chinese = 6,
    English = 10,
    ChineseSimplified = 40,
    ChineseTraditional = 41,
    Unknown = 42,
}
