using Tarnwick.Engine.Ui.Events;

/// <summary>A paging scroller that ignores drags: it moves only by code and by the wheel.</summary>
public class ScrollRectNoDrag : UIDynamicExpand
{
    public override void OnBeginDrag(PointerEventData eventData) { }
    public override void OnDrag(PointerEventData eventData) { }
    public override void OnEndDrag(PointerEventData eventData) { }
}
