using System.Numerics;
using Tarnwick.Engine.Ui.Events;

namespace Tarnwick.Engine.Ui.Controls;

/// <summary>
/// Base of the controls the pointer works: buttons, toggles, sliders, scrollbars, dropdowns, input fields.
/// It tracks hover, press and selection, takes keyboard focus when pressed, and shows its state on a
/// target graphic by a colour tint or on a transform by a scale. A control is interactable when its flag
/// is set and no canvas group above turns interaction off.
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler
{
    [SerializeField] bool interactable = true;
    [SerializeField] Transition transition = Transition.ColorTint;
    [SerializeField] Graphic? targetGraphic;
    [SerializeField] ColorBlock colors = new();
    [SerializeField] ScaleBlock scales = new();
    /// <summary>What the scale transition scales; the control's own transform when unset.</summary>
    [SerializeField] Transform? scaleTarget;

    bool _pointerInside, _pointerDown, _hasSelection;
    SelectionState _shown = (SelectionState)(-1);
    Fade<Color> _tint = new(Color.Lerp);
    Fade<float> _scale = new(float.Lerp);
    Transform? _scaled;
    Vector3 _baseScale = Vector3.One;

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            if (!value && EventSystem.Of(SceneObject.Host) is { } es && es.CurrentSelected == SceneObject) es.SetSelected(null);
            RefreshState(instant: false);
        }
    }

    public Transition Transition
    {
        get => transition;
        set
        {
            RestoreScale();
            if (targetGraphic is { IsAlive: true } g) g.TintColor = Color.White;
            transition = value;
            RefreshState(true);
        }
    }
    public Graphic? TargetGraphic { get => targetGraphic; set { targetGraphic = value; RefreshState(true); } }
    public ColorBlock Colors { get => colors; set { colors = value ?? new(); RefreshState(true); } }
    public ScaleBlock Scales { get => scales; set { scales = value ?? new(); RefreshState(true); } }
    public Transform? ScaleTarget { get => scaleTarget; set { RestoreScale(); scaleTarget = value; _scaled = null; RefreshState(true); } }

    /// <summary>Interactable, and no canvas group at or above the object turns interaction off.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.InteractableAt(Transform);

    /// <summary>Active, enabled and on a live object.</summary>
    public bool IsActive() => IsActiveAndEnabled;

    protected bool IsPointerInside => _pointerInside;
    protected bool IsPointerDown => _pointerDown;
    protected bool IsSelected => _hasSelection;

    protected SelectionState CurrentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled
        : _pointerDown ? SelectionState.Pressed
        : _hasSelection ? SelectionState.Selected
        : _pointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>Pressed right now: interactable and held down by the pointer.</summary>
    protected bool IsPressed() => IsActive() && IsInteractable() && _pointerDown;

    protected internal override void Awake()
    {
        targetGraphic ??= SceneObject.GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => RefreshState(instant: true);

    protected internal override void OnDisable()
    {
        _pointerInside = _pointerDown = _hasSelection = false;
        if (targetGraphic is { IsAlive: true } g) g.TintColor = Color.White;
        RestoreScale();
    }

    protected internal override void Update()
    {
        float dt = SceneObject.Host.TimeState.UnscaledDeltaTime;
        // A canvas group above may have turned interaction off or on since the last frame.
        if (CurrentSelectionState != _shown) RefreshState(instant: false);
        if (_tint.Step(dt) && targetGraphic is { IsAlive: true } g) g.TintColor = _tint.Value;
        if (_scale.Step(dt) && ScaledTransform is { IsAlive: true } t) t.LocalScale = Scaled(_scale.Value);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != Backend.MouseButton.Left) return;
        if (IsInteractable() && EventSystem.Of(SceneObject.Host) is { } es) es.SetSelected(SceneObject, eventData);
        _pointerDown = true;
        RefreshState(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != Backend.MouseButton.Left) return;
        _pointerDown = false;
        RefreshState(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        RefreshState(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        RefreshState(false);
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        _hasSelection = true;
        RefreshState(false);
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        _hasSelection = false;
        RefreshState(false);
    }

    /// <summary>Gives this control the keyboard focus.</summary>
    public virtual void Select()
    {
        if (EventSystem.Of(SceneObject.Host) is { } es && IsActive()) es.SetSelected(SceneObject);
    }

    /// <summary>The base scale times a factor in the rect's plane (depth is left alone).</summary>
    Vector3 Scaled(float f) => new(_baseScale.X * f, _baseScale.Y * f, _baseScale.Z);

    Transform? ScaledTransform => _scaled ??= scaleTarget ?? (IsAlive ? Transform : null);

    void RestoreScale()
    {
        if (_scaled is { IsAlive: true } t && _shown >= 0 && transition == Transition.Scale) t.LocalScale = _baseScale;
        _scale = new(float.Lerp);
        _shown = (SelectionState)(-1);
    }

    /// <summary>Shows the current state, fading over the block's duration unless <paramref name="instant"/>.</summary>
    protected void RefreshState(bool instant)
    {
        if (!IsActive()) return;
        var state = CurrentSelectionState;
        bool first = _shown < 0;
        _shown = state;
        if (transition == Transition.ColorTint && targetGraphic is { IsAlive: true } g)
        {
            var to = colors.For(state) * new Color(colors.colorMultiplier, colors.colorMultiplier, colors.colorMultiplier, colors.colorMultiplier);
            _tint.Start(g.TintColor, to, instant ? 0 : colors.fadeDuration);
            g.TintColor = _tint.Value;
        }
        if (transition == Transition.Scale && ScaledTransform is { IsAlive: true } t)
        {
            if (first) _baseScale = t.LocalScale;
            float current = _scale.Running || !first ? _scale.Value : 1f;
            _scale.Start(current, scales.For(state), instant ? 0 : scales.duration);
            t.LocalScale = Scaled(_scale.Value);
        }
        OnStateChanged(state, instant);
    }

    /// <summary>Called after the state was shown; controls with more to show (a toggle's mark) hook in here.</summary>
    protected virtual void OnStateChanged(SelectionState state, bool instant) { }
}
