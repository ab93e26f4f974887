namespace Tarnwick.Engine.Tween.Timeline;

/// <summary>Fires <see cref="callback"/> when the timeline passes <see cref="delay"/> seconds going forwards.</summary>
public class TweenTimelineCallback : Component, ITimelineClip
{
    public float delay;
    public Action? callback;

    public void AddTo(Sequence sequence) => sequence.InsertCallback(delay, () => callback?.Invoke());
}
