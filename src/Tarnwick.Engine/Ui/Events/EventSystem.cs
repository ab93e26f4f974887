using Tarnwick.Engine.Backend;

namespace Tarnwick.Engine.Ui.Events;

/// <summary>
/// Turns the backend's mouse, wheel and keyboard into UI events once per frame, in the input phase:
/// ray-casts the pointer against every enabled raycaster, tracks hover, press, click and drag, and keeps
/// the selected object (keyboard focus). The first enabled event system of a host is its current one.
/// </summary>
public class EventSystem : Component, IFrameSystem
{
    sealed class EnabledList { public readonly List<EventSystem> List = new(); }

    readonly List<RaycastResult> _raycastScratch = new();
    PointerInput? _pointer;
    BaseEventData? _baseData;
    EngineHost? _host;
    bool _selecting;

    /// <summary>Pixels the pointer must move from the press before a drag begins.</summary>
    [SerializeField] int pixelDragThreshold = 10;

    /// <summary>The current host's event system, for the scripts; components ask <see cref="Of"/> with their own host.</summary>
    public static EventSystem? Current => EngineHost.Current is { } host ? Of(host) : null;

    /// <summary>The first enabled event system of a host, or null.</summary>
    public static EventSystem? Of(EngineHost host) => host.Owned<EnabledList>().List is { Count: > 0 } list ? list[0] : null;

    public int PixelDragThreshold
    {
        get => pixelDragThreshold;
        set => pixelDragThreshold = Math.Max(0, value);
    }

    /// <summary>The object with keyboard focus, or null.</summary>
    public SceneObject? CurrentSelected { get; private set; }

    /// <summary>Input of the running backend: the input field reads typed characters and keys here.</summary>
    public InputState Input => SceneObject.Host.Backend.Input;

    /// <summary>The pointer's event data (the mouse is the one pointer).</summary>
    public PointerEventData PointerData => (_pointer ??= new PointerInput(this)).Data;

    /// <summary>Whether the pointer is over an object that a raycaster hit.</summary>
    public bool IsPointerOverObject() => _pointer?.Data.PointerEnter is { IsAlive: true };

    protected internal override void OnEnable()
    {
        _host = SceneObject.Host;
        var systems = _host.Owned<EnabledList>().List;
        if (!systems.Contains(this)) systems.Add(this);
        _host.AddSystem(FramePhase.Input, this);
    }

    protected internal override void OnDisable()
    {
        _pointer?.Release();
        _host?.Owned<EnabledList>().List.Remove(this);
        _host?.RemoveSystem(FramePhase.Input, this);
    }

    /// <summary>Gives keyboard focus to an object (null clears it), telling the old one first.</summary>
    public void SetSelected(SceneObject? selected, BaseEventData? eventData = null)
    {
        if (_selecting)
        {
            Log.Error($"cannot select '{selected?.Name}' while '{CurrentSelected?.Name}' is being selected");
            return;
        }
        if (selected == CurrentSelected) return;
        _selecting = true;
        try
        {
            var data = eventData ?? BaseData();
            ExecuteEvents.Execute(CurrentSelected, data, ExecuteEvents.DeselectHandler);
            CurrentSelected = selected;
            ExecuteEvents.Execute(selected, data, ExecuteEvents.SelectHandler);
        }
        finally { _selecting = false; }
    }

    /// <summary>Every object under the event's position, front-most first, from all enabled raycasters.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var modules = BaseRaycaster.EnabledOn(SceneObject.Host);
        for (int i = 0; i < modules.Count; i++)
        {
            var m = modules[i];
            if (m.IsActiveAndEnabled) m.Raycast(eventData, results);
        }
        results.Sort(RaycastOrder.FrontFirst);
    }

    /// <summary>A list of everything under a screen point (y up from the bottom), front-most first.</summary>
    public List<RaycastResult> RaycastAll(System.Numerics.Vector2 screenPosition)
    {
        var data = new PointerEventData(this) { Position = screenPosition };
        var results = new List<RaycastResult>();
        RaycastAll(data, results);
        return results;
    }

    internal RaycastResult FirstHit(PointerEventData eventData)
    {
        RaycastAll(eventData, _raycastScratch);
        foreach (var r in _raycastScratch)
            if (r.SceneObject is { IsAlive: true }) return r;
        return default;
    }

    BaseEventData BaseData()
    {
        _baseData ??= new BaseEventData(this);
        _baseData.Reset();
        return _baseData;
    }

    void IFrameSystem.Tick()
    {
        if (Current != this || !IsActiveAndEnabled) return;
        if (CurrentSelected is { } sel && !sel.IsAlive) CurrentSelected = null;
        ExecuteEvents.Execute(CurrentSelected, BaseData(), ExecuteEvents.UpdateSelectedHandler);
        (_pointer ??= new PointerInput(this)).Process(Input, SceneObject.Host.ScreenState.Height);
    }
}
