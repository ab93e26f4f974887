using System.Numerics;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Tarnwick.Engine;
using Tarnwick.Engine.Assets;
using Tarnwick.Engine.Backend;
using Tarnwick.Engine.Raylib;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Ui;
using Image = Tarnwick.Engine.Ui.Image;
using Text = Tarnwick.Engine.Ui.Text;
using Color = Tarnwick.Engine.Color;

namespace Tarnwick.Bench.Ui;

/// <summary>
/// A steady UI frame: 2,000 images from one atlas and 200 text labels on a scaled canvas, and the same at
/// ten times the work (20,000 images, 2,000 labels). With a display (run under xvfb-run) the frame is drawn
/// in a raylib window and compared with raylib drawing the same quads directly; without one only the
/// engine's side (layout check, walk, draw list) runs. The goals: at most the direct draw's time, an
/// unchanged frame within 1 ms of engine time at ten times the work, no bytes allocated per frame, one
/// draw call per texture and clip run (here 2: the atlas, then the font atlas; printed at setup). The frame
/// in which one label changes shows what a walk over the whole tree costs when the list must be rebuilt.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmark
{
    EngineHost _host = null!;
    RaylibBackend? _window;
    DrawVertex[] _quads = [];
    (uint Texture, int First, int Count)[] _runs = [];
    Text _changing = null!;
    int _changes;
    static readonly string[] Scores = ["Score 1234", "Score 5678"];

    /// <summary>How many times the base scene (2,000 images, 200 labels) is drawn.</summary>
    [Params(1, 10)]
    public int Work { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToStderr = false;
        IBackend backend = DisplayCheck.HasDisplay(out _) ? _window = new RaylibBackend(1080 / 2, 1920 / 2, "ui bench") : new HeadlessBackend(540, 960);
        _host = new EngineHost(new EngineHostOptions { Clock = new FakeClock(), Backend = backend });
        _host.App.TargetFrameRate = 0; // unpaced: measure the work, not the frame budget
        Build();
        _host.RunFrames(5);
        var frame = UiSystem.Of(_host).Frame;
        System.Console.WriteLine($"// UI frame: {frame.QuadCount} quads in {frame.BatchCount} draw calls ({(_window == null ? "headless" : "window")})");
        _quads = frame.Vertices.ToArray();
        _runs = frame.Batches.ToArray().Select(b => (RaylibTextures.IdOf(b.Texture), b.FirstQuad, b.QuadCount)).ToArray();
    }

    void Build()
    {
        var root = new SceneObject("Canvas", typeof(RectTransform));
        root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        string[] names = ["UISprite", "Knob", "Checkmark", "Arrow", "Background"];
        for (int i = 0; i < 2000 * Work; i++)
        {
            var o = new SceneObject("img" + i, typeof(RectTransform));
            var rt = (RectTransform)o.Transform;
            rt.SetParent(root.Transform, false);
            rt.SizeDelta = new Vector2(40, 40);
            rt.AnchoredPosition = new Vector2(-520 + (i % 25) * 42, 900 - (i / 25) * 22);
            var img = o.AddComponent<Image>();
            img.Sprite = BuiltinSprites.Get(names[i % names.Length]);
            img.Color = Color.FromBytes((byte)(80 + i % 170), (byte)(200 - i % 120), 220);
        }
        for (int i = 0; i < 200 * Work; i++)
        {
            var o = new SceneObject("label" + i, typeof(RectTransform));
            var rt = (RectTransform)o.Transform;
            rt.SetParent(root.Transform, false);
            rt.SizeDelta = new Vector2(200, 40);
            rt.AnchoredPosition = new Vector2(-430 + (i % 5) * 215, 900 - (i / 5) * 46);
            var t = o.AddComponent<Text>();
            t.FontSize = 28;
            t.Value = i % 2 == 0 ? $"得分 {i * 37}" : $"Score {i * 37}";
            _changing = t;
        }
    }

    /// <summary>The engine's UI frame (with a window: walk, draw list and raylib drawing).</summary>
    [Benchmark]
    public void UiFrame() => _host.RunFrames(1);

    /// <summary>The same frame with one label's text changed: its mesh is built again and the list rebuilt.</summary>
    [Benchmark]
    public void UiFrameOneLabelChanged()
    {
        _changing.Value = Scores[_changes++ & 1];
        _host.RunFrames(1);
    }

    /// <summary>raylib drawing the same quads with the same textures, with no engine work around it.</summary>
    [Benchmark(Baseline = true)]
    public void DirectDraw()
    {
        if (_window == null) return;
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(20, 22, 30, 255));
        Rlgl.DisableBackfaceCulling();
        foreach (var (texture, first, count) in _runs)
        {
            Rlgl.SetTexture(texture);
            Rlgl.Begin(DrawMode.Quads);
            for (int i = first * 4; i < (first + count) * 4; i++)
            {
                ref readonly var v = ref _quads[i];
                Rlgl.CheckRenderBatchLimit(1);
                Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
                Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                Rlgl.Vertex2f(v.Position.X, v.Position.Y);
            }
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
        }
        Rlgl.SetTexture(0);
        Raylib_cs.Raylib.EndDrawing();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
