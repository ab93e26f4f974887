namespace Tarnwick.Engine.Skeleton;

/// <summary>One animation playing (or queued) on a track of an animation state.</summary>
public sealed class TrackEntry
{
    internal TrackEntry(int track, Animation animation, bool loop)
    {
        TrackIndex = track;
        Animation = animation;
        Loop = loop;
    }

    public int TrackIndex { get; }
    public Animation Animation { get; }
    public bool Loop { get; set; }
    /// <summary>Seconds this entry has played (after its delay).</summary>
    public float TrackTime { get; set; }
    public float TimeScale { get; set; } = 1;
    /// <summary>Seconds a queued entry waits, once it is next, before it starts.</summary>
    public float Delay { get; set; }
    internal TrackEntry? Next { get; set; }
    internal int CompletedLoops { get; set; }

    /// <summary>Raised each time the animation reaches its end (every loop for a looping one).</summary>
    public event Action<TrackEntry>? Complete;

    /// <summary>Raised when the entry is replaced or cleared.</summary>
    public event Action<TrackEntry>? End;

    /// <summary>The time the animation is shown at: wrapped when looping, held at the end otherwise.</summary>
    public float AnimationTime => Loop ? (Animation.Duration > 0 ? TrackTime % Animation.Duration : 0) : Math.Min(TrackTime, Animation.Duration);

    public bool IsComplete => TrackTime >= Animation.Duration;

    internal void RaiseComplete() => Invoke(Complete);
    internal void RaiseEnd() => Invoke(End);

    void Invoke(Action<TrackEntry>? handler)
    {
        if (handler == null) return;
        foreach (var h in handler.GetInvocationList())
        {
            try { ((Action<TrackEntry>)h)(this); }
            catch (Exception e) { Log.Error($"animation '{Animation.Name}' callback failed", e); }
        }
    }
}
