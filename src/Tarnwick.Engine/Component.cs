using System.Collections;
using Tarnwick.Engine.Routines;

namespace Tarnwick.Engine;

/// <summary>
/// A piece of behaviour on a scene object. The host calls the virtual steps in the frame order that
/// <see cref="EngineHost.RunFrame"/> defines; a component only overrides the steps it needs.
/// </summary>
public abstract class Component : EngineObject
{
    bool _enabled = true;
    SceneObject? _sceneObject;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => SceneObject.Transform;

    internal bool IsAttached => _sceneObject != null;

    public override string Name { get => _sceneObject?.Name ?? ""; set { if (_sceneObject != null) _sceneObject.Name = value; } }

    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool EnabledCalled { get; set; }
    internal ComponentCallbacks Callbacks { get; private set; }
    internal List<Routine>? RoutineList { get; set; }

    /// <summary>Tells the host that something this component draws with changed (see <see cref="EngineHost.SceneVersion"/>).</summary>
    internal void NoteSceneChanged() => _sceneObject?.Host.NoteSceneChanged();

    internal void Attach(SceneObject owner)
    {
        _sceneObject = owner;
        Callbacks = ComponentCallbackTable.Of(GetType());
        OnAttached();
    }

    /// <summary>Runs as the component joins its object, before any creation step (also on an inactive object).</summary>
    private protected virtual void OnAttached() { }

    /// <summary>Whether the component takes part in the frame; disabling calls OnDisable, enabling OnEnable.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!IsAlive || _sceneObject == null) return;
            if (value) _sceneObject.TryEnable(this);
            else _sceneObject.TryDisable(this);
        }
    }

    public bool IsActiveAndEnabled => IsAlive && _enabled && _sceneObject is { ActiveInHierarchy: true } && Awoken;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>
    /// Starts a frame-stepped routine owned by this component; its first step runs inside this call.
    /// An inactive object cannot run routines: the call logs an error and returns null.
    /// </summary>
    public Routine? StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!IsAlive || _sceneObject is not { ActiveInHierarchy: true })
        {
            Log.Error($"Routine '{routine.GetType().Name}' couldn't be started because the object '{Name}' is inactive");
            return null;
        }
        return _sceneObject.Host.Routines.Start(this, routine);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this) routine.Stop();
    }

    public void StopAllRoutines()
    {
        _sceneObject?.Host.Routines.StopAllOf(this);
    }

    public T? GetComponent<T>() where T : class => _sceneObject?.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();
}
