using Tarnwick.Engine.Ui.Events;

namespace Tarnwick.Engine.Ui.Controls;

/// <summary>How a toggle's mark appears and disappears.</summary>
public enum ToggleTransition { None, Fade }

/// <summary>
/// An on/off control. A click flips it; in a <see cref="ToggleGroup"/> turning one on turns the others
/// off, and the group may keep the last one from being turned off. Its mark graphic shows the state.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    const float MarkFadeSeconds = 0.1f;

    [SerializeField] bool isOn;
    [SerializeField] ToggleTransition toggleTransition = ToggleTransition.Fade;
    [SerializeField] Graphic? graphic;
    [SerializeField] ToggleGroup? group;
    [SerializeField] UiEvent<bool> onValueChanged = new();

    Fade<float> _mark = new(float.Lerp);

    public UiEvent<bool> OnValueChanged { get => onValueChanged; set => onValueChanged = value ?? new(); }

    public ToggleTransition ToggleTransition { get => toggleTransition; set => toggleTransition = value; }

    /// <summary>The mark shown while the toggle is on.</summary>
    public Graphic? Graphic { get => graphic; set { graphic = value; ShowMark(instant: true); } }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the state without raising <see cref="OnValueChanged"/> (the group is still kept consistent).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public ToggleGroup? Group
    {
        get => group;
        set => SetGroup(value, setMember: true);
    }

    void SetGroup(ToggleGroup? newGroup, bool setMember)
    {
        group?.UnregisterToggle(this);
        if (setMember) group = newGroup;
        if (newGroup == null || !IsActive()) return;
        newGroup.RegisterToggle(this);
        if (isOn) newGroup.NotifyToggleOn(this);
    }

    void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        bool was = isOn;
        isOn = value;
        if (group is { IsActiveAndEnabled: true } g && IsActive() && (isOn || !g.AnyTogglesOn() && !g.AllowSwitchOff))
        {
            isOn = true;
            g.NotifyToggleOn(this, notify);
        }
        ShowMark(toggleTransition == ToggleTransition.None);
        // A group that kept the last toggle on changed nothing, so there is nothing to report.
        if (notify && isOn != was) onValueChanged.Invoke(isOn);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != Backend.MouseButton.Left || !IsActive() || !IsInteractable()) return;
        IsOn = !IsOn;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        SetGroup(group, setMember: false);
        ShowMark(instant: true);
    }

    /// <summary>State set in code before the first frame shows at once, without a fade.</summary>
    protected internal override void Start() => ShowMark(instant: true);

    protected internal override void OnDisable()
    {
        group?.UnregisterToggle(this);
        base.OnDisable();
    }

    protected internal override void OnDestroy()
    {
        group?.UnregisterToggle(this);
        base.OnDestroy();
    }

    protected internal override void Update()
    {
        base.Update();
        if (_mark.Step(SceneObject.Host.TimeState.UnscaledDeltaTime) && graphic is { IsAlive: true } m) m.TintColor = m.TintColor.WithAlpha(_mark.Value);
    }

    void ShowMark(bool instant)
    {
        if (graphic is not { IsAlive: true } m) return;
        _mark.Start(m.TintColor.A, isOn ? 1f : 0f, instant ? 0 : MarkFadeSeconds);
        m.TintColor = m.TintColor.WithAlpha(_mark.Value);
    }
}
