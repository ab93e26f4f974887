using System.Numerics;

namespace Tarnwick.Engine.Backend;

public enum MouseButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>Keys the engine reacts to; letters and digits map to their characters.</summary>
public enum Key
{
    None = 0,
    Backspace = 8, Tab = 9, Enter = 13, Escape = 27, Space = 32,
    Digit0 = '0', Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    A = 'A', B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Delete = 127, Left = 256, Right, Up, Down, Home, End, F1, F2, F3, F4, F5, F12, Backquote,
}

/// <summary>
/// Pointer and keyboard state for one frame, in window pixels with y pointing down. The headless backend
/// lets tests set it directly.
/// </summary>
public sealed class InputState
{
    readonly bool[] _down = new bool[3];
    readonly bool[] _pressed = new bool[3];
    readonly bool[] _released = new bool[3];
    readonly HashSet<Key> _keysDown = new();
    readonly HashSet<Key> _keysPressed = new();
    readonly List<char> _typed = new();

    public Vector2 MousePosition { get; set; }
    public Vector2 MouseWheel { get; set; }
    public bool MousePresent { get; set; } = true;

    public bool IsDown(MouseButton b) => _down[(int)b];
    public bool WasPressed(MouseButton b) => _pressed[(int)b];
    public bool WasReleased(MouseButton b) => _released[(int)b];
    public bool IsKeyDown(Key k) => _keysDown.Contains(k);
    public bool WasKeyPressed(Key k) => _keysPressed.Contains(k);
    public IReadOnlyList<char> TypedCharacters => _typed;

    /// <summary>Clears the one-frame edges (pressed, released, wheel, typed) before new input is read.</summary>
    public void BeginFrame()
    {
        Array.Clear(_pressed);
        Array.Clear(_released);
        _keysPressed.Clear();
        _typed.Clear();
        MouseWheel = Vector2.Zero;
    }

    public void SetButton(MouseButton b, bool down)
    {
        int i = (int)b;
        if (down && !_down[i]) _pressed[i] = true;
        if (!down && _down[i]) _released[i] = true;
        _down[i] = down;
    }

    public void SetKey(Key k, bool down)
    {
        if (down && _keysDown.Add(k)) _keysPressed.Add(k);
        if (!down) _keysDown.Remove(k);
    }

    public void Type(char c) => _typed.Add(c);
}
