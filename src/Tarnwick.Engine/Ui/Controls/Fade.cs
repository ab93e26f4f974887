namespace Tarnwick.Engine.Ui.Controls;

/// <summary>A value moving linearly from one end to another over a duration, stepped by the caller.</summary>
public struct Fade<T>(Func<T, T, float, T> lerp) where T : struct
{
    T _from, _to;
    float _elapsed, _duration;

    public bool Running { get; private set; }
    public T Value { get; private set; }

    /// <summary>Starts towards <paramref name="to"/> from the current value; a zero duration arrives at once.</summary>
    public void Start(T from, T to, float duration)
    {
        _from = from;
        _to = to;
        _elapsed = 0;
        _duration = duration;
        Running = duration > 0;
        Value = Running ? from : to;
    }

    /// <summary>Moves on by <paramref name="dt"/> seconds; false once the end was reached.</summary>
    public bool Step(float dt)
    {
        if (!Running) return false;
        _elapsed += dt;
        float t = Math.Clamp(_elapsed / _duration, 0, 1);
        Value = lerp(_from, _to, t);
        if (t >= 1) Running = false;
        return true;
    }
}
