using System.Numerics;
using Tarnwick.Engine.Backend;
using Tarnwick.Engine.Ui.Events;
using Tarnwick.Engine.Ui.Layout;

namespace Tarnwick.Engine.Ui.Controls;

/// <summary>
/// Moves a content rect inside a viewport by drag and wheel, with inertia after a drag and, at the edges,
/// an elastic spring back, a hard stop or no limit. Every move of the content goes through
/// <see cref="SetContentAnchoredPosition"/> or <see cref="SetNormalizedPosition"/>, which views built on
/// it override to follow the content. <see cref="OnValueChanged"/> reports the normalized position once
/// per late step in which the content moved or the content or view changed size, whoever moved it.
/// Movement runs on unscaled time, so a paused game still scrolls.
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler,
    IScrollHandler, IRectChangeHandler, IPostLayoutHandler
{
    [SerializeField] RectTransform? content;
    [SerializeField] bool horizontal = true;
    [SerializeField] bool vertical = true;
    [SerializeField] MovementType movementType = MovementType.Elastic;
    [SerializeField] float elasticity = 0.1f;
    [SerializeField] bool inertia = true;
    [SerializeField] float decelerationRate = 0.135f;
    [SerializeField] float scrollSensitivity = 1f;
    [SerializeField] RectTransform? viewport;
    [SerializeField] Scrollbar? horizontalScrollbar;
    [SerializeField] Scrollbar? verticalScrollbar;
    [SerializeField] UiEvent<Vector2> onValueChanged = new();

    Vector2 _pointerStartLocal;
    Vector2 _contentStartPosition;
    Bounds2 _contentBounds, _viewBounds, _prevContentBounds, _prevViewBounds;
    Vector2 _velocity, _prevPosition;
    bool _dragging, _scrolling, _hasRebuiltLayout;
    Action<float>? _onHorizontalBar, _onVerticalBar;

    public RectTransform? Content { get => content; set { content = value; SetDirty(); } }
    public RectTransform? Viewport { get => viewport; set { viewport = value; SetDirty(); } }
    public bool Horizontal { get => horizontal; set => horizontal = value; }
    public bool Vertical { get => vertical; set => vertical = value; }
    public MovementType MovementType { get => movementType; set => movementType = value; }
    /// <summary>Seconds the elastic spring takes to bring over-scrolled content back, roughly.</summary>
    public float Elasticity { get => elasticity; set => elasticity = value; }
    public bool Inertia { get => inertia; set => inertia = value; }
    /// <summary>The fraction of the speed that is left after one second of free movement.</summary>
    public float DecelerationRate { get => decelerationRate; set => decelerationRate = value; }
    /// <summary>Canvas units moved per wheel step.</summary>
    public float ScrollSensitivity { get => scrollSensitivity; set => scrollSensitivity = value; }
    public UiEvent<Vector2> OnValueChanged { get => onValueChanged; set => onValueChanged = value ?? new(); }

    public Scrollbar? HorizontalScrollbar
    {
        get => horizontalScrollbar;
        set { Unhook(); horizontalScrollbar = value; Hook(); SetDirty(); }
    }

    public Scrollbar? VerticalScrollbar
    {
        get => verticalScrollbar;
        set { Unhook(); verticalScrollbar = value; Hook(); SetDirty(); }
    }

    /// <summary>Content speed in canvas units per second.</summary>
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }

    public bool IsDragging => _dragging;

    /// <summary>The rect the content scrolls in: the viewport, or this object's own rect.</summary>
    protected RectTransform ViewRect => viewport is { IsAlive: true } v ? v : (RectTransform)Transform;

    /// <summary>The content's box in the view's space, grown to the view's size on an axis where it is smaller.</summary>
    protected Bounds2 ContentBounds => _contentBounds;
    protected Bounds2 ViewBounds => _viewBounds;

    /// <summary>Active, enabled and with content to move.</summary>
    public virtual bool IsActive() => IsActiveAndEnabled && content is { IsAlive: true };

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    /// <summary>0 with the content's left edge at the view's left edge, 1 with its right edge at the view's right edge.</summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            return ScrollMath.NormalizedPosition(_viewBounds.Min.X, _viewBounds.Size.X, _contentBounds.Min.X, _contentBounds.Size.X);
        }
        set => SetNormalizedPosition(value, 0);
    }

    /// <summary>0 with the content's bottom at the view's bottom, 1 with its top at the view's top.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            return ScrollMath.NormalizedPosition(_viewBounds.Min.Y, _viewBounds.Size.Y, _contentBounds.Min.Y, _contentBounds.Size.Y);
        }
        set => SetNormalizedPosition(value, 1);
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>
    /// Moves the content so that the normalized position on <paramref name="axis"/> (0 horizontal, 1 vertical)
    /// is <paramref name="value"/>, and stops its movement on that axis. Values outside 0..1 scroll beyond an
    /// edge, where the movement type then acts.
    /// </summary>
    protected virtual void SetNormalizedPosition(float value, int axis)
    {
        if (!float.IsFinite(value) || content is not { IsAlive: true } c) return;
        EnsureLayoutHasRebuilt();
        UpdateBounds();
        float hidden = Axis(_contentBounds.Size, axis) - Axis(_viewBounds.Size, axis);
        float minWanted = Axis(_viewBounds.Min, axis) - value * hidden;
        var local = c.LocalPosition;
        float current = axis == 0 ? local.X : local.Y;
        float target = current + minWanted - Axis(_contentBounds.Min, axis);
        if (Math.Abs(current - target) > 0.01f)
        {
            c.LocalPosition = axis == 0 ? local with { X = target } : local with { Y = target };
            UpdateBounds();
        }
        if (axis == 0) _velocity.X = 0;
        else _velocity.Y = 0;
    }

    /// <summary>Puts the content at an anchored position, keeping the axes that do not scroll.</summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (content is not { IsAlive: true } c) return;
        var now = c.AnchoredPosition;
        if (!horizontal) position.X = now.X;
        if (!vertical) position.Y = now.Y;
        if (position == now) return;
        c.AnchoredPosition = position;
        UpdateBounds();
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button != MouseButton.Left) return;
        _velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != MouseButton.Left || !IsActive()) return;
        UpdateBounds();
        ViewRect.ScreenPointToLocalPoint(eventData.Position, out _pointerStartLocal);
        _contentStartPosition = content!.AnchoredPosition;
        _dragging = true;
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button != MouseButton.Left) return;
        _dragging = false;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.Button != MouseButton.Left || !IsActive()) return;
        if (!ViewRect.ScreenPointToLocalPoint(eventData.Position, out var local)) return;
        UpdateBounds();
        var position = _contentStartPosition + (local - _pointerStartLocal);
        var offset = CalculateOffset(position - content!.AnchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            if (offset.X != 0) position.X -= ScrollMath.RubberDelta(offset.X, _viewBounds.Size.X);
            if (offset.Y != 0) position.Y -= ScrollMath.RubberDelta(offset.Y, _viewBounds.Size.Y);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActive()) return;
        EnsureLayoutHasRebuilt();
        UpdateBounds();
        var delta = eventData.ScrollDelta;
        delta.Y = -delta.Y; // wheel up shows what is above: the content moves down
        // A scroller along one axis takes the wheel's stronger direction as its own.
        if (vertical && !horizontal)
        {
            if (Math.Abs(delta.X) > Math.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (horizontal && !vertical)
        {
            if (Math.Abs(delta.Y) > Math.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        if (eventData.IsScrolling()) _scrolling = true;
        var position = content!.AnchoredPosition + delta * scrollSensitivity;
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.AnchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    protected internal override void LateUpdate()
    {
        if (content is not { IsAlive: true } c) return;
        EnsureLayoutHasRebuilt();
        UpdateBounds();
        float dt = SceneObject.Host.TimeState.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (dt > 0)
        {
            if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero)) Coast(c, offset, dt);
            if (_dragging && inertia)
            {
                var newVelocity = (c.AnchoredPosition - _prevPosition) / dt;
                _velocity = Vector2.Lerp(_velocity, newVelocity, Math.Min(1f, dt * 10));
            }
        }
        if (_viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || c.AnchoredPosition != _prevPosition)
        {
            UpdateScrollbars(offset);
            onValueChanged.Invoke(NormalizedPosition);
            UpdatePrevData();
        }
        _scrolling = false;
    }

    /// <summary>Free movement after a drag: the spring back at an edge, or inertia slowing down.</summary>
    void Coast(RectTransform c, Vector2 offset, float dt)
    {
        var position = c.AnchoredPosition;
        for (int axis = 0; axis < 2; axis++)
        {
            float speed = Axis(_velocity, axis);
            float p = Axis(position, axis);
            if (movementType == MovementType.Elastic && Axis(offset, axis) != 0)
            {
                float smooth = _scrolling ? elasticity * 3f : elasticity;
                p = ScrollMath.SmoothDamp(p, p + Axis(offset, axis), ref speed, smooth, dt);
                if (Math.Abs(speed) < 1) speed = 0;
            }
            else if (inertia)
            {
                speed *= MathF.Pow(decelerationRate, dt);
                if (Math.Abs(speed) < 1) speed = 0;
                p += speed * dt;
            }
            else speed = 0;
            if (axis == 0) { position.X = p; _velocity.X = speed; }
            else { position.Y = p; _velocity.Y = speed; }
        }
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - c.AnchoredPosition);
        SetContentAnchoredPosition(position);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would lie beyond the view's edges.</summary>
    protected Vector2 CalculateOffset(Vector2 delta) =>
        ScrollMath.Offset(_viewBounds, _contentBounds, delta, horizontal, vertical, movementType);

    /// <summary>Measures the view and the content again (in the view's space).</summary>
    protected void UpdateBounds()
    {
        var view = ViewRect;
        _viewBounds = Bounds2.FromRect(view.Rect);
        if (content is not { IsAlive: true } c)
        {
            _contentBounds = default;
            return;
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        c.GetWorldCorners(corners);
        var toView = view.WorldToLocalMatrix;
        Span<Vector2> points = stackalloc Vector2[4];
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(corners[i], toView);
            points[i] = new Vector2(p.X, p.Y);
        }
        _contentBounds = ScrollMath.AdjustContentBounds(_viewBounds, Bounds2.Enclosing(points), c.Pivot);
    }

    void UpdatePrevData()
    {
        _prevPosition = content is { IsAlive: true } c ? c.AnchoredPosition : Vector2.Zero;
        _prevViewBounds = _viewBounds;
        _prevContentBounds = _contentBounds;
    }

    void UpdateScrollbars(Vector2 offset)
    {
        if (horizontalScrollbar is { IsAlive: true } h)
        {
            h.Size = _contentBounds.Size.X > 0 ? Math.Clamp((_viewBounds.Size.X - Math.Abs(offset.X)) / _contentBounds.Size.X, 0, 1) : 1;
            h.Value = HorizontalNormalizedPosition;
        }
        if (verticalScrollbar is { IsAlive: true } v)
        {
            v.Size = _contentBounds.Size.Y > 0 ? Math.Clamp((_viewBounds.Size.Y - Math.Abs(offset.Y)) / _contentBounds.Size.Y, 0, 1) : 1;
            v.Value = VerticalNormalizedPosition;
        }
    }

    /// <summary>The first time content is measured, the pending layout is applied first so its size is known.</summary>
    protected void EnsureLayoutHasRebuilt()
    {
        var ui = UiSystem.Existing(SceneObject.Host);
        if (_hasRebuiltLayout || ui is { IsRebuilding: true }) return;
        ui?.UpdateLayout();
        if (!_hasRebuiltLayout) OnPostLayout();
    }

    /// <summary>After layout: the measured state is the new starting point, so the layout itself reports no change.</summary>
    public virtual void OnPostLayout()
    {
        UpdateBounds();
        UpdateScrollbars(Vector2.Zero);
        UpdatePrevData();
        _hasRebuiltLayout = true;
    }

    protected void SetDirty()
    {
        if (!IsAlive || !IsActiveAndEnabled) return;
        LayoutSystem.Of(SceneObject.Host).QueuePostLayout(this);
    }

    void IRectChangeHandler.OnRectChanged() => SetDirty();

    protected internal override void OnEnable()
    {
        Hook();
        SetDirty();
    }

    protected internal override void OnDisable()
    {
        Unhook();
        _dragging = false;
        _scrolling = false;
        _hasRebuiltLayout = false;
        _velocity = Vector2.Zero;
    }

    void Hook()
    {
        if (!IsActiveAndEnabled) return;
        if (horizontalScrollbar is { IsAlive: true } h) h.OnValueChanged.AddListener(_onHorizontalBar ??= v => SetNormalizedPosition(v, 0));
        if (verticalScrollbar is { IsAlive: true } v) v.OnValueChanged.AddListener(_onVerticalBar ??= x => SetNormalizedPosition(x, 1));
    }

    void Unhook()
    {
        if (_onHorizontalBar != null) horizontalScrollbar?.OnValueChanged.RemoveListener(_onHorizontalBar);
        if (_onVerticalBar != null) verticalScrollbar?.OnValueChanged.RemoveListener(_onVerticalBar);
    }

    static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}
