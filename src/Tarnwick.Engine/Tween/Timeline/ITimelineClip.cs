namespace Tarnwick.Engine.Tween.Timeline;

/// <summary>A component of an object that puts its part (a tween, a callback, a snap) on the object's timeline.</summary>
public interface ITimelineClip
{
    /// <summary>Adds this part to <paramref name="sequence"/>; adds nothing when it has nothing to play.</summary>
    void AddTo(Sequence sequence);
}
