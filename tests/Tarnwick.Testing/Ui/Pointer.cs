using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Backend;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Ui;

namespace Tarnwick.Testing;

/// <summary>
/// A player's mouse and keyboard on a headless host. Every step queues its input on the backend and runs
/// one frame, so it takes the real input path: the backend's pointer, the event system's raycast, the
/// front-most graphic under the pointer. A button under another graphic does not get the click.
/// Positions are window pixels (origin at the upper left, y down), or a rect transform's centre.
/// </summary>
public sealed class Pointer(EngineHost host)
{
    HeadlessBackend Backend => host.Backend as HeadlessBackend
        ?? throw new InvalidOperationException("the pointer drives a headless backend");

    /// <summary>Where the pointer is, in window pixels.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>The centre of a rect transform on screen, in window pixels.</summary>
    public Vector2 CentreOf(RectTransform rt)
    {
        var c = rt.GetWorldCorners();
        var centre = new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
        return ScreenSpace.ToWindow(centre, host.ScreenState.Height);
    }

    /// <summary>Runs one frame with the given input change applied at its start.</summary>
    public void Frame(Action<InputState>? change = null)
    {
        if (change != null) Backend.Enqueue(change);
        host.RunFrames(1);
    }

    public void MoveTo(Vector2 p) { Position = p; Frame(i => i.MousePosition = p); }
    public void Press(Vector2 p) { Position = p; Frame(i => { i.MousePosition = p; i.SetButton(MouseButton.Left, true); }); }
    public void Release(Vector2 p) { Position = p; Frame(i => { i.MousePosition = p; i.SetButton(MouseButton.Left, false); }); }

    /// <summary>Turns the wheel over a point (positive y scrolls up, as a mouse wheel pushed away).</summary>
    public void Wheel(Vector2 p, Vector2 wheel) { Position = p; Frame(i => { i.MousePosition = p; i.MouseWheel = wheel; }); }

    public void Click(Vector2 p)
    {
        Press(p);
        Release(p);
    }

    /// <summary>Clicks the centre of a rect transform (whatever is front-most there receives it).</summary>
    public void Click(RectTransform target) => Click(CentreOf(target));

    /// <summary>Presses at <paramref name="from"/>, moves in equal steps (one frame each) to <paramref name="to"/> and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 4, bool release = true)
    {
        Press(from);
        for (int s = 1; s <= steps; s++) MoveTo(Vector2.Lerp(from, to, s / (float)steps));
        if (release) Release(to);
    }

    /// <summary>
    /// A drag that comes to rest before it lets go: pressed at <paramref name="from"/>, moved in steps to
    /// <paramref name="to"/>, held still there for <paramref name="holdFrames"/> frames (so a scroll view keeps
    /// no speed to coast on) and released.
    /// </summary>
    public void SlowDrag(Vector2 from, Vector2 to, int steps = 6, int holdFrames = 30)
    {
        Drag(from, to, steps, release: false);
        for (int i = 0; i < holdFrames; i++) MoveTo(to);
        Release(to);
    }

    /// <summary>Types text into whatever has the keyboard, one frame for all its characters.</summary>
    public void Type(string text) => Frame(i => { foreach (char c in text) i.Type(c); });

    /// <summary>Presses a key for one frame and lets it go in the next.</summary>
    public void Key(Key key)
    {
        Frame(i => i.SetKey(key, true));
        Frame(i => i.SetKey(key, false));
    }
}
