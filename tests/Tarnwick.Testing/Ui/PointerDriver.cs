using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Backend;
using Tarnwick.Engine.Ui;
using Tarnwick.Engine.Ui.Events;

namespace Tarnwick.Testing;

/// <summary>
/// A UI fixture with an event system and a raycaster on its canvas, and a <see cref="Pointer"/> driven in
/// canvas units (origin at the canvas centre, y up): each step injects the input and runs one frame.
/// </summary>
public sealed class PointerDriver : IDisposable
{
    public PointerDriver()
    {
        Ui.Canvas.SceneObject.AddComponent<GraphicRaycaster>();
        Events = new SceneObject("EventSystem").AddComponent<EventSystem>();
        Mouse = new Pointer(Ui.T.Host);
    }

    public UiFixture Ui { get; } = new();
    public EventSystem Events { get; }
    public Pointer Mouse { get; }

    /// <summary>What the logging handlers of this fixture's host wrote.</summary>
    public List<string> Journal => EventJournal.Of(Ui.T.Host);

    Vector2 Window(Vector2 canvasPoint)
    {
        var b = Ui.T.Backend;
        return new Vector2(b.Width / 2f + canvasPoint.X, b.Height / 2f - canvasPoint.Y);
    }

    public void Frame(Action<InputState>? change = null) => Mouse.Frame(change);
    public void MoveTo(Vector2 p) => Mouse.MoveTo(Window(p));
    public void Press(Vector2 p) => Mouse.Press(Window(p));
    public void Release(Vector2 p) => Mouse.Release(Window(p));
    public void Wheel(Vector2 p, Vector2 wheel) => Mouse.Wheel(Window(p), wheel);
    public void Click(Vector2 p) => Mouse.Click(Window(p));

    /// <summary>Presses at <paramref name="from"/>, moves in equal steps (one frame each) to <paramref name="to"/> and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 4, bool release = true) => Mouse.Drag(Window(from), Window(to), steps, release);

    public void Dispose() => Ui.Dispose();
}
