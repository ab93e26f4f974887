using System.Numerics;
using Tarnwick.Engine.Backend;
using Tarnwick.Engine.Ui;
using Tarnwick.Engine.Ui.Events;

namespace Tarnwick.Engine.Tests.Ui.Events;

/// <summary>
/// A UI fixture with an event system and a raycaster on its canvas, and a mouse driven in canvas units
/// (origin at the canvas centre, y up): each step injects the input and runs one frame.
/// </summary>
public sealed class PointerDriver : IDisposable
{
    public PointerDriver()
    {
        Ui.Canvas.SceneObject.AddComponent<GraphicRaycaster>();
        Events = new SceneObject("EventSystem").AddComponent<EventSystem>();
        EventJournal.Entries.Clear();
    }

    public UiFixture Ui { get; } = new();
    public EventSystem Events { get; }
    public List<string> Journal => EventJournal.Entries;

    Vector2 Window(Vector2 canvasPoint)
    {
        var b = Ui.T.Backend;
        return new Vector2(b.Width / 2f + canvasPoint.X, b.Height / 2f - canvasPoint.Y);
    }

    public void Frame(Action<InputState>? change = null)
    {
        if (change != null) Ui.T.Backend.Enqueue(change);
        Ui.T.Host.RunFrames(1);
    }

    public void MoveTo(Vector2 p) => Frame(i => i.MousePosition = Window(p));
    public void Press(Vector2 p) => Frame(i => { i.MousePosition = Window(p); i.SetButton(MouseButton.Left, true); });
    public void Release(Vector2 p) => Frame(i => { i.MousePosition = Window(p); i.SetButton(MouseButton.Left, false); });
    public void Wheel(Vector2 p, Vector2 wheel) => Frame(i => { i.MousePosition = Window(p); i.MouseWheel = wheel; });

    public void Click(Vector2 p)
    {
        Press(p);
        Release(p);
    }

    /// <summary>Presses at <paramref name="from"/>, moves in equal steps (one frame each) to <paramref name="to"/> and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 4, bool release = true)
    {
        Press(from);
        for (int s = 1; s <= steps; s++) MoveTo(Vector2.Lerp(from, to, s / (float)steps));
        if (release) Release(to);
    }

    public void Dispose()
    {
        EventJournal.Entries.Clear();
        Ui.Dispose();
    }
}
