using Tarnwick.Engine;
using Tarnwick.Engine.Tween;
using Tarnwick.Engine.Ui;

/// <summary>Scrolls a raw image's texture sideways: the UV rectangle's X runs 0 to <see cref="moveSpeed"/> every 10 s, then starts again.</summary>
public class UIRawImageXTweenUV : Component
{
    const float CycleSeconds = 10;

    public float moveSpeed = 1;

    RawImage? _rawImage;

    protected override void Awake() => _rawImage = GetComponent<RawImage>();

    protected override void Start()
    {
        if (_rawImage is null) return;
        var image = _rawImage;
        var uv = image.UvRect;
        Tweens.Value(0, 1, CycleSeconds, v =>
            {
                if (EngineObject.IsAliveObject(image)) image.UvRect = uv with { X = moveSpeed * v };
            })
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart).SetLink(SceneObject);
    }
}
