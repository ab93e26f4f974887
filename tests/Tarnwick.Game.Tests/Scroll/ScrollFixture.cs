using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Backend;
using Tarnwick.Engine.Templates;
using Tarnwick.Engine.Ui;
using Tarnwick.Engine.Ui.Events;
using Tarnwick.Testing;

namespace Tarnwick.Game.Tests.Scroll;

/// <summary>
/// A fake-clock host with a screen canvas, a raycaster and an event system; scenes come from template
/// text, and the mouse is driven in canvas units from the window's centre (y up), one frame per step.
/// </summary>
public sealed class ScrollFixture : IDisposable
{
    public ScrollFixture()
    {
        var canvas = new SceneObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        Canvas = canvas.Transform;
        new SceneObject("EventSystem").AddComponent<EventSystem>();
    }

    public TestHost T { get; } = new();
    public Transform Canvas { get; }

    /// <summary>Builds the template under the canvas and runs one frame so that its creation steps have run.</summary>
    public SceneObject Load(string templateJson)
    {
        var o = Template.Parse(templateJson).Instantiate(Canvas);
        T.Host.RunFrames(1);
        return o;
    }

    public void Frames(int n = 1) => T.Host.RunFrames(n);

    Vector2 Window(Vector2 p) => new(T.Backend.Width / 2f + p.X, T.Backend.Height / 2f - p.Y);

    void Input(Action<InputState> change)
    {
        T.Backend.Enqueue(change);
        T.Host.RunFrames(1);
    }

    public void Press(Vector2 p) => Input(i => { i.MousePosition = Window(p); i.SetButton(MouseButton.Left, true); });
    public void MoveTo(Vector2 p) => Input(i => i.MousePosition = Window(p));
    public void Release(Vector2 p) => Input(i => { i.MousePosition = Window(p); i.SetButton(MouseButton.Left, false); });

    /// <summary>Presses at <paramref name="from"/>, moves there to <paramref name="to"/> in equal steps and releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 4, bool release = true)
    {
        Press(from);
        for (int s = 1; s <= steps; s++) MoveTo(Vector2.Lerp(from, to, s / (float)steps));
        if (release) Release(to);
    }

    public void Dispose() => T.Dispose();
}
