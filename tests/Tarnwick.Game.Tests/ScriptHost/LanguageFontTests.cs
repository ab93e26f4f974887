/*
 * Checks that LanguageManager.CurFontAsset holds the font named for the language in force. The
 * constructor writes two font assets into a package folder, installs it and hands the host both
 * names. Each test then reads, changes or replaces the current font and runs frames so that a load
 * can finish. The language and the current font are static on LanguageManager, so a test works on
 * whatever was last set there.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Assets;
using Tarnwick.Platform.Assets;
using Tarnwick.Testing;

namespace Tarnwick.Game.Tests.ScriptHost;

/// <summary>The rich-text font of the current language, loaded by name from a built package's font folder.</summary>
public sealed class LanguageFontTests : IDisposable
{
    readonly ScriptHostFixture _f = new();

    public LanguageFontTests()
    {
        // Two font assets of one font file, told apart by their point size.
        string content = Path.Combine(_f.Test.Folder, "pkg-content");
        string fonts = Path.Combine(content, "Assets", "AssetsPackage", "OutPut", "Font", "FontMat");
        Directory.CreateDirectory(fonts);
        File.Copy(Path.Combine(RepositoryPaths.Content, "Fonts", "DejaVuSans.ttf"), Path.Combine(fonts, "DejaVuSans.ttf"));
        File.WriteAllText(Path.Combine(fonts, "ZhFont.fontasset"), """{ "font": "DejaVuSans.ttf", "pointSize": 40 }""");
        File.WriteAllText(Path.Combine(fonts, "EnFont.fontasset"), """{ "font": "DejaVuSans.ttf", "pointSize": 28 }""");
        Sdk.OfflineTestPackage.Install(content, _f.Test.Folder);
        _f.Host.FontData = new LanguageFontData { zh_font = "ZhFont", en_font = "EnFont" };
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The first read starts the load; up to ten frames follow, with a new read after each, until a
    /// font is there. The result is null if none came, so a failed load ends in a failed assertion
    /// and not an endless wait.
    /// </summary>
    RichTextFontAsset? Current()
    {
        var font = LanguageManager.CurFontAsset;
        for (int i = 0; i < 10 && font == null; i++)
        {
            _f.Test.Host.RunFrames(1);
            font = LanguageManager.CurFontAsset;
        }
        return font;
    }

    [Fact]
    public void The_font_of_the_language_loads_on_first_read_and_again_on_a_change_of_language()
    {
        Preferences.SetInt(LanguageManager.LANGUAGE_TYPE_KEY, (int)SystemLanguage.ChineseSimplified);
        Assert.Equal(SystemLanguage.ChineseSimplified, LanguageManager.CurLanguageType);
        var zh = Current();
        Assert.Equal("ZhFont", zh?.Name);
        Assert.Equal(40f, zh!.PointSize);

        LanguageManager.ChangeLanguageType(SystemLanguage.English);
        _f.Test.Host.RunFrames(2);
        // Read directly and not through Current, so the change of language must itself have
        // brought the font within two frames.
        var en = LanguageManager.CurFontAsset;
        Assert.Equal("EnFont", en?.Name);
        Assert.Equal(28f, en!.PointSize);
        Assert.Empty(_f.Test.Errors);
    }

    [Fact]
    public void The_current_font_of_that_name_stays_a_missing_one_arrives_as_none_and_no_name_loads_nothing()
    {
        // Shares the English font's name but has size 12, not 28, so Assert.Same fails if the
        // package's EnFont is loaded over it.
        var mine = new RichTextFontAsset("EnFont", new Font("DejaVuSans", File.ReadAllBytes(Path.Combine(RepositoryPaths.Content, "Fonts", "DejaVuSans.ttf"))), 12, 0, 0, []);
        LanguageManager.CurFontAsset = mine;
        LanguageManager.LoadCurFontAsset("EnFont");
        _f.Test.Host.RunFrames(2);
        Assert.Same(mine, LanguageManager.CurFontAsset);

        LanguageManager.LoadCurFontAsset(null);
        _f.Test.Host.RunFrames(2);
        Assert.Same(mine, LanguageManager.CurFontAsset);
        Assert.Empty(_f.Test.Errors);

        // Comes after the check for no errors because this load is expected to log one.
        LanguageManager.LoadCurFontAsset("NoSuchFont");
        _f.Test.Host.RunFrames(2);
        Assert.NotEmpty(_f.Test.Errors);
        // It arrived as none: the next read finds no current font and loads the language's own.
        Assert.Equal("ZhFont", Current()?.Name);
    }
}
