using System.Numerics;
using Tarnwick.Engine.Assets;
using Tarnwick.Engine.Rendering;
using Tarnwick.Testing;
using Tarnwick.Engine.Ui;

namespace Tarnwick.Engine.Tests.Rendering;

/// <summary>
/// A material that leaves a texture slot of its shader empty draws with the slot's declared default, never
/// with a texture an earlier draw used. The pictures come from the software rasterizer, the window's twin.
/// </summary>
public sealed class TextureSlotTests : IDisposable
{
    readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Shaders_name_their_samplers_and_a_slot_without_a_live_texture_falls_back_to_its_default()
    {
        var flow = BuiltinShaders.FlowLight;
        Assert.Equal(["_FlowTex"], flow.TextureSlots);
        Assert.Empty(BuiltinShaders.ScrollOffset.TextureSlots); // texture0 is the drawn texture, not a slot
        Assert.Same(Texture2D.Black, flow.DefaultTexture("_FlowTex"));
        var custom = new Shader("Test/TwoSlots", "uniform sampler2D texture0;\nuniform sampler2D _Noise;\nuniform  sampler2D  _Ramp ;");
        Assert.Equal(["_Noise", "_Ramp"], custom.TextureSlots);
        Assert.Same(Texture2D.White, custom.DefaultTexture("_Noise"));

        var m = new Material(flow.Name);
        Assert.Same(Texture2D.Black, flow.SlotTexture(m, "_FlowTex"));
        var streak = Texture2D.Filled(4, 4, Color32.White);
        m.SetTexture("_FlowTex", streak);
        Assert.Same(streak, flow.SlotTexture(m, "_FlowTex"));
        streak.Release();
        Assert.Same(Texture2D.Black, flow.SlotTexture(m, "_FlowTex"));
    }

    /// <summary>Two flow-light buttons: the first with a white flow texture, the second with none, drawn after it.</summary>
    (Image Lit, Image Plain) TwoShinyButtons()
    {
        var blue = new Color(0.2f, 0.3f, 0.6f);
        Image Button(string name, float x, Texture? flow)
        {
            var image = _ui.Add<Image>(name, position: new(x, 0), size: new(100, 60));
            image.Color = blue;
            var m = new Material(BuiltinShaders.FlowLight.Name);
            m.SetTexture("_FlowTex", flow);
            m.SetColor("_FlowlightColor", Color.White);
            m.SetFloat("_AmScale", 0.05f);
            m.SetFloat("_WidthRate", 1);
            m.SetFloat("_HeightRate", 1);
            m.SetFloat("_Width", 1);
            image.Material = m;
            return image;
        }
        return (Button("lit", -80, Texture2D.Filled(8, 8, new Color32(255, 255, 255, 128))), Button("plain", 80, null));
    }

    [Fact]
    public void A_flow_light_without_its_flow_texture_draws_the_plain_image_whatever_was_drawn_before()
    {
        var (lit, plain) = TwoShinyButtons();
        _ui.T.Host.RunFrames(1);
        var rt = new RenderTexture(_ui.Frame.Width, _ui.Frame.Height);
        rt.Clear(Color32.Clear);
        rt.Draw(_ui.Frame);

        Color32 At(Image image)
        {
            var c = image.RectTransform.GetWorldCorners();
            var centre = ScreenSpace.ToWindow(new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2), rt.Height);
            return rt.GetPixel32((int)centre.X, (int)centre.Y);
        }
        Color32 blue = plain.Color;
        Assert.Equal(blue, At(plain));                        // no streak at all: the slot reads black
        var shone = At(lit);
        Assert.True(shone.R > blue.R + 60 && shone.B > blue.B + 60, $"the lit button shows its streak: {shone}");
    }
}
