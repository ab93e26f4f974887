using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Assets;
using Tarnwick.Engine.Skeleton;
using Tarnwick.Platform.Assets;
using Tarnwick.Testing;

namespace Tarnwick.Game.Tests.Ui;

public sealed class BattleButtonEffectTests : IDisposable
{
    const string EffectFolder = "Assets/AssetsPackage/OutPut/Spines/Button/tubiao_anniu";

    readonly PointerDriver _p = new();

    public void Dispose() => _p.Dispose();

    (UIBattleButton, SkeletonGraphic) Make()
    {
        var g = _p.Ui.Add<Swatch>("btn", size: new(100, 50));
        var b = g.SceneObject.AddComponent<UIBattleButton>();
        var effect = _p.Ui.Rect("effect", parent: g.Transform).SceneObject.AddComponent<SkeletonGraphic>();
        // The effect lies over the button, so it is taken out of raycasts to leave the swatch as
        // what the pointer hits.
        effect.RaycastTarget = false;
        b.skeletonGraphic = effect;
        _p.Ui.T.Host.RunFrames(1);
        return (b, effect);
    }

    /// <summary>A package holding the shipped effect: its skeleton, atlas and page, as the game's content has them.</summary>
    void InstallShippedEffect()
    {
        string content = Path.Combine(_p.Ui.T.Folder, "effect-content");
        string to = Path.Combine(content, EffectFolder);
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(Path.Combine(RepositoryPaths.Content, EffectFolder)))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        Sdk.OfflineTestPackage.Install(content, _p.Ui.T.Folder);
        // The loading test looks at the playing effect straight after the click, with no frame run
        // in between, so the load must finish within the press itself.
        new SceneObject("Settings").AddComponent<GameStartSettting>().AsyncLoadInEditor = false;
    }

    [Fact]
    public void Without_the_effect_data_a_press_ends_the_effect_at_once_and_hides_it()
    {
        var (b, effect) = Make();
        int downs = 0;
        b.OnPressDown.AddListener(() => downs++);

        _p.Click(Vector2.Zero); // not asked for: nothing plays
        Assert.True(effect.SceneObject.ActiveSelf);
        b.SetIsNeedPlaySpine();
        // The effect has been asked for now, but no package is installed, so the load yields
        // nothing and the button has to reset its flag and hide the graphic by itself.
        _p.Press(Vector2.Zero);
        _p.Ui.T.Host.RunFrames(2);
        Assert.False(b.isplaySpine);
        Assert.False(effect.SceneObject.ActiveSelf);
        // One from the click and one from the press: the listener runs whether or not an effect
        // was asked for.
        Assert.Equal(2, downs);
    }

    [Fact]
    public void A_press_loads_the_shipped_effect_plays_it_once_over_the_button_and_hides_it_when_it_completes()
    {
        // The package has to be installed before the press, since that is when the button loads
        // the effect.
        InstallShippedEffect();
        var (b, effect) = Make();
        effect.SceneObject.SetActive(false); // shown only while it plays
        b.SetIsNeedPlaySpine();
        var host = _p.Ui.T.Host;

        _p.Click(Vector2.Zero);
        Assert.True(b.isplaySpine);
        Assert.True(effect.SceneObject.ActiveSelf);
        Assert.Equal("tubiao_anniu_SkeletonData", effect.SkeletonDataAsset!.Name);
        var entry = effect.AnimationState!.GetCurrent(0)!;
        Assert.Equal(("10", false), (entry.Animation.Name, entry.Loop));
        var page = Assert.IsType<Texture2D>(effect.MainTexture);
        Assert.Equal((128, 64), (page.Width, page.Height));
        var star = (RegionAttachment)effect.Skeleton!.FindSlot("star")!.Attachment!;
        Assert.Equal(("star", 64, 0), (star.Region!.Name, star.Region.X, star.Region.Y));

        host.Step(0.3);
        Assert.InRange(effect.Skeleton!.FindBone("spin")!.Rotation, -100f, -85f); // half of the half turn
        _p.Click(Vector2.Zero); // pressed again while it plays: it runs on, not over
        Assert.Same(entry, effect.AnimationState!.GetCurrent(0));

        // This makes 0.3 + 0.4 = 0.7 s since the first press. Half the turn was done at 0.3 s, so
        // the end lies near 0.6 s. Had the second click restarted the animation, it would still be
        // running here.
        host.Step(0.4);
        Assert.False(b.isplaySpine);
        Assert.False(effect.SceneObject.ActiveSelf);

        _p.Click(Vector2.Zero); // and plays again on the next press
        Assert.True(effect.SceneObject.ActiveSelf);
        Assert.NotSame(entry, effect.AnimationState!.GetCurrent(0));
        Assert.Empty(_p.Ui.T.Errors);
    }
}
