/*
 * Checks how LanguageManager settles on a language, stores it and announces changes, and how names
 * map to language prefixes. The language is resolved when CurLanguageType is read, from the stored
 * preference or else from the device, so the tests set up both before that first read. Results are
 * checked through the manager and through the number it leaves in Preferences.
 */
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests.ScriptHost;

public sealed class LanguageManagerTests : IDisposable
{
    readonly ScriptHostFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// A stored preference wins over the device: English with 41 stored stays ChineseTraditional.
    /// Without one the device decides, and a language outside the three, such as French, ends as
    /// ChineseSimplified with 40 stored.
    /// </summary>
    public static TheoryData<string, int?, SystemLanguage, int> Resolutions => new()
    {
        // device language, stored preference, current language, preference afterwards
        { "English", null, SystemLanguage.English, 10 },
        { "ChineseTraditional", null, SystemLanguage.ChineseTraditional, 41 },
        { "ChineseSimplified", null, SystemLanguage.ChineseSimplified, 40 },
        { "French", null, SystemLanguage.ChineseSimplified, 40 },
        { "English", 41, SystemLanguage.ChineseTraditional, 41 },
        { "ChineseSimplified", 10, SystemLanguage.English, 10 },
    };

    [Theory]
    [MemberData(nameof(Resolutions))]
    public void The_language_comes_from_the_preference_or_else_the_device(string device, int? stored, SystemLanguage current, int after)
    {
        _f.Test.Host.App.SystemLanguage = device;
        // With null the key stays unset, which is the case where the device language counts.
        if (stored is int s) Preferences.SetInt(LanguageManager.LANGUAGE_TYPE_KEY, s);
        // This read must come before the next check, because it resolves the language and writes
        // the preference.
        Assert.Equal(current, LanguageManager.CurLanguageType);
        Assert.Equal(after, Preferences.GetInt(LanguageManager.LANGUAGE_TYPE_KEY, -1));
    }

    /// <summary>
    /// The prefix match is case-sensitive, so "ZH_title" and "En_title" count as Unknown, just like
    /// a name without a prefix.
    /// </summary>
    public static TheoryData<string, SystemLanguage> ImageLanguages => new()
    {
        { "zh_title", SystemLanguage.ChineseSimplified },
        { "en_title", SystemLanguage.English },
        { "title", SystemLanguage.Unknown },
        { "ZH_title", SystemLanguage.Unknown },
        { "En_title", SystemLanguage.Unknown },
    };

    [Theory]
    [MemberData(nameof(ImageLanguages))]
    public void Sprite_names_tell_their_language_by_prefix(string name, SystemLanguage language) =>
        Assert.Equal(language, LanguageManager.GetImageLanguageType(name));

    [Theory]
    [InlineData(SystemLanguage.English, "en_")]
    [InlineData(SystemLanguage.ChineseSimplified, "zh_")]
    [InlineData(SystemLanguage.ChineseTraditional, "zh_")]
    [InlineData(SystemLanguage.Unknown, "zh_")]
    public void Every_language_but_English_uses_the_Chinese_prefix(SystemLanguage language, string prefix) =>
        Assert.Equal(prefix, LanguageManager.GetImageTypeStrByType(language));

    [Fact]
    public void Changing_the_language_stores_it_and_tells_every_subscriber_even_after_a_broken_one()
    {
        var heard = new List<string>();
        // Registered ahead of the other subscriber, so that one is reached only if the exception
        // does not end the round of calls.
        LanguageManager.RegisterChangeEvent(() => throw new InvalidOperationException("broken"));
        Action second = () => heard.Add("second " + LanguageManager.CurLanguageType);
        LanguageManager.RegisterChangeEvent(second);
        LanguageManager.ChangeLanguageType(SystemLanguage.English);
        LanguageManager.UnRegisterChangeEvent(second);
        LanguageManager.ChangeLanguageType(SystemLanguage.ChineseSimplified);
        // One entry only, since the second subscriber was removed before the change to Chinese.
        Assert.Equal(["second English"], heard);
        Assert.Equal(40, Preferences.GetInt(LanguageManager.LANGUAGE_TYPE_KEY, -1));
        // The broken subscriber stays registered and throws at both changes, which gives two
        // logged errors.
        Assert.Equal(2, _f.Test.Errors.Count());
    }

    [Fact]
    public void The_font_name_follows_the_resolved_language_only()
    {
        Assert.Null(LanguageManager.GetCurFontAssetName());
        _f.Host.FontData = new LanguageFontData { zh_font = "zh_font", en_font = "en_font" };
        Preferences.SetInt(LanguageManager.LANGUAGE_TYPE_KEY, 10);
        Assert.Equal("zh_font", LanguageManager.GetCurFontAssetName()); // nothing has resolved the language yet
        // The read itself matters and its value is dropped: it resolves the language from the
        // stored 10, after which the English font name is returned.
        _ = LanguageManager.CurLanguageType;
        Assert.Equal("en_font", LanguageManager.GetCurFontAssetName());
    }
}
