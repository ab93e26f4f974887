using Tarnwick.Engine.Ui.Controls;
using Tarnwick.Engine.Ui.Events;

/// <summary>A slider that also reports the start and the end of a drag on it.</summary>
public class UISlider : Slider
{
    public Action<PointerEventData>? beiginDrag { get; set; }
    public Action<PointerEventData>? endDrag { get; set; }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        base.OnBeginDrag(eventData);
        beiginDrag?.Invoke(eventData);
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        base.OnEndDrag(eventData);
        endDrag?.Invoke(eventData);
    }
}
