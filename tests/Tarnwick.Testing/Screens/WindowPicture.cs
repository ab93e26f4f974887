using Tarnwick.Engine.Raylib;
using Tarnwick.Engine.Rendering;
using Xunit.Sdk;

namespace Tarnwick.Testing;

/// <summary>
/// A frame drawn by the window's renderer: the same draw list the software picture comes from, drawn by
/// raylib's GL in a real window of its size and read back. Needs a display (a <see cref="WindowFactAttribute"/>
/// test). The window library keeps one window per process, so drawings wait for each other here, whichever
/// test classes they come from.
/// </summary>
public static class WindowPicture
{
    static readonly Lock OneWindow = new();

    public static ScreenPicture Draw(DrawList frame)
    {
        lock (OneWindow) return DrawAlone(frame);
    }

    static ScreenPicture DrawAlone(DrawList frame)
    {
        string png = Path.Combine(Path.GetTempPath(), $"tarnwick-window-{Guid.NewGuid():N}.png");
        try
        {
            using (var backend = new RaylibBackend(frame.Width, frame.Height, "screen test") { ClearColor = frame.ClearColor })
            {
                if (backend.Width != frame.Width || backend.Height != frame.Height)
                    throw new XunitException($"the window opened at {backend.Width}x{backend.Height}, not {frame.Width}x{frame.Height}");
                // The first frame maps the window; the second is the one read back.
                for (int i = 0; i < 2; i++)
                {
                    backend.BeginFrame();
                    backend.Submit(frame);
                    if (i == 1) backend.CaptureNextFrame(png);
                    backend.EndFrame(0);
                }
            }
            return ScreenPicture.Load(png);
        }
        finally { File.Delete(png); }
    }
}
