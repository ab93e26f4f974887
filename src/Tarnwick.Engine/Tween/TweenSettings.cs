namespace Tarnwick.Engine.Tween;

/// <summary>Chainable settings and callbacks for tweens and sequences; each returns the tween it was given.</summary>
public static class TweenSettings
{
    /// <summary>The ease; <paramref name="parameter"/> is Back's overshoot, Elastic's amplitude or Flash's count, <paramref name="period"/> Elastic's period or Flash's decay.</summary>
    public static T SetEase<T>(this T tween, Ease ease, float parameter = float.NaN, float period = float.NaN) where T : TweenBase
    {
        tween.Ease = ease;
        tween.EaseParameter = parameter;
        tween.EasePeriod = period;
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds) where T : TweenBase
    {
        tween.Delay = seconds > 0 ? seconds : 0;
        return tween;
    }

    /// <summary>Number of loops, -1 for endless (inside a sequence endless counts as one).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : TweenBase
    {
        tween.Loops = loops < 0 ? (tween.Parent is null ? -1 : 1) : Math.Max(1, loops);
        tween.LoopType = type;
        return tween;
    }

    /// <summary>Whether the tween is killed once it completes (true by default).</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill) where T : TweenBase
    {
        tween.AutoKill = autoKill;
        return tween;
    }

    /// <summary>Ties the tween to an object: it is killed when the object is destroyed and keeps running while it is inactive.</summary>
    public static T SetLink<T>(this T tween, SceneObject? sceneObject) where T : TweenBase
    {
        tween.Link = sceneObject;
        return tween;
    }

    /// <summary>The object a kill by target finds the tween by.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : TweenBase
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>Run on unscaled time (true) or on game time, which the time scale slows and stops (the default).</summary>
    public static T SetUpdate<T>(this T tween, bool ignoreTimeScale) where T : TweenBase
    {
        tween.IgnoreTimeScale = ignoreTimeScale;
        return tween;
    }

    public static T OnStart<T>(this T tween, Action callback) where T : TweenBase { tween.AddOnStart(callback); return tween; }
    public static T OnUpdate<T>(this T tween, Action callback) where T : TweenBase { tween.AddOnUpdate(callback); return tween; }

    /// <summary>Fired at the end of every loop (so once per way of a yoyo).</summary>
    public static T OnStepComplete<T>(this T tween, Action callback) where T : TweenBase { tween.AddOnStepComplete(callback); return tween; }

    public static T OnComplete<T>(this T tween, Action callback) where T : TweenBase { tween.AddOnComplete(callback); return tween; }

    /// <summary>Fired when the tween dies: killed, auto-killed after completing, or its object destroyed.</summary>
    public static T OnKill<T>(this T tween, Action callback) where T : TweenBase { tween.AddOnKill(callback); return tween; }
}
