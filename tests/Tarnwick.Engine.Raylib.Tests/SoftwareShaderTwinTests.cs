using System.Numerics;
using Tarnwick.Engine.Assets;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Ui;
using Tarnwick.Testing;

namespace Tarnwick.Engine.Raylib.Tests;

/// <summary>
/// Every built-in shader drawn by the window's GL and by its C# twin in the software rasterizer: the
/// pictures agree, so the screen tests' headless pictures show what the window shows.
/// </summary>
public sealed class SoftwareShaderTwinTests
{
    [WindowFact]
    public void The_software_twins_of_the_built_in_shaders_draw_what_the_window_draws()
    {
        using var ui = new UiFixture();
        var backdrop = ui.Add<Image>("Backdrop", size: new Vector2(540, 960));
        backdrop.Color = new Color(0.2f, 0.3f, 0.4f);

        var gradient = new Texture2D(64, 8, null, "Gradient") { WrapMode = TextureWrapMode.Repeat };
        for (int x = 0; x < 64; x++)
            for (int y = 0; y < 8; y++)
                gradient.SetPixel32(x, y, new Color32((byte)(x * 4), (byte)(255 - x * 4), 128, (byte)(x < 32 ? x * 8 : 255 - (x - 32) * 8)));
        gradient.Apply();

        // A parallax layer slid by a third of its width.
        var scroll = new Material(BuiltinShaders.ScrollOffset.Name);
        scroll.SetFloat("_CurrentOffset", 2.3f);
        var layer = ui.Add<RawImage>("Scroll", position: new Vector2(-130, 300), size: new Vector2(240, 120));
        layer.Texture = gradient;
        layer.Material = scroll;

        // A light streak over a knob, at a time of the frame.
        var flow = new Material(BuiltinShaders.FlowLight.Name);
        flow.SetTexture("_FlowTex", gradient);
        flow.SetColor("_FlowlightColor", new Color(1, 0.9f, 0.5f, 1));
        flow.SetFloat("_MoveSpeed", 1.5f);
        flow.SetFloat("_AmScale", 0.05f);
        flow.SetFloat("_Width", 0.5f);
        flow.SetFloat("_WidthRate", 1);
        flow.SetFloat("_HeightRate", 1);
        var shine = ui.Add<Image>("Shine", position: new Vector2(130, 300), size: new Vector2(200, 200));
        shine.Sprite = BuiltinSprites.Get("Knob");
        shine.Color = new Color(0.3f, 0.4f, 0.8f);
        shine.Material = flow;

        // Outlined text.
        var outline = new Material(BuiltinShaders.TextOutline.Name);
        outline.SetColor("_OutlineColor", new Color(0, 0, 0, 1));
        outline.SetFloat("_OutlineWidth", 2);
        var label = ui.Add<Text>("Outlined", position: new Vector2(0, 0), size: new Vector2(500, 120));
        label.Value = "描边 Outline";
        label.FontSize = 60;
        label.Color = new Color(1, 0.8f, 0.2f);
        label.Alignment = TextAnchor.MiddleCenter;
        label.Material = outline;

        // A darkening sheet with a round hole, edges soft.
        var hollow = new Material(BuiltinShaders.HollowMask.Name);
        hollow.SetFloat("_ShapeType", 1);
        hollow.SetVector("_HollowCenter", new Vector4(0.5f, 0.25f, 0, 0));
        hollow.SetVector("_HollowSize", new Vector4(0.2f, 0.2f, 0, 0));
        hollow.SetFloat("_EdgeSoftness", 0.03f);
        var sheet = ui.Add<Image>("Hollow", position: new Vector2(0, -240), size: new Vector2(540, 480));
        sheet.Color = new Color(0, 0, 0, 0.7f);
        sheet.Material = hollow;

        ui.T.Host.RunFrames(10);
        var frame = ui.Frame;
        Assert.True(frame.Time > 0, "the frame carries the host's time for the shaders");
        var software = ScreenPicture.Of(frame);
        software.Save("shader-twins");
        var window = WindowPicture.Draw(frame);
        window.Save("shader-twins-window");
        ScreenAssert.SameAs(software, window, "the built-in shaders");
    }
}
