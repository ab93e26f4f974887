/*
 * Loads one sample of each asset kind and checks the decoded values, mostly once from the content
 * folder and once from a built package. InitializeAsync writes the samples and builds the package
 * with a built-in copy, Open then starts the asset system in the wanted mode, and Load fetches one
 * asset by its path below the art folder. Running the same assertions in both modes shows that
 * packing does not change what the game receives. The last tests cover making copies of loaded
 * assets and resolving through the default package.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Assets;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Templates;
using Tarnwick.Platform.Assets;
using Tarnwick.Testing;

namespace Tarnwick.Platform.Tests.Assets;

/// <summary>Every asset kind loads the same in editor simulation (content read in place) and from a built package.</summary>
public sealed class AssetKindTests : IAsyncLifetime
{
    readonly TestHost _host = PackageFixture.NewHost();
    PackageFixture _f = null!;

    /// <summary>
    /// The samples must be written before Build, which packs what it finds in the content folder.
    /// </summary>
    public async Task InitializeAsync()
    {
        _f = await PackageFixture.StartAsync();
        SampleKinds.Write(_f);
        _f.Build(builtin: true);
    }

    public async Task DisposeAsync()
    {
        await _f.DisposeAsync();
        _host.Dispose();
    }

    /// <summary>
    /// Any mode other than "editor" opens the built-in package, which also needs the public key.
    /// The manifest is brought up to date before the package is returned, so callers can load
    /// straight away.
    /// </summary>
    AssetPackage Open(string mode)
    {
        AssetSystem.Initialize();
        var package = AssetSystem.CreatePackage(PackageFixture.Package);
        InitializeParameters p = mode == "editor" ? new EditorSimulateParameters(_f.ContentRoot) : new OfflineParameters(_f.BuiltinRoot, _f.PublicKey);
        var init = package.InitializeAsync(p);
        init.WaitForCompletion();
        Assert.True(init.Status == OperationStatus.Succeeded, init.Error);
        PackageFixture.UpdateToLatest(package);
        // TemplateAssets.Resolve is given no package, so it depends on this default being set.
        AssetSystem.SetDefaultPackage(package);
        return package;
    }

    static T Load<T>(AssetPackage package, string location) where T : class
    {
        var handle = package.LoadAssetSync<T>(SampleKinds.Art + "/" + location);
        Assert.True(handle.Status == OperationStatus.Succeeded, handle.Error);
        // IsType demands exactly T and not a subclass, so a kind that decodes to a derived type
        // fails here.
        return Assert.IsType<T>(handle.AssetObject);
    }

    [Theory]
    [InlineData("editor")]
    [InlineData("offline")]
    public void EveryKindDecodes(string mode)
    {
        var p = Open(mode);
        var sky = Load<Texture2D>(p, "Textures/sky");
        Assert.Equal((16, 4), (sky.Width, sky.Height));
        // The alpha is 0 while the colour channels are not, so a decoder that drops the colour of
        // transparent pixels would fail.
        Assert.Equal(new Color(10 / 255f, 20 / 255f, 30 / 255f, 0), sky.GetPixel(0, 0));

        var font = Load<RichTextFontAsset>(p, "Fonts/body");
        Assert.Equal((40f, 2f, "bodyface"), (font.PointSize, font.LineSpacing, font.Font.Name));
        Assert.Equal("not really a font, only bytes"u8.ToArray(), Load<Font>(p, "Fonts/bodyface").Data.ToArray());

        var click = Load<AudioClip>(p, "Sound/click");
        // 2205 samples at 22050 per second make a clip of 0.1 seconds.
        Assert.Equal((AudioFormat.Wav, 1, 22050, 2205L), (click.Format, click.Channels, click.Frequency, click.Samples));
        var theme = Load<AudioClip>(p, "Sound/theme");
        Assert.Equal((AudioFormat.Ogg, 2, 44100, 2f), (theme.Format, theme.Channels, theme.Frequency, theme.Length));

        var glow = Load<Material>(p, "Materials/glow");
        Assert.Equal(("UI/Glow", 2.5f, new Color(1, 0, 0, 0.5f)), (glow.Shader, glow.GetFloat("_Power"), glow.GetColor("_Tint")));

        var spin = Load<AnimationClip>(p, "Anim/spin");
        // Keys[1] is the second key of the clip's single curve, and it holds 360.
        Assert.Equal((2f, true, 360f), (spin.Length, spin.Loop, spin.Curves.Single().Keys[1].Value));
        var hero = Load<AnimatorController>(p, "Anim/hero");
        Assert.Equal(("Idle", 2f), (hero.DefaultState, hero.States[1].Speed));

        var skeleton = Load<SkeletonDataAsset>(p, "Spine/hero");
        Assert.Equal(0.01f, skeleton.Scale);
        Assert.Contains("root", skeleton.SkeletonJson);
        Assert.Equal((16, 8), (skeleton.Atlas!.Pages["hero.png"].Width, skeleton.Atlas.Pages["hero.png"].Height));
        // The skeleton and a separate load of its atlas must share one page texture object, not
        // two equal copies.
        Assert.Same(skeleton.Atlas.Pages["hero.png"], Load<SkeletonAtlasAsset>(p, "Spine/hero").Pages["hero.png"]);

        var panel = Load<Template>(p, "Prefabs/Panel");
        Assert.Equal("Panel", panel.Name);
        var settings = Load<DemoSettings>(p, "Config/demo");
        Assert.Equal((7, "标题"), (settings.Speed, settings.Title));
        Assert.Equal("notes", Load<TextAsset>(p, "Config/notes").Text);
    }

    [Theory]
    [InlineData("editor")]
    [InlineData("offline")]
    public void SpritesKeepTheirPixelsPivotAndBordersWhetherPackedOrNot(string mode)
    {
        var p = Open(mode);
        var coin = Load<Sprite>(p, "Icons/coin");
        var gem = Load<Sprite>(p, "Icons/gem");
        // The sizes come from Rect and not from the texture, which may be a larger atlas page when
        // packed.
        Assert.Equal((20f, 10f, 8f, 12f), (coin.Rect.Width, coin.Rect.Height, gem.Rect.Width, gem.Rect.Height));
        Assert.Equal((new Vector2(0.5f, 0f), new Vector4(1, 2, 3, 4)), (gem.Pivot, gem.Border));
        Assert.Equal(new Vector2(0.5f, 0.5f), coin.Pivot);
        var page = (Texture2D)gem.Texture;
        // The pixel is addressed from the sprite's own corner: a gem placed at (20, 0) on a page,
        // for example, would be read at (23, 1). Unpacked and packed sprites can thus share one
        // expected colour.
        var pixel = page.GetPixel((int)gem.Rect.X + 3, (int)gem.Rect.Y + 1);
        Assert.Equal(new Color(0, 100 / 255f, 250 / 255f, 11 / 255f), pixel);
        // Packed, both sprites of the folder share one atlas page.
        Assert.Equal(mode == "offline", ReferenceEquals(coin.Texture, gem.Texture));
    }

    [Theory]
    [InlineData("editor")]
    [InlineData("offline")]
    public void Pictures_other_than_png_load_as_sprites_and_textures(string mode)
    {
        var p = Open(mode);
        var photo = Load<Sprite>(p, "Icons/photo");
        Assert.Equal((16f, 16f), (photo.Rect.Width, photo.Rect.Height));
        // JPEG is lossy, so the red quarter is tested against limits; an exact colour would be too
        // strict.
        var red = ((Texture2D)photo.Texture).GetPixel32((int)photo.Rect.X + 3, (int)photo.Rect.Y + 3);
        Assert.True(red.R > 240 && red.G < 15 && red.B < 15, $"the JPEG's top left quarter reads {red}");
        var quarters = Load<Texture2D>(p, "Textures/quarters");
        Assert.Equal(new Color32(255, 0, 0, 255), quarters.GetPixel32(3, 3));   // texel rows count from the top
        Assert.Equal(new Color32(255, 255, 255, 255), quarters.GetPixel32(12, 12));
    }

    [Fact]
    public void LoadedTemplatesInstantiateUnderAParentAndTextAssetsClone()
    {
        var p = Open("offline");
        var parent = new SceneObject("Parent");
        var handle = p.LoadAssetSync<Template>(SampleKinds.Art + "/Prefabs/Panel");
        var copy = Assert.IsType<SceneObject>(handle.InstantiateSync(parent));
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.NotNull(copy.Transform.Find("Title"));

        // The asynchronous copy has no result until the asset system has been updated, and two
        // updates are enough to finish both the load and the instantiation.
        var later = p.LoadAssetAsync<Template>(SampleKinds.Art + "/Prefabs/Panel").InstantiateAsync(parent);
        Assert.Null(later.Result);
        AssetSystem.Update();
        AssetSystem.Update();
        Assert.Same(parent.Transform, Assert.IsType<SceneObject>(later.Result).Transform.Parent);

        var notes = p.LoadAssetSync<TextAsset>(SampleKinds.Art + "/Config/notes");
        var clone = Assert.IsType<TextAsset>(notes.InstantiateSync());
        // The clone must be a separate object with the same text, so the loaded asset itself is
        // not handed out.
        Assert.NotSame(notes.AssetObject, clone);
        Assert.Equal("notes", clone.Text);
    }

    [Fact]
    public void TemplateAssetFieldsLoadThroughTheDefaultPackage()
    {
        // The returned package is not needed; the call matters because it sets the default
        // package.
        Open("offline");
        Assert.IsType<Sprite>(TemplateAssets.Resolve(SampleKinds.Art + "/Icons/coin", typeof(Sprite)));
    }
}
