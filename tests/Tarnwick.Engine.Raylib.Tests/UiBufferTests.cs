using System.Numerics;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Ui;
using Tarnwick.Testing;

namespace Tarnwick.Engine.Raylib.Tests;

/// <summary>
/// The window draws the frame's list from one vertex buffer that is uploaded only when the list changed:
/// what it shows after frames without an upload, and runs longer than one draw can index.
/// </summary>
public class UiBufferTests
{
    static readonly Color Backdrop = new(0, 0, 1f);
    static readonly Color32 Blue = new(0, 0, 255, 255);

    sealed class Window : IDisposable
    {
        readonly string _folder = Directory.CreateTempSubdirectory("tarnwick-ui-buffer-").FullName;
        int _shots;

        public Window()
        {
            Backend = new RaylibBackend(200, 100, "ui buffer") { ClearColor = Backdrop };
            Host = new EngineHost(new EngineHostOptions { Backend = Backend });
            Canvas = new SceneObject("Canvas", typeof(RectTransform));
            Canvas.AddComponent<Canvas>();
        }

        public RaylibBackend Backend { get; }
        public EngineHost Host { get; }
        public SceneObject Canvas { get; }

        public T Add<T>(string name, Vector2 position, Vector2 size) where T : Component, new()
        {
            var rt = (RectTransform)new SceneObject(name, typeof(RectTransform)).Transform;
            rt.SetParent(Canvas.Transform, false);
            rt.AnchoredPosition = position;
            rt.SizeDelta = size;
            return rt.SceneObject.AddComponent<T>();
        }

        /// <summary>Runs one frame and returns the window's picture of it.</summary>
        public ScreenPicture Shot()
        {
            string png = Path.Combine(_folder, $"{_shots++}.png");
            Backend.CaptureNextFrame(png);
            Host.RunFrames(1);
            return ScreenPicture.Load(png);
        }

        public void Dispose()
        {
            Host.Dispose();
            try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
        }
    }

    [WindowFact]
    public void A_change_after_frames_drawn_without_an_upload_reaches_the_window_and_stays()
    {
        using var w = new Window();
        var square = w.Add<Image>("square", new(-60, 0), new(40, 40));
        square.Color = Color.Red;
        var label = w.Add<Text>("label", new(40, 0), new(100, 60));
        label.FontSize = 30;
        label.Value = "1";
        var frame = UiSystem.Of(w.Host).Frame;
        w.Host.RunFrames(2);
        int revision = frame.Revision;
        var steady = w.Shot();
        Assert.Equal(revision, frame.Revision); // drawn from the buffer uploaded before
        Assert.Equal(new Color32(255, 0, 0, 255), steady.At(40, 50));

        square.Color = Color.Green;
        square.RectTransform.AnchoredPosition = new Vector2(-20, 0);
        label.Value = "8888";
        var changed = w.Shot();
        Assert.Equal(new Color32(0, 255, 0, 255), changed.At(80, 50));
        Assert.Equal(Blue, changed.At(30, 50)); // where the square was
        Assert.True(changed.CountDifferent(steady, new PixelRect(110, 20, 200, 80)) > 30, "the label did not change in the window");

        w.Host.RunFrames(2);
        var later = w.Shot();
        Assert.Equal(0, later.CountDifferent(changed, later.All, 0));
    }

    /// <summary>A graphic of many quads: all but the last few cover the left square, the last few the right one.</summary>
    sealed class ManyQuads : Graphic
    {
        public const int Count = 16384 + 100; // past what one draw of 16-bit indices reaches

        protected override void OnPopulateMesh(MeshBuilder mesh)
        {
            for (int i = 0; i < Count; i++)
            {
                bool last = i >= Count - 100;
                var rect = last ? new Rect(20, -20, 40, 40) : new Rect(-60, -20, 40, 40);
                mesh.AddRect(rect, last ? new Color32(0, 255, 0) : new Color32(255, 0, 0), new Rect(0, 0, 1, 1));
            }
        }
    }

    [WindowFact]
    public void A_run_longer_than_one_draw_can_index_draws_every_quad()
    {
        using var w = new Window();
        w.Add<ManyQuads>("many", Vector2.Zero, new(200, 100));
        w.Host.RunFrames(1);
        var picture = w.Shot();

        var frame = UiSystem.Of(w.Host).Frame;
        Assert.Equal(1, frame.BatchCount);
        Assert.Equal(ManyQuads.Count, frame.QuadCount);
        Assert.Equal(new Color32(255, 0, 0, 255), picture.At(60, 50));
        Assert.Equal(new Color32(0, 255, 0, 255), picture.At(140, 50)); // only the quads past the first range
        Assert.Equal(Blue, picture.At(100, 50));
    }

    [WindowFact]
    public void A_later_window_uploads_again_the_textures_an_earlier_one_had_on_its_gpu()
    {
        var sprite = BuiltinSprites.Get("Knob")!; // one texture object for both windows
        Color32 Centre()
        {
            using var w = new Window();
            var image = w.Add<Image>("knob", Vector2.Zero, new(60, 60));
            image.Sprite = sprite;
            image.Color = Color.Red;
            w.Host.RunFrames(1);
            return w.Shot().At(100, 50);
        }
        var first = Centre();
        var second = Centre();
        Assert.Equal(new Color32(255, 0, 0, 255), first);
        Assert.Equal(first, second);
    }
}
