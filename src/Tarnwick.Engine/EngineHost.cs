using Tarnwick.Engine.Backend;
using Tarnwick.Engine.Routines;
using Tarnwick.Engine.Storage;

namespace Tarnwick.Engine;

/// <summary>
/// Owns one running scene: its objects, the frame loop, time, routines, per-frame systems and the backend.
/// The host is current for the code that created it and everything that code goes on to run or start
/// (tasks and threads inherit it), and for everything its frames run; so hosts side by side, as parallel
/// tests make them, each see their own.
/// </summary>
public sealed class EngineHost : IDisposable
{
    static readonly AsyncLocal<EngineHost?> CurrentHost = new();
    readonly EngineHost? _outer;

    readonly IClock _clock;
    readonly double _fakeFrameSeconds;
    readonly List<SceneObject> _roots = new();
    readonly List<Component?> _update = new();
    readonly List<Component?> _fixedUpdate = new();
    readonly List<Component?> _lateUpdate = new();
    readonly List<Component?> _appEvents = new();
    readonly List<Component> _pendingStart = new();
    readonly List<EngineObject> _destroyQueue = new();
    readonly List<(IFrameSystem System, int Order)>[] _systems;
    SynchronizationContext? _previousContext;
    double _lastNow = double.NaN;
    double _startNow;
    bool _listsDirty;
    bool _quitRequested;
    bool _disposed;

    public EngineHost(EngineHostOptions? options = null)
    {
        options ??= new EngineHostOptions();
        _clock = options.Clock ?? new SystemClock();
        _fakeFrameSeconds = options.FakeFrameSeconds;
        Backend = options.Backend ?? new HeadlessBackend();
        App = options.App ?? new AppState();
        ScreenState = new ScreenState { Width = Backend.Width, Height = Backend.Height };
        Routines = new RoutineRunner(this);
        _systems = new List<(IFrameSystem, int)>[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < _systems.Length; i++) _systems[i] = new List<(IFrameSystem, int)>();
        MainContext = new MainThreadContext();
        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainContext);
        _outer = CurrentHost.Value;
        CurrentHost.Value = this;
        IsRunning = true;
    }

    /// <summary>The host of the calling code; only the static façades the scripts use (Time, Screen, Tweens, ...) ask.</summary>
    public static EngineHost? Current => CurrentHost.Value is { _disposed: false } h ? h : null;

    /// <summary>
    /// Makes this host current for the calling code from here on (and for what it goes on to run or start).
    /// For code handed a host by an async factory: a host made inside an async method is current only there.
    /// </summary>
    public void BecomeCurrent()
    {
        if (_disposed) throw new ObjectDisposedException(nameof(EngineHost));
        CurrentHost.Value = this;
    }

    /// <summary>
    /// Moves the host, between frames, onto <paramref name="backend"/> and onto the calling thread, which runs
    /// its frames from now on: a start that set the host up and ran its first frame beside the opening window
    /// hands it to the window's thread this way. The backend it ran on until now is disposed.
    /// </summary>
    public void HandOver(IBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (_disposed) throw new ObjectDisposedException(nameof(EngineHost));
        var before = Backend;
        Backend = backend;
        before.Dispose();
        MainContext.MoveToCurrentThread();
        if (SynchronizationContext.Current != MainContext)
        {
            _previousContext = SynchronizationContext.Current;
            SynchronizationContext.SetSynchronizationContext(MainContext);
        }
        BecomeCurrent();
    }

    public static EngineHost RequireCurrent() =>
        Current ?? throw new InvalidOperationException("no engine host is running");

    public IBackend Backend { get; private set; }
    public AppState App { get; }
    public ScreenState ScreenState { get; }
    public TimeState TimeState { get; } = new();
    public RoutineRunner Routines { get; }
    public MainThreadContext MainContext { get; }
    public bool IsRunning { get; private set; }
    public bool QuitRequested => _quitRequested || Backend.ShouldClose;
    public bool IsPaused { get; private set; }

    /// <summary>
    /// Whether a frame waits out the rest of its time at the target frame rate (and for the display's refresh).
    /// Off, frames run back to back: the start-up turns it off while it has work queued frame after frame.
    /// </summary>
    public bool HoldFrameRate { get; set; } = true;

    /// <summary>The device's preference store; opened on first use under the data folder.</summary>
    public PreferenceStore Preferences => _preferences ??= new PreferenceStore(Path.Combine(App.PersistentDataPath, "preferences.json"));
    /// <summary>
    /// Stays null until Preferences is first read, so Shutdown does not open a store just to flush
    /// it.
    /// </summary>
    PreferenceStore? _preferences;

    public IReadOnlyList<SceneObject> Roots => _roots;

    readonly Dictionary<Type, object> _owned = new();

    /// <summary>Owned state that holds resources (open packages, files) is disposed with the host, newest first.</summary>
    void DisposeOwned()
    {
        object[] owned;
        lock (_owned) owned = _owned.Values.Reverse().ToArray();
        using var _ = MakeCurrent();
        foreach (var state in owned)
        {
            if (state is not IDisposable d) continue;
            try { d.Dispose(); }
            catch (Exception e) { Log.Error($"{state.GetType().Name} failed to shut down", e); }
        }
    }

    /// <summary>
    /// The state a module keeps for this host (its registries, caches), made on first use; modules keep
    /// nothing process-wide, so hosts side by side never see each other's.
    /// </summary>
    public T Owned<T>() where T : class, new() => Owned(static _ => new T());

    /// <summary>As <see cref="Owned{T}()"/>, for state that is made knowing its host (to hook into its frame).</summary>
    public T Owned<T>(Func<EngineHost, T> make) where T : class
    {
        lock (_owned)
        {
            if (!_owned.TryGetValue(typeof(T), out var state)) _owned[typeof(T)] = state = make(this);
            return (T)state;
        }
    }

    /// <summary>
    /// Counts changes that can alter what the scene draws: transforms and the order of the hierarchy, active
    /// flags, components turning on or off, and what graphics draw. While it stands still the UI draws the
    /// last frame's draw list again instead of walking every object.
    /// </summary>
    public int SceneVersion { get; private set; }

    internal void NoteSceneChanged() => SceneVersion++;

    readonly HashSet<string> _warnedOnce = new(StringComparer.Ordinal);

    /// <summary>
    /// Logs a warning the first time this host meets its key (a fault of content that every copy would
    /// repeat, such as a template field that asks for the wrong kind of asset); later calls with the key are quiet.
    /// </summary>
    public void WarnOnce(string key, string message)
    {
        bool first;
        lock (_warnedOnce) first = _warnedOnce.Add(key);
        if (first) Log.Warning(message);
    }

    /// <summary>Registers a per-frame system in a phase, at its place in the phase (<see cref="SystemOrder"/>).</summary>
    public void AddSystem(FramePhase phase, IFrameSystem system, int order = SystemOrder.Default)
    {
        var list = _systems[(int)phase];
        int at = list.Count;
        while (at > 0 && list[at - 1].Order > order) at--;
        list.Insert(at, (system, order));
    }

    public void RemoveSystem(FramePhase phase, IFrameSystem system)
    {
        var list = _systems[(int)phase];
        int i = list.FindIndex(s => s.System == system);
        if (i >= 0) list.RemoveAt(i);
    }

    /// <summary>
    /// One frame, in the order the game relies on: input and events, fixed steps, start steps, update,
    /// systems (asset packages, then tweens, then audio: <see cref="SystemOrder"/>), routines, late update, layout, render, end-of-frame routines,
    /// deferred destruction.
    /// </summary>
    public void RunFrame()
    {
        if (_disposed) throw new ObjectDisposedException(nameof(EngineHost));
        using var _ = MakeCurrent();
        RunFrameSteps();
    }

    /// <summary>
    /// Whoever calls, the code a frame (or a pause, focus or quit notice) runs sees this host as current until
    /// the scope ends; set only when it is not current already, so a frame stays allocation-free.
    /// </summary>
    CurrentScope MakeCurrent()
    {
        var caller = CurrentHost.Value;
        if (caller == this) return default;
        CurrentHost.Value = this;
        return new CurrentScope(caller, true);
    }

    readonly struct CurrentScope(EngineHost? caller, bool changed) : IDisposable
    {
        public void Dispose()
        {
            if (changed) CurrentHost.Value = caller;
        }
    }

    void RunFrameSteps()
    {
        AdvanceTime();

        Backend.BeginFrame();
        ScreenState.Width = Backend.Width;
        ScreenState.Height = Backend.Height;
        RunSystems(FramePhase.Input);

        RunFixedSteps();

        RunStarts();
        RunSystems(FramePhase.Start);

        Dispatch(_update, static c => c.Update(), "Update");
        RunSystems(FramePhase.Update);

        RunSystems(FramePhase.Systems);

        MainContext.Drain();
        Routines.Tick();
        RunSystems(FramePhase.Routines);

        Dispatch(_lateUpdate, static c => c.LateUpdate(), "LateUpdate");
        RunSystems(FramePhase.LateUpdate);

        RunSystems(FramePhase.Layout);
        RunSystems(FramePhase.Render);
        Backend.EndFrame(HoldFrameRate ? App.TargetFrameRate : 0);

        Routines.TickEndOfFrame();
        RunSystems(FramePhase.EndOfFrame);

        RunDeferredDestroy();
        RunSystems(FramePhase.Destroy);
        Compact();
    }

    /// <summary>Runs frames; with a fake clock each one advances it by the frame length first.</summary>
    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            if (_clock is FakeClock fake) fake.Advance(_fakeFrameSeconds);
            RunFrame();
        }
    }

    /// <summary>Runs frames of the fake clock until the given time has passed (the last frame may be shorter).</summary>
    public void Advance(double seconds)
    {
        if (_clock is not FakeClock fake) throw new InvalidOperationException("Advance needs a fake clock");
        double left = seconds;
        // The tolerance stops a rounding remainder from causing an extra, almost empty frame. With
        // frames of 1/60 s, 0.04 s runs two full frames and one of about 0.0067 s.
        while (left > 1e-9)
        {
            double step = Math.Min(_fakeFrameSeconds, left);
            fake.Advance(step);
            RunFrame();
            left -= step;
        }
    }

    /// <summary>Advances the fake clock by exactly <paramref name="seconds"/> and runs one frame.</summary>
    public void Step(double seconds)
    {
        if (_clock is not FakeClock fake) throw new InvalidOperationException("Step needs a fake clock");
        fake.Advance(seconds);
        RunFrame();
    }

    void AdvanceTime()
    {
        double now = _clock.Now;
        var t = TimeState;
        // Makes the first frame's delta zero, whatever value the clock starts from.
        if (double.IsNaN(_lastNow)) { _lastNow = now; _startNow = now; }
        double unscaled = now - _lastNow;
        _lastNow = now;
        if (_clock is not FakeClock) unscaled = Math.Min(unscaled, 1.0); // a debugger pause is not game time
        t.UnscaledDeltaTime = (float)unscaled;
        // The cap applies before the scale: with a maximum of 0.1 and a scale of 2, a gap of 0.5 s
        // gives 0.2 s. GameTime sums these results, while RealTime below is the plain clock
        // difference, with neither cap nor scale.
        t.DeltaTime = (float)(Math.Min(unscaled, t.MaximumDeltaTime) * t.TimeScale);
        t.GameTime += t.DeltaTime;
        t.RealTime = now - _startNow;
        t.FrameCount++;
    }

    /// <summary>
    /// Turns variable frame time into steps of constant length and carries the rest over. With a
    /// step of 0.02 s, a frame of 0.05 s runs two steps and leaves 0.01 s for the next frame; a
    /// short frame may run none.
    /// </summary>
    void RunFixedSteps()
    {
        var t = TimeState;
        t.FixedAccumulator += t.DeltaTime;
        int steps = 0;
        // The small tolerance lets a step run when float rounding leaves the accumulator just
        // under a full step; the accumulator can then end slightly below zero.
        while (t.FixedAccumulator >= t.FixedDeltaTime - 1e-7)
        {
            // If another step is due after the maximum, the whole backlog is dropped, so a slow
            // frame does not load the following ones with ever more steps.
            if (steps == t.MaxFixedStepsPerFrame) { t.FixedAccumulator = 0; break; }
            t.FixedAccumulator -= t.FixedDeltaTime;
            t.InFixedStep = true;
            try
            {
                Dispatch(_fixedUpdate, static c => c.FixedUpdate(), "FixedUpdate");
                RunSystems(FramePhase.FixedUpdate);
            }
            finally { t.InFixedStep = false; }
            steps++;
        }
    }

    /// <summary>
    /// Starts only the components that were pending on entry; one registered by a Start method
    /// waits for the next frame. Inactive components stay in the list until they are enabled or
    /// destroyed.
    /// </summary>
    void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        int n = _pendingStart.Count;
        for (int i = 0; i < n && i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (!c.IsAlive || c.Started || !c.IsActiveAndEnabled) continue;
            // Set before the call, so a Start that fails is not tried again in the next frame.
            c.Started = true;
            SceneObject.Guard(c, "Start", static x => x.Start());
        }
        _pendingStart.RemoveAll(static c => !c.IsAlive || c.Started);
    }

    /// <summary>
    /// Calls one step on every started, active component. The count is taken first, so components
    /// added by a callback are not reached in this pass, and those removed by one show up as null.
    /// Each exception is logged on its own, so one failing component does not stop the others.
    /// </summary>
    static void Dispatch(List<Component?> list, Action<Component> call, string step)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c == null || !c.Started || !c.IsActiveAndEnabled) continue;
            try { call(c); }
            catch (Exception e) { Log.Error($"{c.GetType().Name}.{step} on '{c.Name}' failed", e); }
        }
    }

    void RunSystems(FramePhase phase)
    {
        var list = _systems[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            var system = list[i].System;
            try { system.Tick(); }
            catch (Exception e) { Log.Error($"{system.GetType().Name} failed in {phase}", e); }
        }
    }

    /// <summary>
    /// Every component joins the pending list, even one with no step flags, because Start is not
    /// among the flags.
    /// </summary>
    internal void Register(Component c)
    {
        var cb = c.Callbacks;
        if ((cb & ComponentCallbacks.Update) != 0) _update.Add(c);
        if ((cb & ComponentCallbacks.FixedUpdate) != 0) _fixedUpdate.Add(c);
        if ((cb & ComponentCallbacks.LateUpdate) != 0) _lateUpdate.Add(c);
        if ((cb & ComponentCallbacks.ApplicationEvents) != 0) _appEvents.Add(c);
        _pendingStart.Add(c);
    }

    /// <summary>
    /// Relies on Callbacks having the same value as in Register, or entries would stay behind. The
    /// pending list is left alone, since RunStarts drops dead components itself.
    /// </summary>
    internal void Unregister(Component c)
    {
        var cb = c.Callbacks;
        if ((cb & ComponentCallbacks.Update) != 0) Null(_update, c);
        if ((cb & ComponentCallbacks.FixedUpdate) != 0) Null(_fixedUpdate, c);
        if ((cb & ComponentCallbacks.LateUpdate) != 0) Null(_lateUpdate, c);
        if ((cb & ComponentCallbacks.ApplicationEvents) != 0) Null(_appEvents, c);
        _listsDirty = true;

        static void Null(List<Component?> list, Component c)
        {
            int i = list.IndexOf(c);
            if (i >= 0) list[i] = null;
        }
    }

    /// <summary>
    /// Shifts list positions, so it must not run while Dispatch is looping; RunFrame calls it last.
    /// Routines are compacted each time, the component lists only after an Unregister.
    /// </summary>
    void Compact()
    {
        Routines.Compact();
        if (!_listsDirty) return;
        _update.RemoveAll(static c => c == null);
        _fixedUpdate.RemoveAll(static c => c == null);
        _lateUpdate.RemoveAll(static c => c == null);
        _appEvents.RemoveAll(static c => c == null);
        _listsDirty = false;
    }

    internal void QueueDestroy(EngineObject o) => _destroyQueue.Add(o);

    /// <summary>
    /// The count is read again on each turn, so objects queued by another object's destruction go
    /// in the same pass. One already destroyed by other means is harmless here, as DestroyImmediate
    /// acts only on live objects.
    /// </summary>
    void RunDeferredDestroy()
    {
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var o = _destroyQueue[i];
            o.IsDestroyPending = false;
            EngineObject.DestroyImmediate(o);
        }
        _destroyQueue.Clear();
    }

    internal void AddRoot(SceneObject o)
    {
        if (!_roots.Contains(o)) _roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);

    internal void MoveRoot(SceneObject o, int index)
    {
        if (!_roots.Remove(o)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
        NoteSceneChanged();
    }

    /// <summary>Destroys every root object that is not persistent, as loading a new scene does.</summary>
    public void UnloadSceneObjects()
    {
        // Loops over a copy, because destroying a root may change the list.
        foreach (var root in _roots.ToArray())
            if (!root.IsPersistent) root.DestroyNow();
    }

    /// <summary>
    /// Only a change of state notifies listeners, and the new state is stored first, so they
    /// already see it in IsPaused.
    /// </summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        ForEachAppListener(c => c.OnApplicationPause(paused), "OnApplicationPause");
    }

    public void SetFocused(bool focused)
    {
        if (App.Focused == focused) return;
        App.Focused = focused;
        ForEachAppListener(c => c.OnApplicationFocus(focused), "OnApplicationFocus");
    }

    void ForEachAppListener(Action<Component> call, string step)
    {
        using var _ = MakeCurrent();
        foreach (var c in _appEvents.ToArray())
        {
            if (c == null || !c.IsActiveAndEnabled) continue;
            try { call(c); }
            catch (Exception e) { Log.Error($"{c.GetType().Name}.{step} failed", e); }
        }
    }

    /// <summary>
    /// Only records the wish; RunFrame does not look at it, so whoever runs the loop has to check
    /// QuitRequested.
    /// </summary>
    public void RequestQuit() => _quitRequested = true;

    /// <summary>Tells components the application quits, then destroys every object.</summary>
    public void Shutdown()
    {
        if (!IsRunning) return;
        using var _ = MakeCurrent();
        ForEachAppListener(c => c.OnApplicationQuit(), "OnApplicationQuit");
        IsRunning = false;
        foreach (var root in _roots.ToArray()) root.DestroyNow();
        _preferences?.Flush();
    }

    public void Dispose()
    {
        if (_disposed) return;
        Shutdown();
        DisposeOwned();
        _disposed = true;
        if (CurrentHost.Value == this) CurrentHost.Value = _outer is { _disposed: false } ? _outer : null;
        if (SynchronizationContext.Current == MainContext) SynchronizationContext.SetSynchronizationContext(_previousContext);
        Backend.Dispose();
    }
}
