using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Ui.Events;

/// <summary>
/// Hands the begin-drag, drag and end-drag of its object to three callback slots; each slot may hold a
/// chain of callbacks, run in the order they were added. The drag slot gets the pointer's movement since
/// the previous drag event.
/// </summary>
public sealed class UGUIDrag : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public Action? beginDrag;
    public Action<Vector2>? drag;
    public Action? endDrag;

    public void OnBeginDrag(PointerEventData eventData) => beginDrag?.Invoke();

    public void OnDrag(PointerEventData eventData) => drag?.Invoke(eventData.Delta);

    public void OnEndDrag(PointerEventData eventData) => endDrag?.Invoke();
}
