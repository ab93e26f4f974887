using System.Numerics;
using Tarnwick.Engine.Ui;

namespace Tarnwick.Engine.Tween.Timeline;

public enum TimelineFrameKind { Move, Scale, Fade, Color }

/// <summary>
/// At <see cref="delay"/> seconds into the timeline, snaps its object's local position, local scale, alpha
/// (canvas group, else graphic) or graphic colour to the end value; rewinding past it restores the old value.
/// </summary>
public class TweenTimelineFrame : Component, ITimelineClip
{
    public float delay;
    public TimelineFrameKind kind;
    public Vector3 endVector;
    public float endAlpha;
    public Color endColor = Color.White;

    public void AddTo(Sequence sequence)
    {
        var t = Transform;
        TweenBase? snap = kind switch
        {
            TimelineFrameKind.Move => new Snap<Vector3>(() => t.LocalPosition, v => t.LocalPosition = v, endVector),
            TimelineFrameKind.Scale => new Snap<Vector3>(() => t.LocalScale, v => t.LocalScale = v, endVector),
            TimelineFrameKind.Fade when GetComponent<CanvasGroup>() is { } g => new Snap<float>(() => g.Alpha, a => g.Alpha = a, endAlpha),
            TimelineFrameKind.Fade when GetComponent<Graphic>() is { } gr => new Snap<float>(() => gr.Color.A, a => gr.Color = gr.Color with { A = a }, endAlpha),
            TimelineFrameKind.Color when GetComponent<Graphic>() is { } gr => new Snap<Color>(() => gr.Color, c => gr.Color = c, endColor),
            _ => null,
        };
        if (snap is null) return;
        snap.Engine = sequence.Engine;
        snap.Delay = Math.Max(0, delay);
        snap.Guard = this;
        sequence.Insert(0, snap);
    }
}
