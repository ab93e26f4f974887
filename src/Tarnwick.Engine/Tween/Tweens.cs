using System.Numerics;

namespace Tarnwick.Engine.Tween;

/// <summary>Making tweens on the current host's engine, and kills by target.</summary>
public static class Tweens
{
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Make(FloatValue.Instance, getter, setter, end, duration);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Make(Vector2Value.Instance, getter, setter, end, duration);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Make(Vector3Value.Instance, getter, setter, end, duration);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Make(ColorValue.Instance, getter, setter, end, duration);

    /// <summary>A tween of a value that belongs to nothing: <paramref name="onUpdate"/> gets each new value.</summary>
    public static Tweener<float> Value(float from, float to, float duration, Action<float> onUpdate)
    {
        var box = new float[] { from };
        return To(() => box[0], v => { box[0] = v; onUpdate(v); }, to, duration);
    }

    /// <summary>
    /// A punch: the value swings about where it was when the tween started (see <see cref="PunchShape"/>) and
    /// comes back to it at the end. The tween runs a fraction from 0 to 1, which the ease shapes.
    /// </summary>
    public static Tweener<float> Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        TweenEngine.Current.Add(NewPunch(getter, setter, punch, duration, vibrato, elasticity));

    public static Tweener<T> Make<T>(ITweenValue<T> math, Func<T> getter, Action<T> setter, T end, float duration) where T : struct =>
        TweenEngine.Current.Add(New(math, getter, setter, end, duration));

    /// <summary>A tween on no engine yet: tweens of an engine object go on the engine of the object's host.</summary>
    internal static Tweener<T> New<T>(ITweenValue<T> math, Func<T> getter, Action<T> setter, T end, float duration) where T : struct
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return new Tweener<T>(math, getter, setter, end, duration);
    }

    /// <summary>As <see cref="Punch"/>, on no engine yet.</summary>
    internal static Tweener<float> NewPunch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var origin = new Vector3?[1];
        var fraction = new float[1];
        return New(FloatValue.Instance, () => fraction[0], f =>
        {
            fraction[0] = f;
            origin[0] ??= getter();
            setter(origin[0]!.Value + punch * PunchShape.At(f, vibrato, elasticity));
        }, 1f, duration);
    }

    /// <summary>An empty sequence, not started until the current frame's tween pass.</summary>
    public static Sequence Sequence() => TweenEngine.Current.Add(new Sequence());

    /// <summary>Kills the tweens of a target without completing them (values stay); the number killed.</summary>
    public static int Kill(object? target, bool complete = false) =>
        target is null || EngineHost.Current is null ? 0 : TweenEngine.Current.Kill(target, complete);

    public static bool IsTweening(object? target) =>
        target is not null && EngineHost.Current is not null && TweenEngine.Current.IsTweening(target);

    /// <summary>An ease's value at a fraction, as the tweens use it (unset reads as the default ease).</summary>
    public static float Evaluate(Ease ease, float fraction) =>
        EaseCurve.Evaluate(ease, fraction, fallback: EngineHost.Current is null ? Ease.OutQuad : TweenEngine.Current.DefaultEase);
}
