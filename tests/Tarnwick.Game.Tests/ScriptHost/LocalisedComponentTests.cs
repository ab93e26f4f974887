/*
 * Exercises the components that follow the language: LanguageWordId and LanguageWordStr fill a
 * Text from the script word tables, and LanguageTexture exchanges an Image's sprite. The
 * constructor enters the game with those tables and selects Chinese, so each test starts from
 * Chinese and most then switch to English and look at the result. The sprite test also builds its
 * own asset package, because its images are loaded by name.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Assets;
using Tarnwick.Engine.Imaging;
using Tarnwick.Engine.Ui;
using Tarnwick.Platform.Assets;

namespace Tarnwick.Game.Tests.ScriptHost;

public sealed class LocalisedComponentTests : IDisposable
{
    readonly ScriptHostFixture _f = new();

    public LocalisedComponentTests()
    {
        // Scripts go in before EnterGame, which needs a main table with an init function; the word
        // tables are put in front of it in the same chunk.
        _f.Scripts(("Main/main", GameScripts.Tables + "main = { init = function() end }"));
        _f.Host.EnterGame(_f.Launcher);
        LanguageManager.ChangeLanguageType(SystemLanguage.ChineseSimplified);
    }

    public void Dispose() => _f.Dispose();

    static Text Label(string name = "label") => new SceneObject(name, typeof(RectTransform)).AddComponent<Text>();

    [Fact]
    public void A_word_id_label_shows_its_text_with_arguments_and_follows_language_changes()
    {
        var label = Label();
        LanguageWordId.SetLanguage(label, "pair", ["3", "5"]);
        Assert.Equal("3/5", label.Value);
        LanguageManager.ChangeLanguageType(SystemLanguage.English);
        Assert.Equal("3 of 5", label.Value);

        // The static call above left a LanguageWordId on the label's object. Setting an id on it
        // without arguments drops 3 and 5, so the English text shows its bare placeholders.
        var plain = label.SceneObject.GetComponent<LanguageWordId>()!;
        plain.SetLanguage("pair");
        Assert.Equal("{0} of {1}", label.Value);
    }

    [Fact]
    public void A_disabled_word_id_misses_changes_until_it_is_enabled_again()
    {
        var label = Label();
        LanguageWordId.SetLanguage(label, "hello", ["x"]);
        var word = label.SceneObject.GetComponent<LanguageWordId>()!;
        // While disabled, the component leaves the Chinese text in place. Enabling it fetches the
        // text for the language now in force and fills in the argument x it still holds.
        word.Enabled = false;
        LanguageManager.ChangeLanguageType(SystemLanguage.English);
        Assert.Equal("你好 x", label.Value);
        word.Enabled = true;
        Assert.Equal("Hello x", label.Value);
    }

    [Fact]
    public void A_word_id_without_a_label_says_so()
    {
        var word = new SceneObject("lonely").AddComponent<LanguageWordId>();
        word.SetLanguage("hello");       // no label yet: nothing happens
        // Sets the id directly, so that RefreshText goes looking for a Text and logs an error
        // ending in the object's name.
        word._LanguageId = "hello";
        word.RefreshText();
        Assert.Contains("没有找到文本组件 ： Tarnwick.Engine.Ui.Text ---->> lonely", _f.Test.Errors);
    }

    [Fact]
    public void A_word_str_label_takes_its_text_once_at_creation()
    {
        var obj = new SceneObject("inactive", typeof(RectTransform));
        // Kept inactive while it is put together, so the text is taken at SetActive(true), when
        // _LanguageId is already set.
        obj.SetActive(false);
        var label = obj.AddComponent<Text>();
        obj.AddComponent<LanguageWordStr>()._LanguageId = "hello";
        obj.SetActive(true);
        Assert.Equal("你好 {0}", label.Value);
        LanguageManager.ChangeLanguageType(SystemLanguage.English);
        Assert.Equal("你好 {0}", label.Value);
    }

    /// <summary>
    /// Each row holds a sprite name, the current language and the expected new name, where null
    /// means nothing to load. Both forms of Chinese use zh_. The prefix is matched by case, so
    /// ZH_title is left alone, and a later zh_ inside the name is replaced as well, as in
    /// zh_btn_zh_ok.
    /// </summary>
    public static TheoryData<string, SystemLanguage, string?> Swaps => new()
    {
        { "zh_title", SystemLanguage.English, "en_title" },
        { "en_title", SystemLanguage.ChineseSimplified, "zh_title" },
        { "en_title", SystemLanguage.ChineseTraditional, "zh_title" },
        { "zh_title", SystemLanguage.ChineseTraditional, "zh_title" }, // reloaded under the same name
        { "zh_title", SystemLanguage.ChineseSimplified, null },
        { "en_title", SystemLanguage.English, null },
        { "title", SystemLanguage.English, null },
        { "ZH_title", SystemLanguage.English, null },
        { "zh_btn_zh_ok", SystemLanguage.English, "en_btn_en_ok" },
    };

    [Theory]
    [MemberData(nameof(Swaps))]
    public void Sprite_names_swap_their_prefix_for_the_current_language(string name, SystemLanguage current, string? swapped) =>
        Assert.Equal(swapped, LanguageTexture.SwappedName(name, current));

    [Fact]
    public void A_language_texture_loads_the_other_languages_sprite_from_the_package()
    {
        string content = Path.Combine(_f.Test.Folder, "pkg");
        string folder = Path.Combine(content, "Assets/AssetsPackage/ArtsBase/Alats/language");
        Directory.CreateDirectory(folder);
        // The pixel buffers hold four bytes a pixel: 2 × 2 × 4 = 16 here and 3 × 3 × 4 = 36 for
        // the English sprite.
        File.WriteAllBytes(Path.Combine(folder, "zh_title.png"), PngEncoder.Encode(2, 2, new byte[16]));
        File.WriteAllBytes(Path.Combine(folder, "en_title.png"), PngEncoder.Encode(3, 3, new byte[36]));
        // The asset system is restarted before DefaultPackage is created. The steps after it must
        // keep their order, since the manifest update needs the version string that the request
        // before it returns.
        AssetSystem.Destroy();
        AssetSystem.Initialize();
        var package = AssetSystem.CreatePackage("DefaultPackage");
        package.InitializeAsync(new EditorSimulateParameters(content)).WaitForCompletion();
        var version = package.RequestPackageVersionAsync();
        version.WaitForCompletion();
        package.UpdatePackageManifestAsync(version.PackageVersion).WaitForCompletion();
        AssetSystem.SetDefaultPackage(package);
        // Asynchronous loading is turned off because the assertions below run no frames and expect
        // the sprite at once.
        new SceneObject("Settings").AddComponent<GameStartSettting>().AsyncLoadInEditor = false;

        var zh = AssetsManager.Instance.LoadSprite("ArtsBase/Alats/language", "zh_title").Item1!;
        var obj = new SceneObject("banner", typeof(RectTransform));
        // Inactive until the Image has its Chinese sprite, so LanguageTexture starts with a name
        // it can judge. In Chinese zh_title stays; the switch to English then brings en_title.
        obj.SetActive(false);
        obj.AddComponent<Image>().Sprite = zh;
        obj.AddComponent<LanguageTexture>();
        obj.SetActive(true);
        Assert.Equal("zh_title", obj.GetComponent<Image>()!.Sprite!.Name);
        LanguageManager.ChangeLanguageType(SystemLanguage.English);
        Assert.Equal("en_title", obj.GetComponent<Image>()!.Sprite!.Name);
    }
}
