using System.Numerics;
using Tarnwick.Engine.Backend;
using Tarnwick.Engine.Ui.Events;

namespace Tarnwick.Engine.Ui.Controls;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (whole numbers when asked), shown by
/// a fill rect that spans the track up to the value and a handle at the value. A press on the track jumps
/// the value to the pointer; a press on the handle keeps the grip point while dragging. Begin and end of a
/// drag are virtual so that subclasses can report them.
/// </summary>
public class Slider : Selectable, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    [SerializeField] RectTransform? fillRect;
    [SerializeField] RectTransform? handleRect;
    [SerializeField] SliderDirection direction = SliderDirection.LeftToRight;
    [SerializeField] float minValue;
    [SerializeField] float maxValue = 1;
    [SerializeField] bool wholeNumbers;
    [SerializeField] float value;
    [SerializeField] UiEvent<float> onValueChanged = new();

    Vector2 _offset;

    public RectTransform? FillRect { get => fillRect; set { fillRect = value; UpdateVisuals(); } }
    public RectTransform? HandleRect { get => handleRect; set { handleRect = value; UpdateVisuals(); } }
    public SliderDirection Direction { get => direction; set { direction = value; UpdateVisuals(); } }
    public UiEvent<float> OnValueChanged { get => onValueChanged; set => onValueChanged = value ?? new(); }

    public float MinValue { get => minValue; set { if (!float.IsFinite(value)) return; minValue = value; Set(this.value, true); UpdateVisuals(); } }
    public float MaxValue { get => maxValue; set { if (!float.IsFinite(value)) return; maxValue = value; Set(this.value, true); UpdateVisuals(); } }
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, true); UpdateVisuals(); } }

    public float Value
    {
        get => wholeNumbers ? MathF.Round(value) : value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(float input) => Set(input, notify: false);

    /// <summary>The value as a fraction of the range: 0 at the minimum, 1 at the maximum (0 for an empty range).</summary>
    public float NormalizedValue
    {
        get => FloatCompare.Approximately(minValue, maxValue) ? 0 : Math.Clamp((Value - minValue) / (maxValue - minValue), 0, 1);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0, 1);
    }

    float ClampValue(float input)
    {
        float lo = Math.Min(minValue, maxValue), hi = Math.Max(minValue, maxValue);
        float v = Math.Clamp(input, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    void Set(float input, bool notify)
    {
        if (!float.IsFinite(input)) return;
        float next = ClampValue(input);
        if (value == next) return;
        value = next;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(next);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        value = ClampValue(value);
        UpdateVisuals();
    }

    void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (fillRect is { IsAlive: true } fill) TrackMath.SetSpan(fill, direction, 0, n);
        if (handleRect is { IsAlive: true } handle) TrackMath.SetSpan(handle, direction, n, n);
    }

    /// <summary>The rect the pointer is measured against: the handle's parent, else the fill's.</summary>
    RectTransform? ClickRect => handleRect?.Parent as RectTransform ?? fillRect?.Parent as RectTransform;

    bool MayDrag(PointerEventData e) => IsActive() && IsInteractable() && e.Button == MouseButton.Left;

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        base.OnPointerDown(eventData);
        _offset = Vector2.Zero;
        if (handleRect is { IsAlive: true } h && h.ContainsScreenPoint(eventData.Position) && h.ScreenPointToLocalPoint(eventData.Position, out var grip))
            _offset = grip;
        else UpdateDrag(eventData);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public virtual void OnBeginDrag(PointerEventData eventData) { }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (MayDrag(eventData)) UpdateDrag(eventData);
    }

    public virtual void OnEndDrag(PointerEventData eventData) { }

    void UpdateDrag(PointerEventData eventData)
    {
        if (ClickRect is { } track && TrackMath.FractionAt(track, direction, eventData.Position, _offset) is { } t) NormalizedValue = t;
    }
}
