namespace Tarnwick.Engine.Tween;

/// <summary>
/// Tweens and callbacks laid out on one time line. A child starts (and reads its start value) when the
/// sequence reaches it; children are owned by the sequence and die with it.
/// </summary>
public sealed class Sequence : TweenBase
{
    readonly List<Entry> _entries = new();
    double _head;
    double _lastStart;

    readonly record struct Entry(double At, TweenBase Child)
    {
        public double End => At + Child.FullDuration;
    }

    public int Count => _entries.Count;

    /// <summary>Adds a tween after everything so far.</summary>
    public Sequence Append(TweenBase tween) => Insert(Duration, tween);

    /// <summary>Adds a tween that starts together with the last one added.</summary>
    public Sequence Join(TweenBase tween) => Insert(_lastStart, tween);

    /// <summary>Adds a tween at <paramref name="at"/> seconds into the sequence.</summary>
    public Sequence Insert(float at, TweenBase tween) => Insert((double)at, tween);

    public Sequence AppendInterval(float seconds)
    {
        if (seconds > 0) Duration += seconds;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float at, Action callback) => InsertCallback((double)at, callback);

    Sequence InsertCallback(double at, Action callback)
    {
        var cue = new Cue { Engine = Engine };
        cue.AddOnComplete(callback);
        return Insert(at, cue);
    }

    Sequence Insert(double at, TweenBase tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween == this || tween.Parent is not null || !tween.IsActive)
            throw new InvalidOperationException("a tween can join one sequence once, and only while alive");
        if (tween.Loops < 0) tween.Loops = 1; // an endless child would never let the sequence end
        tween.Parent = this;
        if (at < 0) at = 0;
        _entries.Add(new Entry(at, tween));
        _lastStart = at;
        double end = at + tween.FullDuration;
        if (end > Duration) Duration = (float)end;
        return this;
    }

    protected override void MoveTo(double head, int loop, bool forward)
    {
        double from = _head;
        _head = head;
        if (head >= from)
        {
            for (int i = 0; i < _entries.Count && IsActive; i++)
            {
                var e = _entries[i];
                if (e.At > head || (e.End < from && e.Child.IsComplete)) continue;
                Drive(e, head);
            }
        }
        else
        {
            for (int i = _entries.Count - 1; i >= 0 && IsActive; i--)
            {
                var e = _entries[i];
                if (e.At > from) continue;
                Drive(e, head);
            }
        }
    }

    void Drive(Entry e, double head)
    {
        var child = e.Child;
        if (!child.IsActive) return;
        if (child.IsOrphaned()) { child.Kill(); return; }
        child.Place(Math.Min(head - e.At, child.FullDuration));
    }

    protected override void OnKilled()
    {
        for (int i = 0; i < _entries.Count; i++) _entries[i].Child.Kill();
    }

    /// <summary>A point on the time line that fires its callback when the sequence passes it going forwards.</summary>
    sealed class Cue : TweenBase
    {
        protected override void MoveTo(double head, int loop, bool forward) { }
    }
}
