using System.Numerics;

namespace Tarnwick.Engine.Ui;

/// <summary>
/// A component that narrows where a graphic on its object (or below it) can be hit: invisible or polygon
/// hit areas. Asked with the screen point (pixels, y up) after the rect test passed.
/// </summary>
public interface IRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint);
}
