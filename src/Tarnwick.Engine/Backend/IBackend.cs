namespace Tarnwick.Engine.Backend;

/// <summary>
/// What the engine needs of a window system: a surface to draw on, a frame begin/end, input and
/// screenshots. The raylib backend opens a real window; the headless backend records for tests.
/// </summary>
public interface IBackend : IDisposable
{
    /// <summary>True when frames go to a real window.</summary>
    bool HasWindow { get; }

    int Width { get; }
    int Height { get; }

    /// <summary>Set when the user closed the window.</summary>
    bool ShouldClose { get; }

    /// <summary>Input as of the last <see cref="BeginFrame"/>.</summary>
    InputState Input { get; }

    /// <summary>Starts a frame: reads window events and input.</summary>
    void BeginFrame();

    /// <summary>Draws what the renderer submitted this frame and presents it; paces to the target frame rate.</summary>
    void EndFrame(int targetFrameRate);

    /// <summary>
    /// Asks for the next presented frame to be written as a PNG file (full path). A backend without a
    /// window throws <see cref="NotSupportedException"/>.
    /// </summary>
    void CaptureNextFrame(string path);

    /// <summary>Hands over what this frame draws (called in the render step, before <see cref="EndFrame"/>).</summary>
    void Submit(Rendering.DrawList frame) { }
}
