namespace Tarnwick.Engine.Tween;

/// <summary>
/// What tweens and sequences share: delay, loops, ease, callbacks, link and the time position. The position is
/// absolute (time since creation, delay included), so a tween can be placed at any time, forwards or back,
/// which is how sequences drive their children. Settings are meant to be given before the tween starts.
/// </summary>
public abstract class TweenBase
{
    internal TweenEngine Engine = null!;
    internal Sequence? Parent;
    SceneObject? _link;
    Action? _onStart, _onUpdate, _onStepComplete, _onComplete, _onKill;
    double _elapsed;   // own time when playing on its own
    double _position;  // last time it was placed at
    int _loop;         // loop the last placement fell in
    bool _started, _completeFired, _killed;

    /// <summary>The object a kill by target matches (transform, graphic, canvas group, or a tag).</summary>
    public object? Target { get; internal set; }

    /// <summary>The engine object this tween writes to; once it is destroyed the tween is killed before it writes.</summary>
    internal EngineObject? Guard { get; set; }

    public float Duration { get; protected set; }
    public float Delay { get; internal set; }
    public int Loops { get; internal set; } = 1;
    public LoopType LoopType { get; internal set; }
    public Ease Ease { get; internal set; }
    internal float EaseParameter = float.NaN;
    internal float EasePeriod = float.NaN;
    public bool AutoKill { get; internal set; } = true;
    public bool IgnoreTimeScale { get; internal set; }

    public bool IsActive => !_killed;
    public bool IsPlaying { get; private set; } = true;
    public bool IsComplete => _completeFired;
    public int CompletedLoops { get; private set; }

    /// <summary>Delay plus all loops; infinite for endless loops.</summary>
    public double FullDuration => Loops < 0 ? double.PositiveInfinity : Delay + (double)Duration * Loops;

    internal SceneObject? Link { get => _link; set => _link = value; }
    internal void AddOnStart(Action a) => _onStart += a;
    internal void AddOnUpdate(Action a) => _onUpdate += a;
    internal void AddOnStepComplete(Action a) => _onStepComplete += a;
    internal void AddOnComplete(Action a) => _onComplete += a;
    internal void AddOnKill(Action a) => _onKill += a;

    /// <summary>The ease with <see cref="Ease.Unset"/> resolved to the engine's default.</summary>
    protected float EaseAt(float fraction) =>
        EaseCurve.Evaluate(Ease == Ease.Unset ? Engine.DefaultEase : Ease, fraction, EaseParameter, EasePeriod);

    public void Pause() => IsPlaying = false;
    public void Play() { if (!_killed) IsPlaying = true; }

    /// <summary>Ends the tween: values stay where they are unless <paramref name="complete"/>, which jumps to the end first.</summary>
    public void Kill(bool complete = false)
    {
        if (_killed) return;
        if (complete && Loops >= 0) Place(FullDuration);
        if (_killed) return;
        _killed = true;
        IsPlaying = false;
        OnKilled();
        Call(_onKill, "OnKill");
        _onStart = _onUpdate = _onStepComplete = _onComplete = _onKill = null;
    }

    /// <summary>Back to the start of its first loop (start values applied) and playing again.</summary>
    public void Restart()
    {
        if (_killed) return;
        _elapsed = 0;
        Place(0);
        IsPlaying = true;
    }

    /// <summary>One frame for a top-level tween: kills it when what it writes is gone, else moves it on by the delta.</summary>
    internal void Tick(float scaledDelta, float unscaledDelta)
    {
        if (_killed || !IsPlaying) return;
        if (IsOrphaned()) { Kill(); return; }
        _elapsed += IgnoreTimeScale ? unscaledDelta : scaledDelta;
        Place(_elapsed);
        if (!_killed && _completeFired && AutoKill) Kill();
    }

    internal bool IsOrphaned() =>
        (_link is not null && !_link.IsAlive) || (Guard is not null && !Guard.IsAlive);

    /// <summary>Places the tween at <paramref name="time"/> (own time, delay included), firing what it crosses.</summary>
    internal void Place(double time)
    {
        if (_killed) return;
        bool forward = time >= _position;
        // rewinding onto the start point counts as before the start, so cues and start values come back
        bool before = time < Delay || time < 0 || (!forward && time <= Delay);
        if (time < 0) time = 0;
        _position = time;
        if (before)
        {
            if (!_started) return;
            // rewound before its start (a sequence going back): start values again
            _completeFired = false;
            _loop = 0;
            CompletedLoops = 0;
            Rewind(forward);
            return;
        }
        if (!_started)
        {
            _started = true;
            if (!Startup()) { Kill(); return; }
            if (!Call(_onStart, "OnStart")) return;
        }

        double local = time - Delay;
        double d = Duration;
        int loop;
        double within;
        bool finished = false;
        if (d <= 0)
        {
            // no length: every placement past the delay is the end
            loop = Loops < 0 ? _loop : Math.Max(0, Loops - 1);
            within = 0;
            finished = Loops >= 0;
        }
        else if (Loops >= 0 && local >= d * Loops)
        {
            loop = Math.Max(0, Loops - 1);
            within = d;
            finished = true;
        }
        else
        {
            loop = (int)Math.Min(local / d, int.MaxValue - 1);
            within = local - loop * d;
        }

        if (!forward || loop < _loop)
        {
            _loop = loop;
            CompletedLoops = loop;
            _completeFired = _completeFired && finished;
        }
        // each loop boundary crossed: finish that loop, tell, then carry on
        int crossed = 0;
        while (_loop < loop)
        {
            MoveTo(Head(_loop, d), _loop, true);
            if (_killed) return;
            CompletedLoops = _loop + 1;
            if (!Call(_onStepComplete, "OnStepComplete")) return;
            _loop++;
            if (LoopType == LoopType.Restart) MoveTo(0, _loop, false);
            if (_killed) return;
            if (++crossed > 1000) { _loop = loop; break; } // a huge step on a tiny loop: skip the rest
        }

        MoveTo(IsBackwardsLoop(loop) ? d - within : within, loop, forward);
        if (_killed) return;
        if (!Call(_onUpdate, "OnUpdate")) return;
        if (finished && !_completeFired)
        {
            _completeFired = true;
            CompletedLoops = Math.Max(Loops, 1);
            if (!Call(_onStepComplete, "OnStepComplete")) return;
            Call(_onComplete, "OnComplete");
        }
    }

    double Head(int loop, double d) => IsBackwardsLoop(loop) ? 0 : d;
    bool IsBackwardsLoop(int loop) => LoopType == LoopType.Yoyo && (loop & 1) == 1;

    /// <summary>Captures start values when the tween first starts; false when it cannot run (its target is gone).</summary>
    protected virtual bool Startup() => true;

    /// <summary>Applies the state at <paramref name="head"/> seconds into one loop.</summary>
    protected abstract void MoveTo(double head, int loop, bool forward);

    /// <summary>Puts back the state from before the start (a sequence rewound past it); the start of the first loop by default.</summary>
    protected virtual void Rewind(bool forward) => MoveTo(0, 0, forward);

    protected virtual void OnKilled() { }

    /// <summary>Runs a callback; an exception is logged and kills only this tween. False when the tween died.</summary>
    protected bool Call(Action? callback, string what)
    {
        if (callback is null) return !_killed;
        try { callback(); }
        catch (Exception e)
        {
            Log.Error($"tween {what} callback failed: {e.Message}", e);
            Kill();
        }
        return !_killed;
    }
}
