using System.Numerics;
using Tarnwick.Engine.Backend;

namespace Tarnwick.Engine.Ui.Events;

/// <summary>
/// The state of the pointer for one gesture: positions in screen pixels with the origin at the bottom-left,
/// the objects it pressed, hovers and drags, and the ray-cast hits behind them.
/// </summary>
public class PointerEventData(EventSystem? eventSystem) : BaseEventData(eventSystem)
{
    SceneObject? _pointerPress;

    public int PointerId { get; set; } = -1;
    public MouseButton Button { get; set; } = MouseButton.Left;

    public Vector2 Position { get; set; }
    /// <summary>Movement since the previous frame's event.</summary>
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }
    public Vector2 ScrollDelta { get; set; }

    public int ClickCount { get; set; }
    /// <summary>Unscaled time of the last press, in seconds.</summary>
    public double ClickTime { get; set; }

    /// <summary>The object under the pointer that received the last enter.</summary>
    public SceneObject? PointerEnter { get; set; }

    /// <summary>The object that handled the press (or would take the click).</summary>
    public SceneObject? PointerPress
    {
        get => _pointerPress;
        set
        {
            if (_pointerPress == value) return;
            LastPress = _pointerPress;
            _pointerPress = value;
        }
    }

    /// <summary>The previous press target; counts repeated clicks.</summary>
    public SceneObject? LastPress { get; private set; }

    /// <summary>The object hit at the press, whether or not it handles anything.</summary>
    public SceneObject? RawPointerPress { get; set; }

    /// <summary>The object chosen at the press to receive the click.</summary>
    public SceneObject? PointerClick { get; set; }

    /// <summary>The object that receives the drag events of this gesture.</summary>
    public SceneObject? PointerDrag { get; set; }

    public RaycastResult PointerCurrentRaycast { get; set; }
    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>Every object (the hit and its ancestors) that received an enter and no exit yet.</summary>
    public List<SceneObject> Hovered { get; } = new();

    /// <summary>A click is still possible: cleared when a drag takes the gesture away from the press target.</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>Whether a drag waits for the pointer to move the event system's threshold; handlers may clear it.</summary>
    public bool UseDragThreshold { get; set; } = true;

    public bool Dragging { get; set; }

    public bool IsPointerMoving() => Delta.LengthSquared() > 0f;

    public bool IsScrolling() => ScrollDelta.LengthSquared() > 0f;

    public override string ToString() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"position {Position}, delta {Delta}, press {PointerPress?.Name ?? "-"}, drag {PointerDrag?.Name ?? "-"}, dragging {Dragging}");
}
