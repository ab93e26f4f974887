/*
 * Opens a real 200 by 100 window, draws a small canvas through the engine and checks single pixels
 * of the saved screenshot. Both tests follow the same path: build the scene under an EngineHost,
 * run two frames, ask the backend to capture the next one, run it, then decode the PNG after the
 * host is disposed. Canvas positions are offsets from the window centre with y pointing up, while
 * pixels count from the top left, so canvas (x, y) lands at pixel (100 + x, 50 - y).
 */
using System.Numerics;
using Tarnwick.Engine.Assets;
using Tarnwick.Engine.Imaging;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Ui;
using Tarnwick.Testing;

namespace Tarnwick.Engine.Raylib.Tests;

/// <summary>The renderer in a real window: what lands in the screenshot. Without a display there is nothing to open.</summary>
public class UiDrawingTests
{
    /// <summary>
    /// Pure blue has no red or green, so a red, green or white drawing stands out in those
    /// channels, and bare background reads back as exactly (0, 0, 255).
    /// </summary>
    static readonly Color Backdrop = new(0, 0, 1f);

    /// <summary>
    /// Places three groups side by side without overlap, so that a wrong pixel points at one
    /// feature: the rect mask, the shader, or the circle mask with its label.
    /// </summary>
    [WindowFact]
    public void Images_text_scissor_masks_and_a_shader_reach_the_window_where_the_draw_list_puts_them()
    {
        string png = Path.Combine(Path.GetTempPath(), $"tarnwick-ui-{Guid.NewGuid():N}.png");
        var backend = new RaylibBackend(200, 100, "ui drawing") { ClearColor = Backdrop };
        int drawCalls;
        var logs = new List<LogEntry>();
        // The lock lets entries arrive from more than one thread. The listener stays registered
        // until the host is disposed at the end of the try block, so errors logged during teardown
        // count too.
        void Collect(LogEntry e) { lock (logs) logs.Add(e); }
        Log.AddListener(Collect);
        try
        {
            using var host = new EngineHost(new EngineHostOptions { Backend = backend });
            var canvas = new SceneObject("Canvas", typeof(RectTransform));
            canvas.AddComponent<Canvas>();
            // The cast holds because the object is created with a RectTransform as its transform.
            // Parenting comes first, with false so that no world position is carried over, and the
            // position and size are then set relative to the parent.
            RectTransform Rect(string name, Transform parent, Vector2 pos, Vector2 size)
            {
                var rt = (RectTransform)new SceneObject(name, typeof(RectTransform)).Transform;
                rt.SetParent(parent, false);
                rt.AnchoredPosition = pos;
                rt.SizeDelta = size;
                return rt;
            }
            // left: a red square clipped by a rect mask to its left half
            var clip = Rect("clip", canvas.Transform, new(-75, 0), new(20, 40));
            clip.SceneObject.AddComponent<RectMask>();
            // The clip spans x 15 to 35. The red square is centred 10 to the right of the clip's
            // centre, at pixel 35, and spans 15 to 55, so x = 20 must be red and x = 45 must be
            // cut away.
            Rect("red", clip, new(10, 0), new(40, 40)).SceneObject.AddComponent<Image>().Color = Color.Red;
            // middle: a white square through the hollow-mask shader with a hole in its middle
            var hollow = new Material(BuiltinShaders.HollowMask.Name);
            hollow.SetVector("_HollowCenter", new Vector4(0.5f, 0.5f, 0, 0));
            hollow.SetVector("_HollowSize", new Vector4(0.1f, 0.2f, 0, 0));
            // Covers x 70 to 130 and y 20 to 80, so pixel (75, 25) lies near its corner and (100,
            // 50) is its exact centre.
            var white = Rect("hollow", canvas.Transform, new(0, 0), new(60, 60)).SceneObject.AddComponent<Image>();
            white.Material = hollow;
            // right: a circle-masked green square and a label
            var round = Rect("round", canvas.Transform, new(70, 10), new(40, 40));
            round.SceneObject.AddComponent<Image>().Sprite = BuiltinSprites.Get("Knob");
            round.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
            Rect("green", round, Vector2.Zero, new(40, 40)).SceneObject.AddComponent<Image>().Color = Color.Green;
            var label = Rect("label", canvas.Transform, new(70, -35), new(60, 30)).SceneObject.AddComponent<Ui.Text>();
            label.Value = "字W";
            label.FontSize = 24;
            label.Color = Color.White;

            host.RunFrames(2);
            // Must come before the frame it is meant to save: the third frame writes the file.
            backend.CaptureNextFrame(png);
            host.RunFrames(1);
            drawCalls = backend.UiDrawCalls;
        }
        finally { Log.RemoveListener(Collect); }
        var image = ImageDecoder.Decode(File.ReadAllBytes(png));
        File.Delete(png);
        // Four bytes per pixel, rows from the top: with a width of 200, At(20, 50) starts at byte
        // (50 * 200 + 20) * 4 = 40080.
        Color32 At(int x, int y) { int i = (y * image.Width + x) * 4; return new(image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2], image.Rgba[i + 3]); }
        var blue = new Color32(0, 0, 255, 255);

        Assert.DoesNotContain(logs, l => l.Level == LogLevel.Error);
        Assert.Equal(new Color32(255, 0, 0, 255), At(20, 50));     // inside the clip
        Assert.Equal(blue, At(45, 50));                             // the red square's right half is clipped
        Assert.Equal(new Color32(255, 255, 255, 255), At(75, 25));  // the hollow shader keeps the edge
        Assert.Equal(blue, At(100, 50));                            // and cuts the hole at the screen centre
        Assert.Equal(new Color32(0, 255, 0, 255), At(170, 40));     // the circle's middle
        // The masked square spans x 150 to 190 and y 20 to 60. This point is about 25 pixels from
        // its centre (170, 40), beyond the circle's radius of 20.
        Assert.Equal(blue, At(152, 22));                            // the circle mask's corner
        int lit = 0;
        // Scans the label's box, x 140 to 200 and y 70 to 100, inset by two pixels. White ink
        // raises red above 128 where the backdrop has none.
        for (int y = 72; y < 98; y++) for (int x = 142; x < 198; x++) if (At(x, y).R > 128) lit++;
        Assert.True(lit > 30, "the label drew no ink");
        Assert.Equal(4, drawCalls); // the clipped run, the shader, the masked run, the font
    }

    /// <summary>
    /// Draws two buttons with one shader and different flow textures. If the second draw kept the
    /// texture bound by the first, the plain button would show a streak as well.
    /// </summary>
    [WindowFact]
    public void A_flow_light_whose_flow_slot_is_empty_draws_the_plain_image_after_one_that_filled_it()
    {
        string png = Path.Combine(Path.GetTempPath(), $"tarnwick-slot-{Guid.NewGuid():N}.png");
        var backend = new RaylibBackend(200, 100, "texture slots") { ClearColor = Backdrop };
        var blue = new Color(0.2f, 0.3f, 0.6f);
        using (var host = new EngineHost(new EngineHostOptions { Backend = backend }))
        {
            var canvas = new SceneObject("Canvas", typeof(RectTransform));
            canvas.AddComponent<Canvas>();
            void Button(string name, float x, Texture? flow)
            {
                var rt = (RectTransform)new SceneObject(name, typeof(RectTransform)).Transform;
                rt.SetParent(canvas.Transform, false);
                rt.AnchoredPosition = new(x, 0);
                rt.SizeDelta = new(80, 60);
                var image = rt.SceneObject.AddComponent<Image>();
                image.Color = blue;
                var m = new Material(BuiltinShaders.FlowLight.Name);
                // A null flow leaves the slot empty on this button's own material; the other
                // settings are the same for both buttons.
                m.SetTexture("_FlowTex", flow);
                m.SetColor("_FlowlightColor", Color.White);
                foreach (var (k, v) in new[] { ("_AmScale", 0.05f), ("_WidthRate", 1f), ("_HeightRate", 1f), ("_Width", 1f) }) m.SetFloat(k, v);
                image.Material = m;
            }
            // the lit one binds a flow texture; the plain one, drawn next with the same shader, has none
            Button("lit", -50, Texture2D.Filled(8, 8, new Color32(255, 255, 255, 128)));
            Button("plain", 50, null);
            host.RunFrames(2);
            backend.CaptureNextFrame(png);
            host.RunFrames(1);
        }
        var image = ImageDecoder.Decode(File.ReadAllBytes(png));
        File.Delete(png);
        // The buttons are 80 wide and centred at pixels 50 and 150, so the two sampled points are
        // their centres.
        Color32 At(int x, int y) { int i = (y * image.Width + x) * 4; return new(image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2], image.Rgba[i + 3]); }
        Color32 plain = blue;
        var shown = At(150, 50);
        // The green value 0.3 * 255 = 76.5 has no exact byte, so a difference of up to 2 per
        // channel is accepted.
        Assert.True(Math.Abs(shown.R - plain.R) <= 2 && Math.Abs(shown.G - plain.G) <= 2 && Math.Abs(shown.B - plain.B) <= 2,
            $"the button without a flow texture shows {shown}, not its own {plain}");
        var lit = At(50, 50);
        // The plain red is 0.2 * 255 = 51, so the lit centre must exceed 111.
        Assert.True(lit.R > plain.R + 60, $"the lit button shows its streak: {lit}");
    }
}
