namespace Tarnwick.Engine.Tween.Timeline;

/// <summary>Plays its object's timeline from the start each time it is enabled, <see cref="loops"/> times (-1: for ever).</summary>
public class TweenTimelinePlayer : Component
{
    public int loops = 1;
    public LoopType loopType = LoopType.Restart;

    protected internal override void OnEnable()
    {
        if (GetComponent<TweenTimeline>() is not { } timeline) return;
        timeline.loops = loops;
        timeline.loopType = loopType;
        timeline.Sequence.SetLoops(loops, loopType); // the line may have been built before
        timeline.Restart();
    }

    protected internal override void OnDisable() => GetComponent<TweenTimeline>()?.Pause();
}
