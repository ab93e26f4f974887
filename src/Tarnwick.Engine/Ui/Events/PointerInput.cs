/*
 * Turns one frame's mouse state into pointer events, all carried by one reused PointerEventData.
 * Process stores the position, ray-casts, then handles press, release, hover, drag and wheel in
 * that order. Press picks the objects for click and drag; Drag and the private Release read them
 * in later frames, until ClearGesture drops them. The public Release ends the same state when the
 * event system is disabled.
 */
using System.Numerics;
using Tarnwick.Engine.Backend;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.Ui.Events;

/// <summary>
/// The mouse as the one pointer: per frame it updates hover (enter/exit along the hierarchy), press and
/// release with click, drag with its threshold, and the wheel. Only the left button presses and drags.
/// </summary>
internal sealed class PointerInput(EventSystem system)
{
    /// <summary>Presses on the same object closer together than this count as one multi-click.</summary>
    const double MultiClickSeconds = 0.3;

    /// <summary>
    /// False until the first Process call, which has no earlier position to subtract and so reports
    /// no movement.
    /// </summary>
    bool _hasPosition;

    public PointerEventData Data { get; } = new(system);

    public void Process(InputState input, int screenHeight)
    {
        var data = Data;
        data.Reset();
        var position = ScreenSpace.FromWindow(input.MousePosition, screenHeight);
        data.Delta = _hasPosition ? position - data.Position : Vector2.Zero;
        data.Position = position;
        data.ScrollDelta = input.MouseWheel;
        data.Button = MouseButton.Left;
        _hasPosition = true;

        // Without a mouse the hit is empty, so hovered objects get their exit below.
        var hit = input.MousePresent ? system.FirstHit(data) : default;
        data.PointerCurrentRaycast = hit;
        var over = hit.SceneObject;

        // Press goes before release so that both in one frame can still make a click. Drag runs
        // last: a release has cleared its target and a press has zeroed Delta, so neither frame
        // drags.
        if (input.WasPressed(MouseButton.Left)) Press(data, hit);
        if (input.WasReleased(MouseButton.Left)) Release(data, over);
        HandleEnterAndExit(data, over);
        Drag(data);
        if (data.IsScrolling())
            ExecuteEvents.ExecuteHierarchy(ExecuteEvents.GetEventHandler<IScrollHandler>(over), data, ExecuteEvents.ScrollHandler);
    }

    void Press(PointerEventData data, RaycastResult hit)
    {
        var over = hit.SceneObject;
        data.EligibleForClick = true;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = hit;

        // A press elsewhere takes the keyboard focus away from the selected object.
        if (ExecuteEvents.GetEventHandler<ISelectHandler>(over) != system.CurrentSelected) system.SetSelected(null, data);

        HandleEnterAndExit(data, over);

        var pressed = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.PointerDownHandler);
        var click = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        // With no pointer-down handler the click target stands in, so it still gets pointer-up and
        // counts repeated clicks.
        pressed ??= click;

        double now = system.SceneObject.Host.TimeState.RealTime;
        // Must run before PointerPress is assigned, because that setter overwrites LastPress.
        // Presses on one object at 1.0, 1.2 and 1.6 s count 1, 2, 1.
        if (pressed != null && pressed == data.LastPress && now - data.ClickTime < MultiClickSeconds) data.ClickCount++;
        else data.ClickCount = 1;
        data.ClickTime = now;

        data.PointerPress = pressed;
        data.RawPointerPress = over;
        data.PointerClick = click;
        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (data.PointerDrag != null)
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDragHandler);
    }

    void Release(PointerEventData data, SceneObject? over)
    {
        ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
        var click = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        // Press and release may hit different children, such as a button's label and icon, as long
        // as both lead up to the same click handler.
        if (data.EligibleForClick && data.PointerClick != null && data.PointerClick == click)
            ExecuteEvents.Execute(data.PointerClick, data, ExecuteEvents.PointerClickHandler);
        if (data.PointerDrag != null && data.Dragging)
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDragHandler);
        ClearGesture(data);
    }

    void Drag(PointerEventData data)
    {
        if (data.PointerDrag == null || !data.IsPointerMoving()) return;
        if (!data.Dragging && PassedThreshold(data))
        {
            // Begin-drag handlers still see Dragging as false; the first drag event follows in the
            // same frame.
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDragHandler);
            data.Dragging = true;
        }
        if (!data.Dragging) return;
        // The drag belongs to another object than the press: the press ends here and loses its click.
        if (data.PointerPress != data.PointerDrag)
        {
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
            data.EligibleForClick = false;
            // Cleared so that the later release sends no second pointer-up.
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.DragHandler);
    }

    bool PassedThreshold(PointerEventData data)
    {
        if (!data.UseDragThreshold) return true;
        float t = system.PixelDragThreshold;
        // At a threshold of 10, a move of (6, 8) gives 100 and starts the drag; (6, 7) gives 85
        // and does not.
        return Vector2.DistanceSquared(data.PressPosition, data.Position) >= t * t;
    }

    /// <summary>Sends exits up from the old hovered object and enters up from the new one, stopping at their common ancestor.</summary>
    void HandleEnterAndExit(PointerEventData data, SceneObject? over)
    {
        if (over is { IsAlive: false }) over = null;
        // A destroyed old object cannot be walked up to its parents, so the exits come from the
        // Hovered list instead.
        if (over == null || data.PointerEnter is not { IsAlive: true })
        {
            ExitAll(data);
            if (over == null) return;
        }
        if (data.PointerEnter == over) return;

        // Moving between two children of one panel exits the first and enters the second; the
        // panel, being common, gets neither. A null result makes both loops run up to the root.
        var common = CommonAncestor(data.PointerEnter, over);
        for (var t = data.PointerEnter?.Transform; t != null && t.SceneObject != common; t = t.Parent)
        {
            ExecuteEvents.Execute(t.SceneObject, data, ExecuteEvents.PointerExitHandler);
            data.Hovered.Remove(t.SceneObject);
        }
        data.PointerEnter = over;
        for (var t = over.Transform; t != null && t.SceneObject != common; t = t.Parent)
        {
            ExecuteEvents.Execute(t.SceneObject, data, ExecuteEvents.PointerEnterHandler);
            data.Hovered.Add(t.SceneObject);
        }
    }

    static void ExitAll(PointerEventData data)
    {
        for (int i = 0; i < data.Hovered.Count; i++)
            ExecuteEvents.Execute(data.Hovered[i], data, ExecuteEvents.PointerExitHandler);
        data.Hovered.Clear();
        data.PointerEnter = null;
    }

    static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (a == null || b == null) return null;
        for (var ta = a.Transform; ta != null; ta = ta.Parent)
            for (var tb = b.Transform; tb != null; tb = tb.Parent)
                if (ta == tb) return ta.SceneObject;
        return null;
    }

    static void ClearGesture(PointerEventData data)
    {
        data.EligibleForClick = false;
        // The setter moves the old target into LastPress, which the next press needs to recognise
        // a multi-click.
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerClick = null;
        data.PointerDrag = null;
        data.Dragging = false;
    }

    /// <summary>The event system is going away: a drag under way ends and hovered objects are left.</summary>
    public void Release()
    {
        var data = Data;
        if (data.PointerDrag != null && data.Dragging)
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDragHandler);
        ClearGesture(data);
        ExitAll(data);
    }
}
