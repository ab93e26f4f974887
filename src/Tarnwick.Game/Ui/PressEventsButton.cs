using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Ui.Controls;
using Tarnwick.Engine.Ui.Events;

/// <summary>
/// The six events of the game's buttons (click, press down, press up, long press, enter, exit), raised
/// from the pointer events of the object. The object keeps a standard button (added when missing) for the
/// click, with its own visual transition off: the game's buttons show presses their own way. A press held
/// for <see cref="longPressTime"/> seconds raises <see cref="OnLongPress"/> once.
/// </summary>
public abstract class PressEventsButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler
{
    public UiEvent OnClick { get; } = new();
    public UiEvent OnPressDown { get; } = new();
    public UiEvent OnPressUp { get; } = new();
    public UiEvent OnLongPress { get; } = new();
    public UiEvent OnEnter { get; } = new();
    public UiEvent OnExit { get; } = new();

    public Button? baseBtn;
    public bool isPressed;
    public bool isLongPressed;
    public bool isClicked;
    /// <summary>Game time of the last pointer down, in seconds.</summary>
    public float pressTime;
    public float scaleDuration = 0.1f;
    public float clickTime = 0.2f;
    public float longPressTime = 1.0f;
    public Vector3 normalScale;

    bool _longPressRaised;

    protected override void Awake()
    {
        baseBtn = SceneObject.GetComponent<Button>() ?? SceneObject.AddComponent<Button>();
        baseBtn.Transition = Transition.None;
    }

    protected override void Start() => normalScale = Transform.LocalScale;

    protected override void Update()
    {
        if (!isPressed || _longPressRaised || FrameTime - pressTime < longPressTime) return;
        _longPressRaised = true;
        OnLongPress.Invoke();
    }

    protected override void OnDestroy()
    {
        UiEvent[] events = [OnClick, OnPressDown, OnPressUp, OnLongPress, OnEnter, OnExit];
        foreach (var e in events) e.RemoveAllListeners();
    }

    static float FrameTime => (float)Time.TimeSinceStart;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        isPressed = true;
        isLongPressed = false;
        _longPressRaised = false;
        pressTime = FrameTime;
        Pressed();
        OnPressDown.Invoke();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        isPressed = false;
        if (FrameTime - pressTime > clickTime && !isClicked) isLongPressed = true;
        isClicked = false;
        Released();
        OnPressUp.Invoke();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (isPressed && !isLongPressed) isClicked = true;
        OnClick.Invoke();
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => OnEnter.Invoke();

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isPressed = false;
        isClicked = false;
        Released();
        OnExit.Invoke();
    }

    /// <summary>The pointer went down on the button, before <see cref="OnPressDown"/> is raised.</summary>
    protected virtual void Pressed() { }

    /// <summary>The pointer went up or left the button, before <see cref="OnPressUp"/> or <see cref="OnExit"/>.</summary>
    protected virtual void Released() { }
}
