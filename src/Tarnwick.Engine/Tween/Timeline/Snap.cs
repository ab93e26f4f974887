namespace Tarnwick.Engine.Tween.Timeline;

/// <summary>
/// A point on a time line that sets a value to its end at once and puts the old value back when the line
/// is rewound past it.
/// </summary>
public sealed class Snap<T>(Func<T> getter, Action<T> setter, T end) : TweenBase
{
    T _before = default!;

    protected override bool Startup()
    {
        _before = getter();
        return true;
    }

    protected override void MoveTo(double head, int loop, bool forward) => setter(end);

    protected override void Rewind(bool forward) => setter(_before);
}
