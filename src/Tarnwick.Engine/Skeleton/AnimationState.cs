namespace Tarnwick.Engine.Skeleton;

/// <summary>
/// Plays animations of one skeleton data on numbered tracks (higher tracks apply over lower ones):
/// set replaces a track's animation, add queues one after the current; time advances by
/// <see cref="Update"/>, scaled by <see cref="TimeScale"/> and the entry's own scale.
/// </summary>
public sealed class AnimationState(SkeletonData data)
{
    readonly List<TrackEntry?> _tracks = new();

    public SkeletonData Data { get; } = data ?? throw new ArgumentNullException(nameof(data));
    public float TimeScale { get; set; } = 1;
    public IReadOnlyList<TrackEntry?> Tracks => _tracks;

    public TrackEntry? GetCurrent(int track) => track >= 0 && track < _tracks.Count ? _tracks[track] : null;

    /// <summary>Plays the named animation on a track now, ending what played there.</summary>
    public TrackEntry SetAnimation(int trackIndex, string animationName, bool loop) =>
        SetAnimation(trackIndex, Find(animationName), loop);

    public TrackEntry SetAnimation(int trackIndex, Animation animation, bool loop)
    {
        ArgumentNullException.ThrowIfNull(animation);
        ArgumentOutOfRangeException.ThrowIfNegative(trackIndex);
        while (_tracks.Count <= trackIndex) _tracks.Add(null);
        var old = _tracks[trackIndex];
        var entry = new TrackEntry(trackIndex, animation, loop);
        _tracks[trackIndex] = entry;
        old?.RaiseEnd();
        return entry;
    }

    /// <summary>
    /// Queues the named animation after the last one of the track: it starts <paramref name="delay"/> seconds
    /// after the one before completes (a looping one: after its current loop). An empty track plays it at once.
    /// </summary>
    public TrackEntry AddAnimation(int trackIndex, string animationName, bool loop, float delay = 0)
    {
        var animation = Find(animationName);
        if (GetCurrent(trackIndex) is not { } last) return SetAnimation(trackIndex, animation, loop);
        while (last.Next != null) last = last.Next;
        var entry = new TrackEntry(trackIndex, animation, loop) { Delay = Math.Max(0, delay) };
        last.Next = entry;
        return entry;
    }

    public void ClearTracks()
    {
        for (int i = 0; i < _tracks.Count; i++) ClearTrack(i);
    }

    public void ClearTrack(int trackIndex)
    {
        if (GetCurrent(trackIndex) is not { } e) return;
        _tracks[trackIndex] = null;
        e.RaiseEnd();
    }

    /// <summary>Advances every track; completions are raised here, in track order.</summary>
    public void Update(float delta)
    {
        if (!float.IsFinite(delta) || delta < 0) delta = 0;
        delta *= TimeScale;
        for (int i = 0; i < _tracks.Count; i++)
        {
            var e = _tracks[i];
            if (e == null) continue;
            float step = delta * e.TimeScale;
            e.TrackTime += step;
            var d = e.Animation.Duration;
            int loops = d > 0 ? (int)MathF.Floor(e.TrackTime / d) : (e.TrackTime >= 0 ? 1 : 0);
            if (!e.Loop) loops = Math.Min(loops, 1);
            while (e.CompletedLoops < loops)
            {
                e.CompletedLoops++;
                e.RaiseComplete();
                if (_tracks[i] != e) break; // a handler replaced or cleared the track
            }
            if (_tracks[i] != e || e.Next is not { } next) continue;
            float over = e.TrackTime - e.CompletedLoops * d - next.Delay;
            if (e.CompletedLoops == 0 || over < 0) continue;
            _tracks[i] = next;
            e.RaiseEnd();
            next.TrackTime = over; // the rest of the step; its completion is counted on the next update
        }
    }

    /// <summary>Poses the skeleton: each track from its setup pose upward, then the world transform.</summary>
    public void Apply(Skeleton skeleton)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        foreach (var e in _tracks)
            e?.Animation.Apply(skeleton, e.AnimationTime, e.Loop);
    }

    Animation Find(string name) =>
        Data.FindAnimation(name) ?? throw new ArgumentException($"skeleton '{Data.Name}' has no animation '{name}'", nameof(name));
}
