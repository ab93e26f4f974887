/*
 * Checks how UIShiny sets up the flowing light material on a UI graphic. The helper Shiny builds
 * the object inactive, lets the test set the graphic and the fields, then activates it, and the
 * tests read the material's properties. Values go to the material on enabling, so a later field
 * change needs the component switched off and on. An Image gets a flow light material, whereas a
 * RawImage keeps the one it has.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Assets;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Ui;
using Tarnwick.Testing;

namespace Tarnwick.Game.Tests.Effects;

public sealed class ShineEffectTests : IDisposable
{
    readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>Builds the object inactive so the component's fields are set before it wakes, as a template does.</summary>
    UIShiny Shiny<TGraphic>(Action<TGraphic>? setUp = null, Action<UIShiny>? fields = null) where TGraphic : MaskableGraphic, new()
    {
        var o = _ui.Rect("shiny", size: new(50, 50)).SceneObject;
        o.SetActive(false);
        var graphic = o.AddComponent<TGraphic>();
        setUp?.Invoke(graphic);
        var shiny = o.AddComponent<UIShiny>();
        fields?.Invoke(shiny);
        o.SetActive(true);
        return shiny;
    }

    /// <summary>
    /// Width and height rates are 64/512 and 32/256, both 0.125. The X offset is 128/512 = 0.25;
    /// the Y offset counts from the bottom, (256 - 160 - 32)/256 = 0.25. A sprite filling the atlas
    /// and no sprite at all both give full rates and no offset.
    /// </summary>
    public static TheoryData<Rect?, float[]> Sprites => new()
    {
        // top-left rect in a 512 x 256 atlas: its lower left is (128, 64)
        { new Rect(128, 160, 64, 32), [0.125f, 0.125f, 0.25f, 0.25f] },
        { new Rect(0, 0, 512, 256), [1, 1, 0, 0] },
        { null, [1, 1, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(Sprites))]
    public void The_streak_is_placed_over_the_sprites_own_area_of_its_atlas(Rect? rect, float[] rates)
    {
        var atlas = new Texture2D(512, 256);
        var shiny = Shiny<Image>(i => i.Sprite = rect is { } r ? new Sprite(atlas, r, new Vector2(0.5f)) : null);
        var m = shiny.maskableGraphic!.Material;
        Assert.Equal(BuiltinShaders.FlowLight.Name, m.Shader);
        Assert.Equal(rates, new[] { m.GetFloat("_WidthRate"), m.GetFloat("_HeightRate"), m.GetFloat("_XOffset"), m.GetFloat("_YOffset") });
    }

    [Fact]
    public void Every_property_is_sent_on_enabling_and_changes_wait_for_the_next()
    {
        var flow = new Texture2D(8, 8);
        var tint = new Color(1, 0.5f, 0, 1);
        var shiny = Shiny<Image>(fields: s => { s.flowTex = flow; s.tintCol = tint; s.tiling = new Vector2(2, 3); s.width = 4; });
        var m = shiny.maskableGraphic!.Material;
        Assert.Same(flow, m.GetTexture("_FlowTex"));
        Assert.Equal(tint, m.GetColor("_FlowlightColor"));
        Assert.Equal(new Vector4(2, 3, 0, 0), m.GetVector("_Tiling"));
        // Only width was set by the test; the other four values are the component's defaults.
        Assert.Equal([2f, 0.05f, 10f, 10f, 4f], new[] { "_MoveSpeed", "_AmScale", "_ClipSoftX", "_ClipSoftY", "_Width" }.Select(m.GetFloat));

        // Writing the field does not touch the material, even after a frame; the new speed arrives
        // with the next enabling.
        shiny.speed = 7;
        _ui.T.Host.Step(0.1);
        Assert.Equal(2f, m.GetFloat("_MoveSpeed"));
        shiny.Enabled = false;
        shiny.Enabled = true;
        Assert.Equal(7f, m.GetFloat("_MoveSpeed"));
        // Enabling again reuses the same material, so a reference taken earlier stays valid.
        Assert.Same(m, shiny.maskableGraphic.Material);
    }

    [Fact]
    public void Other_graphics_keep_their_material_and_the_shared_default_is_never_written()
    {
        // A material assigned beforehand is kept and the properties are written straight into it.
        var own = new Material(BuiltinShaders.FlowLight.Name);
        var raw = Shiny<RawImage>(r => r.Material = own);
        Assert.Same(own, raw.maskableGraphic!.Material);
        Assert.Equal(10f, own.GetFloat("_ClipSoftX"));

        // This RawImage has no material of its own. Writing to the shared default would leak the
        // property into other graphics that use it.
        Shiny<RawImage>();
        Assert.False(Material.Default.HasProperty("_ClipSoftX"));

        // With no graphic on the object, SetShader called by hand must return without an
        // exception.
        var bare = new SceneObject("bare").AddComponent<UIShiny>();
        bare.SetShader();
        Assert.Null(bare.maskableGraphic);
    }
}
