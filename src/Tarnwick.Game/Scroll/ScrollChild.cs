using Tarnwick.Engine;
using Tarnwick.Engine.Ui.Events;

/// <summary>
/// Sits on an object inside scrollers and hands each of its drags to the enclosing <see cref="ScrollRectExpand"/>
/// components whose axis matches the drag's main direction, nearest first.
/// </summary>
public class ScrollChild : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public ScrollRectExpand[]? upperscroll;
    public bool Horizontal = true;

    protected override void Start()
    {
        var found = new List<ScrollRectExpand>();
        for (var t = Transform; t != null; t = t.Parent)
            foreach (var s in t.SceneObject.GetComponents<ScrollRectExpand>())
                if (s.IsActiveAndEnabled) found.Add(s);
        upperscroll = found.ToArray();
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        Horizontal = Math.Abs(eventData.Delta.X) > Math.Abs(eventData.Delta.Y);
        Send(eventData, static (s, e) => s.OnBeginDragInternal(e));
    }

    public void OnDrag(PointerEventData eventData) => Send(eventData, static (s, e) => s.OnDragInternal(e));

    public void OnEndDrag(PointerEventData eventData) => Send(eventData, static (s, e) => s.OnEndDragInternal(e));

    void Send(PointerEventData eventData, Action<ScrollRectExpand, PointerEventData> step)
    {
        if (upperscroll == null) return;
        foreach (var s in upperscroll)
            if (s is { IsAlive: true } && s.Horizontal == Horizontal) step(s, eventData);
    }
}
