using System.Numerics;
using Tarnwick.Engine.Tween.Timeline;
using Tarnwick.Engine.Ui;

namespace Tarnwick.Engine.Tween;

/// <summary>
/// One tween of its own object, set up in the template. Alone it makes its tween when it starts (playing at
/// once when <see cref="autoPlay"/>); when the object has a <see cref="TweenTimeline"/>, the timeline gathers
/// it instead and it plays as part of that sequence.
/// </summary>
public class TweenAnimation : Component, ITimelineClip
{
    public TweenAnimationKind kind;
    /// <summary>The end of moves, scales, turns and sizes (the start instead when <see cref="isFrom"/>).</summary>
    public Vector3 endVector;
    /// <summary>The end alpha of a fade (the start instead when <see cref="isFrom"/>).</summary>
    public float endAlpha;
    /// <summary>The end colour (the start instead when <see cref="isFrom"/>).</summary>
    public Color endColor = Color.White;
    /// <summary>Plays from the value to the object's current value.</summary>
    public bool isFrom;
    /// <summary>The value is an offset from the current value.</summary>
    public bool isRelative;
    public float duration = 1f;
    public float delay;
    /// <summary>Unset takes the engine's default ease.</summary>
    public Ease ease;
    /// <summary>How often it runs (-1: for ever; inside a timeline that counts as once).</summary>
    public int loops = 1;
    public LoopType loopType = LoopType.Restart;
    public bool autoPlay = true;
    /// <summary>Whether the tween dies when it completes; keep it (false) to play it again with <see cref="Restart"/>.</summary>
    public bool autoKill = true;

    TweenBase? _tween;

    /// <summary>The tween it plays on its own; null before it starts, when a timeline gathers it, or when it has nothing to tween.</summary>
    public TweenBase? Tween => _tween is { IsActive: true } t ? t : null;

    protected internal override void Start()
    {
        if (GetComponent<TweenTimeline>() is not null || Tween is not null) return;
        Create(playing: autoPlay);
    }

    /// <summary>Plays its tween, making a new one when it has none (or the last one died).</summary>
    public void Play()
    {
        if (Tween is { } t) t.Play();
        else Create(playing: true);
    }

    public void Pause() => Tween?.Pause();

    /// <summary>Back to the start values and playing; a tween that died is made again.</summary>
    public void Restart()
    {
        if (Tween is { } t) t.Restart();
        else Create(playing: true);
    }

    /// <summary>Ends its own tween (values stay unless <paramref name="complete"/>).</summary>
    public void Kill(bool complete = false) => Tween?.Kill(complete);

    public void AddTo(Sequence sequence)
    {
        Kill(); // the timeline plays it now, not its own tween
        if (Build() is { } tween) sequence.Insert(0, tween);
    }

    protected internal override void OnDestroy() => Kill();

    void Create(bool playing)
    {
        _tween = Build();
        if (_tween is null) return;
        _tween.SetAutoKill(autoKill);
        if (!playing) _tween.Pause();
    }

    TweenBase? Build()
    {
        var t = Transform;
        var rect = t as RectTransform;
        var xy = new Vector2(endVector.X, endVector.Y);
        TweenBase? tween = kind switch
        {
            TweenAnimationKind.AnchorMove when rect is not null => Shape(rect.AnchorPosTo(xy, duration), xy),
            TweenAnimationKind.Size when rect is not null => Shape(rect.SizeTo(xy, duration), xy),
            TweenAnimationKind.LocalMove => Shape(t.LocalMoveTo(endVector, duration), endVector),
            TweenAnimationKind.Scale => Shape(t.ScaleTo(endVector, duration), endVector),
            TweenAnimationKind.Rotate => Shape(t.LocalRotateTo(endVector, duration), endVector),
            TweenAnimationKind.Fade when GetComponent<CanvasGroup>() is { } g => Shape(g.FadeTo(endAlpha, duration), endAlpha),
            TweenAnimationKind.Fade when GetComponent<Graphic>() is { } gr => Shape(gr.FadeTo(endAlpha, duration), endAlpha),
            TweenAnimationKind.Color when GetComponent<Graphic>() is { } gr => Shape(gr.ColorTo(endColor, duration), endColor),
            _ => null,
        };
        if (tween is null)
        {
            Log.Warning($"TweenAnimation on {SceneObject.Name}: nothing to tween for {kind}");
            return null;
        }
        return tween.SetDelay(delay).SetEase(ease).SetLoops(loops, loopType).SetLink(SceneObject);
    }

    Tweener<T> Shape<T>(Tweener<T> tween, T value) where T : struct =>
        isFrom ? tween.From(value, isRelative) : tween.SetRelative(isRelative);
}
