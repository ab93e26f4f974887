/*
 * Exercises the asset manager's blocking and callback loads against a small offline package built
 * afresh for each test. The constructor writes source files under the host's folder, installs them
 * as a package, adds the settings component and clears the log, so error checks see just what the
 * test caused. Tests then compare the returned asset, the handle's status and location, and the
 * logged errors. AsyncLoadInEditor decides on most platforms whether a callback comes inside the
 * call or after a frame, so tests either switch it off or run a frame before checking results.
 */
using System.Numerics;
using System.Text;
using Tarnwick.Engine;
using Tarnwick.Engine.Assets;
using Tarnwick.Engine.Imaging;
using Tarnwick.Platform.Assets;
using Tarnwick.Testing;

namespace Tarnwick.Game.Tests.Assets;

public sealed class AssetsManagerTests : IDisposable
{
    readonly TestHost _t = new();
    readonly GameStartSettting _settings;

    public AssetsManagerTests()
    {
        // The tree is chosen to make mix-ups visible. Main/main.txt exists under both roots with
        // different text, "language" is both an image and a folder, the panel has a non-default
        // position and scale, and Mixed holds an image between two texts.
        string content = Path.Combine(_t.Folder, "pkg-content");
        void Write(string path, byte[] data)
        {
            string full = Path.Combine(content, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, data);
        }
        void Text(string path, string text) => Write(path, Encoding.UTF8.GetBytes(text));
        // Four bytes per pixel, all zero; the tests look at the kind of object loaded and not at
        // its picture.
        byte[] Png(int w, int h) => PngEncoder.Encode(w, h, new byte[w * h * 4]);

        Text("Assets/LuaScripts/Main/main.txt", "print('script root')");
        Text("Assets/AssetsPackage/Main/main.txt", "asset root");
        Text("Assets/AssetsPackage/Config/texts.txt", "hello");
        Write("Assets/AssetsPackage/ArtsBase/Alats/language.png", Png(4, 4));
        Write("Assets/AssetsPackage/ArtsBase/Alats/language/zh.png", Png(2, 2));
        Write("Assets/AssetsPackage/UI/Textures/bg.png", Png(3, 3));
        Text("Assets/AssetsPackage/UI/Panel/Panel.prefab",
            """{ "name": "Panel", "components": [ { "type": "Transform", "localPosition": [5, 6, 7], "localScale": [2, 2, 2] } ], "children": [ { "name": "Title" } ] }""");
        Text("Assets/AssetsPackage/Mixed/a.txt", "a");
        Write("Assets/AssetsPackage/Mixed/b.png", Png(1, 1));
        Text("Assets/AssetsPackage/Mixed/c.txt", "c");

        // Installing must follow the writes, since the package is made from the files present in
        // the content folder.
        Sdk.OfflineTestPackage.Install(content, _t.Folder);
        _settings = new SceneObject("Settings").AddComponent<GameStartSettting>();
        // Drops anything logged during setup, because several tests compare the complete error
        // list.
        _t.ClearLogs();
    }

    public void Dispose() => _t.Dispose();

    static AssetsManager M => AssetsManager.Instance;

    /// <summary>
    /// The loads are wrapped in functions because the theory data is made without the test's
    /// instance. M is read when the test calls the function, after the constructor has prepared the
    /// host and package.
    /// </summary>
    public static TheoryData<string, Func<AssetHandle?>> Locations => new()
    {
        { "Assets/AssetsPackage/ArtsBase/Alats/language", () => M.LoadSprite("ArtsBase/Alats/language", "").Item2 },
        { "Assets/AssetsPackage/ArtsBase/Alats/language", () => M.LoadSprite("ArtsBase/Alats/language", null!).Item2 },
        { "Assets/AssetsPackage/ArtsBase/Alats/language/zh", () => M.LoadSprite("ArtsBase/Alats/language", "zh").Item2 },
        { "Assets/LuaScripts/Main/main", () => M.LoadTextAsset("Main/main").Item2 },
        { "Assets/AssetsPackage/Main/main", () => M.LoadTextAssetAsync("Main/main") },
        { "Assets/LuaScripts/Main/main", () => M.LoadLuaTextAssetStrAsync("Main/main") },
        { "Other/Root/x/y", () => M.LoadTextAsync("x", "y", null, "Other/Root") },
        { "Assets/AssetsPackage//Config///texts", () => M.LoadText("/Config/", "/texts").Item2 },
        { "Assets/AssetsPackage/UI/Panel/Panel", () => M.LoadGameObject("UI/Panel", "Panel").Item2 },
    };

    /// <summary>
    /// The location is root, folder and name joined by single slashes, with existing slashes kept:
    /// "/Config/" and "/texts" give "//Config///texts". An empty or null name leaves the folder
    /// path as it is. Status is not checked, so Other/Root/x/y can be tested although the package
    /// has no such asset.
    /// </summary>
    [Theory]
    [MemberData(nameof(Locations))]
    public void LocationsAreRootFolderAndNameWithNothingNormalised(string location, Func<AssetHandle?> load)
    {
        _settings.AsyncLoadInEditor = false;
        Assert.Equal(location, load()!.Location);
    }

    [Fact]
    public void TheTwoRootsGiveTheirOwnTexts()
    {
        // The same argument reaches different roots: the blocking LoadTextAsset reads from
        // LuaScripts, while LoadTextAssetAsync reads from AssetsPackage.
        Assert.Equal("print('script root')", M.LoadTextAsset("Main/main").Item1!.Text);
        _settings.AsyncLoadInEditor = false;
        TextAsset? got = null;
        M.LoadTextAssetAsync("Main/main", "", t => got = t);
        Assert.Equal("asset root", got!.Text);
        Assert.Equal(("hello", OperationStatus.Succeeded), (M.LoadText("Config", "texts").Item1, M.LoadText("Config", "texts").Item2!.Status));
    }

    /// <summary>
    /// Android and iPhone finish inside the call even with the switch on; the other platforms
    /// listed do so when it is off. The Linux player follows the switch too, despite the "InEditor"
    /// in its name.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer, true, false)]
    [InlineData(RuntimePlatform.LinuxPlayer, false, true)]
    [InlineData(RuntimePlatform.Android, true, true)]
    [InlineData(RuntimePlatform.IPhonePlayer, true, true)]
    [InlineData(RuntimePlatform.WindowsEditor, false, true)]
    public void CallbacksCompleteInsideTheCallOnPhonesOrWithTheSwitchOff(RuntimePlatform platform, bool asyncInEditor, bool insideCall)
    {
        _t.Host.App.Platform = platform;
        _settings.AsyncLoadInEditor = asyncInEditor;
        var calls = new List<Sprite?>();
        var handle = M.LoadSpriteAsync("ArtsBase/Alats/language", "zh", calls.Add);
        Assert.Equal(insideCall ? 1 : 0, calls.Count);
        _t.Host.RunFrame();
        // Running a frame must not repeat a callback that already came inside the call, so exactly
        // one is expected in either mode.
        Assert.NotNull(Assert.Single(calls));
        Assert.Equal(OperationStatus.Succeeded, handle!.Status);
        Assert.Empty(_t.Errors);
    }

    [Fact]
    public void AnObjectOfAnotherKindCallsBackWithNoneAndLogsAnEmptyError()
    {
        _settings.AsyncLoadInEditor = false;
        // Starts as a real sprite, so finding null afterwards proves that the callback ran and
        // passed none.
        Sprite? got = new(new Texture2D(1, 1), new Rect(0, 0, 1, 1), Vector2.Zero);
        var handle = M.LoadSpriteAsync("UI/Textures", "bg", s => got = s);
        Assert.Null(got);
        // The load itself worked and produced a Texture2D, so the handle reports success and has
        // no error text to append. That is why the logged message ends right after the colon.
        Assert.Equal(OperationStatus.Succeeded, handle!.Status);
        Assert.IsType<Texture2D>(handle.AssetObject);
        Assert.Equal(["LoadAssetAsync error : "], _t.Errors);
        Assert.Null(M.LoadSprite("UI/Textures", "bg").Item1);
    }

    [Fact]
    public void AFailedLoadCallsBackWithNoneAndLogsTheError()
    {
        var calls = new List<TextAsset?>();
        M.LoadTextAssetAsync("Nowhere", "x", calls.Add);
        _t.Host.RunFrame();
        Assert.Null(Assert.Single(calls));
        var error = Assert.Single(_t.Errors);
        Assert.StartsWith("LoadAssetAsync error : location 'Assets/AssetsPackage/Nowhere/x' is not in package", error);
        // The blocking form says nothing of its own.
        _t.ClearLogs();
        var (asset, handle) = M.LoadTextAsset("Nowhere", "x");
        Assert.Null(asset);
        Assert.Equal(OperationStatus.Failed, handle!.Status);
        Assert.Empty(_t.Errors);
    }

    /// <summary>
    /// Text taken as a string outlives the asset, but a later load of the same location ends in a
    /// null callback. The message is again empty after the colon, as for an object of the wrong
    /// kind.
    /// </summary>
    [Fact]
    public void ADestroyedAssetCountsAsMissing()
    {
        var (text, _) = M.LoadText("Config", "texts");
        var (asset, _) = M.LoadAsset<TextAsset>("Config", "texts");
        EngineObject.DestroyImmediate(asset);
        _settings.AsyncLoadInEditor = false;
        var calls = new List<TextAsset?>();
        M.LoadTextAssetAsync("Config", "texts", calls.Add);
        Assert.Equal("hello", text);
        Assert.Null(Assert.Single(calls));
        Assert.Equal(["LoadAssetAsync error : "], _t.Errors);
    }

    /// <summary>
    /// The prefab stores position 5,6,7 and scale 2, so one and zero on the copy show that both
    /// were reset after copying. The copy keeps the plain name "Panel" and its child, and a failed
    /// load adds nothing to the parent.
    /// </summary>
    [Fact]
    public void CreateGameObjectResetsScaleAndPositionAndKeepsTheName()
    {
        var parent = new SceneObject("Layer5");
        var (copy, handle) = M.CreateGameObject("UI/Panel", "Panel", parent.Transform);
        Assert.NotNull(handle);
        Assert.Equal("Panel", copy!.Name);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal((Vector3.One, Vector3.Zero), (copy.Transform.LocalScale, copy.Transform.LocalPosition));
        Assert.NotNull(copy.Transform.Find("Title"));

        var (none, failed) = M.CreateGameObject("UI/Panel", "Missing", parent.Transform);
        Assert.Null(none);
        Assert.Equal(OperationStatus.Failed, failed!.Status);
        Assert.Equal(1, parent.Transform.ChildCount);
    }

    [Fact]
    public void CreateGameObjectAsyncMakesTheCopyEvenWithoutACallback()
    {
        var parent = new SceneObject("Layer5");
        M.CreateGameObjectAsync("UI/Panel", "Panel", null, parent.Transform);
        // Nothing exists until a frame has run, which shows that the load is still pending when
        // the call returns.
        Assert.Equal(0, parent.Transform.ChildCount);
        _t.Host.RunFrame();
        var copy = parent.Transform.GetChild(0).SceneObject;
        Assert.Equal(("Panel", Vector3.One, Vector3.Zero), (copy.Name, copy.Transform.LocalScale, copy.Transform.LocalPosition));

        // Holds a non-null object beforehand so that the null passed by the callback can be told
        // from no callback at all.
        SceneObject? got = parent;
        M.CreateGameObjectAsync("UI/Panel", "Missing", o => got = o, parent.Transform);
        _t.Host.RunFrame();
        Assert.Null(got);
        Assert.Equal(1, parent.Transform.ChildCount);
    }

    /// <summary>
    /// Three calls are made and three errors expected, one per call. No frame is run, so the
    /// callback must be answered inside the call, and the handles are null because no load was
    /// started.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void AnEmptyFolderLogsOnceStartsNothingAndAnswersTheCallbackWithNone(string? folder)
    {
        Assert.Equal((null, null), M.LoadText(folder!, "x"));
        var calls = new List<Sprite?>();
        Assert.Null(M.LoadSpriteAsync(folder!, "x", calls.Add));
        Assert.Null(Assert.Single(calls));
        Assert.Null(M.LoadAllAssetAsync<TextAsset>(folder!));
        Assert.Equal(["ResourceLoadAsync failed: abname is null or empty.", "ResourceLoadAsync failed: abname is null or empty.",
            "ResourceLoadAllAsync failed: abname is null or empty."], _t.Errors);
        Assert.Empty(_t.Warnings);
    }

    [Fact]
    public void LoadAllGivesAnArrayInListOrderWithNoneWhereTheKindDiffers()
    {
        TextAsset?[]? got = null;
        M.LoadAllAssetAsync<TextAsset>("Mixed", all => got = all);
        Assert.Null(got);
        _t.Host.RunFrame();
        Assert.Equal(3, got!.Length);
        // The image in the middle keeps its slot as null instead of being dropped, so indexes
        // still match the package's listing order.
        Assert.Equal(["a", null, "c"], got.Select(t => t?.Text));

        // A failed load passes a null array, not an empty one; starting from an empty array makes
        // the difference visible.
        Sprite?[]? none = [];
        M.LoadAllAssetAsync<Sprite>("Nowhere", all => none = all);
        _t.Host.RunFrame();
        Assert.Null(none);
        Assert.StartsWith("LoadAllAssetAsync error : ", Assert.Single(_t.Errors));
    }
    [Fact]
    public void OfflineALoadFromADamagedBuiltinBundleCallsBackWithNothingAndSaysWhy()
    {
        var bundle = AssetSystem.DefaultPackage!.Manifest!.FindBundle(AssetSystem.DefaultPackage.Manifest.FindByLocation("Assets/AssetsPackage/Config/texts")!.BundleName)!;
        string file = Path.Combine(_t.Folder, "builtin", "DefaultPackage", bundle.FileName);
        var bytes = File.ReadAllBytes(file);
        // Flipping one bit keeps the file's length the same, so the damage can be noticed just
        // from the content.
        bytes[bytes.Length / 2] ^= 1;
        File.WriteAllBytes(file, bytes);
        _settings.AsyncLoadInEditor = false;

        var got = new List<string?>();
        M.LoadTextAsync("Config", "texts", t => got.Add(t));

        Assert.Equal([null], got);
        var error = Assert.Single(_t.Errors, e => e.StartsWith("LoadAssetAsync error : ", StringComparison.Ordinal));
        Assert.Contains(bundle.FileName, error);
        Assert.Contains("built-in copy is damaged", error);
        // The damaged file must still hold the altered bytes: the failed load neither repairs nor
        // removes it.
        Assert.Equal(bytes, File.ReadAllBytes(file));
    }
}
