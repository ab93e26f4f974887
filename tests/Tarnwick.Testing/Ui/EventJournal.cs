/*
 * Provides components that tests attach to scene objects to see which pointer events reach them.
 * Each logging handler passes its event name to EventJournal.Note, which finds the host through
 * the component's scene object and appends to that host's list. Tests read the list through Of,
 * where entries stand in the order the handlers ran. Two further components throw from a click and
 * narrow the area that takes hits.
 */
using System.Runtime.CompilerServices;
using Tarnwick.Engine;
using Tarnwick.Engine.Ui.Events;

namespace Tarnwick.Testing;

/// <summary>
/// Where the logging handlers below write "object.event": one journal per engine host, so tests running side
/// by side never see each other's events.
/// </summary>
public static class EventJournal
{
    /// <summary>
    /// Keys are held weakly, so a journal does not keep its host alive and goes once the host is
    /// collected.
    /// </summary>
    static readonly ConditionalWeakTable<EngineHost, List<string>> Journals = new();

    /// <summary>The journal of a host's handlers.</summary>
    public static List<string> Of(EngineHost host) => Journals.GetValue(host, static _ => new List<string>());

    /// <summary>
    /// A click on an object named "Play" is noted as "Play.click".
    /// </summary>
    public static void Note(Component c, string e) => Of(c.SceneObject.Host).Add(c.Name + "." + e);
}

public class ClickLog : Component, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData) => EventJournal.Note(this, "click");
}

public class PressLog : Component, IPointerDownHandler, IPointerUpHandler
{
    public void OnPointerDown(PointerEventData eventData) => EventJournal.Note(this, "down");
    public void OnPointerUp(PointerEventData eventData) => EventJournal.Note(this, "up");
}

public class HoverLog : Component, IPointerEnterHandler, IPointerExitHandler
{
    public void OnPointerEnter(PointerEventData eventData) => EventJournal.Note(this, "enter");
    public void OnPointerExit(PointerEventData eventData) => EventJournal.Note(this, "exit");
}

public class DragLog : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public void OnInitializePotentialDrag(PointerEventData eventData) => EventJournal.Note(this, "init");
    public void OnBeginDrag(PointerEventData eventData) => EventJournal.Note(this, "begin");
    public void OnDrag(PointerEventData eventData) => EventJournal.Note(this, "drag");
    public void OnEndDrag(PointerEventData eventData) => EventJournal.Note(this, "end");
}

public class ScrollLog : Component, IScrollHandler
{
    public void OnScroll(PointerEventData eventData) => EventJournal.Note(this, "scroll");
}

/// <summary>
/// Throws on every click and notes nothing, so a test can see how event dispatch copes with a
/// failing handler.
/// </summary>
public class ThrowingClick : Component, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData) => throw new InvalidOperationException("handler fault");
}

/// <summary>Lets hits through only inside the circle that fits the object's rect.</summary>
public class CircleFilter : Component, Tarnwick.Engine.Ui.IRaycastFilter
{
    public bool IsRaycastLocationValid(System.Numerics.Vector2 screenPoint)
    {
        var rt = (Tarnwick.Engine.Ui.RectTransform)Transform;
        // A screen point that cannot be mapped onto the rect counts as a miss.
        if (!rt.ScreenPointToLocalPoint(screenPoint, out var p)) return false;
        var r = rt.Rect;
        // On a 100 by 100 rect the radius is 50: an edge's midpoint still hits, while a corner,
        // about 70.7 from the centre, does not.
        return System.Numerics.Vector2.Distance(p, r.Center) <= r.Width / 2;
    }
}
