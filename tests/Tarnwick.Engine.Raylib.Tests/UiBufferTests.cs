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

    // One window for both checks: raylib's start-up of a new window in a process now and then fails under load.
    [WindowFact]
    public void A_change_after_frames_drawn_without_an_upload_reaches_the_window_and_a_run_past_one_index_range_draws_whole()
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

        square.SceneObject.SetActive(false);
        label.SceneObject.SetActive(false);
        w.Add<ManyQuads>("many", Vector2.Zero, new(200, 100));
        var many = w.Shot();
        Assert.Equal(1, frame.BatchCount);
        Assert.Equal(ManyQuads.Count, frame.QuadCount);
        Assert.Equal(new Color32(255, 0, 0, 255), many.At(60, 50));
        Assert.Equal(new Color32(0, 255, 0, 255), many.At(140, 50)); // only the quads past the first range
        Assert.Equal(Blue, many.At(100, 50));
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
}
