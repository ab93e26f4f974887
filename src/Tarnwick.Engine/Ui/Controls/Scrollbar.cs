/*
 * Turns pointer input into a clamped, optionally stepped value and keeps the handle placed to
 * match. Drags and paging both end in Set, which stores the value, moves the handle, then raises
 * the event if asked. A press starts paging, which Update repeats each frame until the pointer is
 * released or a drag takes over. OnBeginDrag records where the handle was gripped, and OnDrag
 * relies on that offset.
 */
using System.Numerics;
using Tarnwick.Engine.Backend;
using Tarnwick.Engine.Ui.Events;

namespace Tarnwick.Engine.Ui.Controls;

/// <summary>
/// A handle on a track: <see cref="Value"/> (0..1) places it, <see cref="Size"/> (0..1) is its share of
/// the track. Dragging the handle sets the value; holding the pointer on the track pages the value
/// towards the pointer, one handle size per frame. With <see cref="NumberOfSteps"/> above 1 the value
/// snaps to that many steps.
/// </summary>
public class Scrollbar : Selectable, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    [SerializeField] RectTransform? handleRect;
    [SerializeField] SliderDirection direction = SliderDirection.LeftToRight;
    [SerializeField] float value;
    [SerializeField] float size = 0.2f;
    [SerializeField] int numberOfSteps;
    [SerializeField] UiEvent<float> onValueChanged = new();

    /// <summary>
    /// Grip point relative to the handle's centre, in the handle's local space; zero when the drag
    /// began off the handle.
    /// </summary>
    Vector2 _offset;
    bool _pagingHeld;
    Vector2 _pagingPoint;

    public RectTransform? HandleRect { get => handleRect; set { handleRect = value; UpdateVisuals(); } }
    public SliderDirection Direction { get => direction; set { direction = value; UpdateVisuals(); } }
    public UiEvent<float> OnValueChanged { get => onValueChanged; set => onValueChanged = value ?? new(); }

    public float Value
    {
        get
        {
            // The field holds the unsnapped value, so snapping happens on each read. With 5 steps
            // there are 4 intervals: 0.3 * 4 = 1.2 rounds to 1, giving 0.25.
            float v = Math.Clamp(value, 0, 1);
            return numberOfSteps > 1 ? MathF.Round(v * (numberOfSteps - 1)) / (numberOfSteps - 1) : v;
        }
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(float input) => Set(input, notify: false);

    /// <summary>
    /// A non-finite input falls back to the current size and so returns early without touching the
    /// handle.
    /// </summary>
    public float Size { get => size; set { float s = float.IsFinite(value) ? Math.Clamp(value, 0, 1) : size; if (s == size) return; size = s; UpdateVisuals(); } }

    public int NumberOfSteps { get => numberOfSteps; set { numberOfSteps = Math.Max(0, value); Set(this.value, true); UpdateVisuals(); } }

    void Set(float input, bool notify)
    {
        if (!float.IsFinite(input)) return;
        float before = Value;
        value = Math.Clamp(input, 0, 1);
        // Compares snapped values: with 5 steps, going from 0.25 to 0.3 stores 0.3 but moves
        // nothing and raises no event.
        if (Value == before) return;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(Value);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    RectTransform? Track => handleRect?.Parent as RectTransform;

    void UpdateVisuals()
    {
        if (handleRect is not { IsAlive: true } h) return;
        // The handle's start travels only over the uncovered part of the track. With size 0.2,
        // value 0.5 spans 0.4 to 0.6 and value 1 spans 0.8 to 1, so the handle never runs past the
        // end.
        float start = Value * (1 - size);
        TrackMath.SetSpan(h, direction, start, start + size);
    }

    bool MayDrag(PointerEventData e) => IsActive() && IsInteractable() && e.Button == MouseButton.Left;

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        // Paging must stop before the checks below, or it would compete with the drag for the
        // value.
        _pagingHeld = false;
        if (!MayDrag(eventData) || Track == null) return;
        _offset = Vector2.Zero;
        if (handleRect!.ContainsScreenPoint(eventData.Position) && handleRect.ScreenPointToLocalPoint(eventData.Position, out var local))
            _offset = local - handleRect.Rect.Center;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!MayDrag(eventData) || Track is not { } track) return;
        // The value places the handle's lower corner on the part of the track the handle does not cover.
        var halfSpan = (handleRect!.Rect.Size - handleRect.SizeDelta) * 0.5f;
        var t = TrackMath.FractionAt(track, direction, eventData.Position, _offset + halfSpan, 1 - size);
        // A null fraction leaves the value as it was.
        if (t is { } v) Set(v, notify: true);
    }

    public virtual void OnEndDrag(PointerEventData eventData) { }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        base.OnPointerDown(eventData);
        _pagingHeld = true;
        _pagingPoint = eventData.Position;
        PageTowardsPointer();
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        _pagingHeld = false;
        base.OnPointerUp(eventData);
    }

    protected internal override void Update()
    {
        base.Update();
        if (_pagingHeld)
        {
            if (EventSystem.Of(SceneObject.Host)?.PointerData is { Dragging: true }) _pagingHeld = false;
            else PageTowardsPointer();
        }
    }

    /// <summary>A press on the track beside the handle moves the value by one handle size towards the pointer.</summary>
    void PageTowardsPointer()
    {
        // Follows the pointer while it is held; without pointer data the last known point stays in
        // use.
        if (EventSystem.Of(SceneObject.Host)?.PointerData is { } pointer) _pagingPoint = pointer.Position;
        if (handleRect is not { IsAlive: true } h || h.ContainsScreenPoint(_pagingPoint)) return;
        if (!h.ScreenPointToLocalPoint(_pagingPoint, out var local)) return;
        var r = h.Rect;
        int axis = direction.Axis();
        float along = axis == 0 ? local.X - r.Center.X : local.Y - r.Center.Y;
        // A handle of size 0 would give a zero step and paging would never move, so a tenth is
        // used instead.
        float step = size <= 0 ? 0.1f : size;
        // In a reversed direction the sign flips: for RightToLeft, a pointer left of the handle
        // gives a negative offset, yet the value grows. Set clamps any overshoot at the ends.
        bool towardsGrowth = (along > 0) != direction.Reversed();
        Set(Value + (towardsGrowth ? step : -step), notify: true);
    }
}
