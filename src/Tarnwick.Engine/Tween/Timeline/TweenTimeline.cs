namespace Tarnwick.Engine.Tween.Timeline;

/// <summary>
/// Gathers the timeline parts of its object (tween, callback and snap components) into one sequence that
/// starts them together. The sequence is built on first use, stays alive when it ends (so it can be played
/// again) and dies with the object.
/// </summary>
public class TweenTimeline : Component
{
    /// <summary>How often the whole line runs (-1: for ever); read when the sequence is built.</summary>
    public int loops = 1;
    public LoopType loopType = LoopType.Restart;

    Sequence? _sequence;

    /// <summary>The sequence of this object's parts (built when first asked for).</summary>
    public Sequence Sequence
    {
        get
        {
            if (_sequence is { IsActive: true } s) return s;
            s = TweenEngine.Of(SceneObject.Host).Add(new Sequence());
            s.Pause();
            foreach (var clip in SceneObject.GetComponents<ITimelineClip>()) clip.AddTo(s);
            s.SetLoops(loops, loopType).SetAutoKill(false).SetLink(SceneObject);
            return _sequence = s;
        }
    }

    public void Play() => Sequence.Play();

    public void Restart() => Sequence.Restart();

    public void Pause() => Sequence.Pause();

    protected internal override void OnDestroy() => _sequence?.Kill();
}
