using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Tween;
using Tarnwick.Engine.Ui;

/// <summary>
/// A bubble wobble about the bottom edge: the object swings through the <see cref="wobbleArrZ"/> angles and
/// back to upright, replayed every <see cref="wobbleOnceTime"/> seconds. Swing times count each swing as
/// passing through zero: <see cref="maxSpanTime"/> seconds per <see cref="maxWobbleSpan"/> degrees.
/// </summary>
public class UIBubbleWobbleTween : Component
{
    public float wobbleOnceTime = 3;
    public float maxWobbleSpan;
    public float maxSpanTime = 1;
    public List<float> wobbleArrZ = new();

    RectTransform? _animaTrans;
    Sequence? _sequence;
    float _interval;

    protected override void Awake()
    {
        _interval = 0;
        _animaTrans = Transform as RectTransform;
        if (_animaTrans is not null) _animaTrans.Pivot = _animaTrans.Pivot with { Y = 0 };
    }

    protected override void Start() => Play();

    protected override void Update()
    {
        if (_animaTrans is null || wobbleArrZ is not { Count: > 0 } || maxWobbleSpan <= 0 || maxSpanTime <= 0 || wobbleOnceTime <= 0) return;
        _interval += Time.DeltaTime;
        if (_interval <= wobbleOnceTime) return;
        _interval -= wobbleOnceTime;
        Play();
    }

    /// <summary>The next replay comes a full period from now.</summary>
    public void ResetAnimaPlay() => _interval = 0;

    protected override void OnDestroy() => _sequence?.Kill();

    void Play()
    {
        if (!EngineObject.IsAliveObject(_animaTrans) || maxWobbleSpan <= 0 || maxSpanTime <= 0) return;
        _sequence?.Kill();
        var seq = Tweens.Sequence().SetAutoKill(false).SetLink(SceneObject);
        float prev = 0;
        foreach (float b in wobbleArrZ ?? new List<float>())
        {
            seq.Append(_animaTrans!.RotateTo(new Vector3(0, 0, b), maxSpanTime * (Math.Abs(prev) + Math.Abs(b)) / maxWobbleSpan));
            prev = b;
        }
        seq.Append(_animaTrans!.RotateTo(Vector3.Zero, Math.Abs(prev) / maxWobbleSpan * maxSpanTime));
        _sequence = seq;
    }
}
