namespace Tarnwick.Engine.Tween;

/// <summary>
/// A tween of one value through a getter and a setter. The start value is read when the tween starts (after
/// its delay, or when its sequence reaches it) unless <see cref="From(T)"/> gave one.
/// </summary>
public sealed class Tweener<T> : TweenBase where T : struct
{
    readonly ITweenValue<T> _math;
    readonly Func<T> _getter;
    readonly Action<T> _setter;
    T _start, _end, _change, _last;
    bool _hasFrom, _relative, _blendable;

    internal Tweener(ITweenValue<T> math, Func<T> getter, Action<T> setter, T end, float duration)
    {
        _math = math;
        _getter = getter;
        _setter = setter;
        _end = end;
        Duration = duration > 0 ? duration : 0;
    }

    public T StartValue => _start;
    public T EndValue => _end;

    /// <summary>Plays from <paramref name="value"/> to the current value; the value is set at once.</summary>
    public Tweener<T> From(T value)
    {
        if (!IsActive) return this;
        T current = _getter();
        _end = _relative ? _math.Add(current, _end) : current;
        _relative = false;
        _start = value;
        _hasFrom = true;
        if (!IsOrphaned()) Set(value);
        return this;
    }

    /// <summary>Plays from <paramref name="value"/>, an offset from the current value when <paramref name="relative"/>, to the current value.</summary>
    public Tweener<T> From(T value, bool relative) =>
        From(relative && IsActive ? _math.Add(_getter(), value) : value);

    /// <summary>The end is an offset from the start value.</summary>
    public Tweener<T> SetRelative(bool relative = true) { _relative = relative; return this; }

    /// <summary>Adds its change to the value each frame instead of setting it, so tweens on one value add up.</summary>
    public Tweener<T> SetBlendable(bool blendable = true) { _blendable = blendable; return this; }

    protected override bool Startup()
    {
        if (IsOrphaned()) return false;
        if (!_hasFrom) _start = _getter();
        if (_relative) _end = _math.Add(_start, _end);
        _end = _math.AdjustEnd(_start, _end);
        _change = _math.Subtract(_end, _start);
        _last = _start;
        return true;
    }

    protected override void MoveTo(double head, int loop, bool forward)
    {
        if (IsOrphaned()) { Kill(); return; }
        float fraction = Duration > 0 ? (float)(head / Duration) : 1f;
        T value = _math.Lerp(_start, _end, EaseAt(fraction));
        if (LoopType == LoopType.Incremental && loop > 0)
            value = _math.Add(value, Scale(_change, loop));
        if (_blendable)
        {
            T delta = _math.Subtract(value, _last);
            _last = value;
            value = _math.Add(_getter(), delta);
        }
        Set(value);
    }

    T Scale(T change, int times) => _math.Lerp(default, change, times);

    void Set(T value)
    {
        try { _setter(value); }
        catch (Exception e)
        {
            Log.Error($"tween setter failed: {e.Message}", e);
            Kill();
        }
    }
}
