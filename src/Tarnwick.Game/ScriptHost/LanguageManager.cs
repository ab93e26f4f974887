using Tarnwick.Engine;
using Tarnwick.Engine.Assets;

/// <summary>
/// The current language (kept in the device preferences), its change notifications, the font name for it,
/// and the mapping of image names between the two image languages ("zh_" and "en_" prefixes).
/// </summary>
public static class LanguageManager
{
    /// <summary>What one engine host knows of its language.</summary>
    sealed class State
    {
        public SystemLanguage CurLanguageType = SystemLanguage.Unknown;
        public RichTextFontAsset? CurFontAsset;
        public readonly List<Action> OnLanageChange = new();
    }

    static readonly PerHost<State> States = new(static () => new State());
    static State S => States.Value;

    /// <summary>The package folder of the rich-text font assets.</summary>
    const string FontFolder = "OutPut/Font/FontMat";

    /// <summary>The integer preference that stores the language.</summary>
    public const string LANGUAGE_TYPE_KEY = "language_type_key";

    public const string ZH = "zh_";
    public const string EN = "en_";

    /// <summary>Called, in order, after every language change.</summary>
    public static List<Action> OnLanageChange => S.OnLanageChange;

    /// <summary>The current language; resolved from the preference (or the device language, then stored) on first use.</summary>
    public static SystemLanguage CurLanguageType
    {
        get
        {
            if (S.CurLanguageType != SystemLanguage.Unknown) return S.CurLanguageType;
            int stored = Preferences.GetInt(LANGUAGE_TYPE_KEY, -1);
            if (stored == -1)
            {
                stored = (int)(AppInfo.SystemLanguage switch
                {
                    nameof(SystemLanguage.English) => SystemLanguage.English,
                    nameof(SystemLanguage.ChineseTraditional) => SystemLanguage.ChineseTraditional,
                    _ => SystemLanguage.ChineseSimplified,
                });
                Preferences.SetInt(LANGUAGE_TYPE_KEY, stored);
            }
            S.CurLanguageType = (SystemLanguage)stored;
            return S.CurLanguageType;
        }
    }

    /// <summary>Stores the language, makes it current and tells every subscriber.</summary>
    public static void ChangeLanguageType(SystemLanguage type)
    {
        Preferences.SetInt(LANGUAGE_TYPE_KEY, (int)type);
        S.CurLanguageType = type;
        LoadCurFontAsset(GetCurFontAssetName());
        foreach (var callback in OnLanageChange.ToArray())
        {
            // One broken subscriber must not keep the others on the old language.
            try { callback(); }
            catch (Exception e) { Log.Error("语言切换回调失败", e); }
        }
    }

    /// <summary>The font asset name for the current language; none while the Lua host has no font record.</summary>
    public static string? GetCurFontAssetName()
    {
        var font = XLuaManager.HasInstance ? XLuaManager.Instance.FontData : null;
        if (font == null) return null;
        return S.CurLanguageType == SystemLanguage.English ? font.en_font : font.zh_font;
    }

    /// <summary>Loads the rich-text font asset of that name, unless it is the current one already; it becomes current when it arrives.</summary>
    public static void LoadCurFontAsset(string? name)
    {
        if (S.CurFontAsset is { IsAlive: true } current && current.Name == name) return;
        // Without a font record there is no name to load; asking the package for none would only log an error.
        if (string.IsNullOrEmpty(name)) return;
        AssetsManager.Instance.LoadTmpFontAssetAsync(FontFolder, name, font => S.CurFontAsset = font);
    }

    /// <summary>The rich-text font of the current language (none while it is still loading).</summary>
    public static RichTextFontAsset? CurFontAsset
    {
        get
        {
            if (S.CurFontAsset == null) LoadCurFontAsset(GetCurFontAssetName());
            return S.CurFontAsset;
        }
        set => S.CurFontAsset = value;
    }

    public static void RegisterChangeEvent(Action callback) => OnLanageChange.Add(callback);

    public static void UnRegisterChangeEvent(Action callback) => OnLanageChange.Remove(callback);

    public static string? ReadLanguageById(string? lanId, IReadOnlyList<string>? args = null) =>
        XLuaManager.Instance.ReadLanguageById(lanId, args);

    /// <summary>The image language a sprite name says by its prefix: Chinese for "zh_", English for "en_", else unknown.</summary>
    public static SystemLanguage GetImageLanguageType(string name) =>
        name.StartsWith(ZH, StringComparison.Ordinal) ? SystemLanguage.ChineseSimplified
        : name.StartsWith(EN, StringComparison.Ordinal) ? SystemLanguage.English
        : SystemLanguage.Unknown;

    /// <summary>The sprite-name prefix of a language: "en_" for English, "zh_" for every other language.</summary>
    public static string GetImageTypeStrByType(SystemLanguage type) => type == SystemLanguage.English ? EN : ZH;
}
