using System.Numerics;

namespace Tarnwick.Engine.Rendering;

/// <summary>
/// The one conversion between screen points (pixels, origin at the lower left, y up: the space of screen
/// canvases and rect transforms) and window pixels (origin at the upper left, y down: the backend's).
/// </summary>
public static class ScreenSpace
{
    public static Vector2 ToWindow(Vector2 screenPoint, float windowHeight) => new(screenPoint.X, windowHeight - screenPoint.Y);

    public static Vector2 FromWindow(Vector2 windowPoint, float windowHeight) => new(windowPoint.X, windowHeight - windowPoint.Y);

    /// <summary>The pointer as a screen point of the current host (y up); for the scripts' helpers.</summary>
    public static Vector2 PointerScreenPosition => EngineHost.Current is { } host ? PointerOf(host) : Vector2.Zero;

    /// <summary>The pointer as a screen point of the given host (y up).</summary>
    public static Vector2 PointerOf(EngineHost host) => FromWindow(host.Backend.Input.MousePosition, host.ScreenState.Height);
}
