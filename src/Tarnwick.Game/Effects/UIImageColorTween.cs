using Tarnwick.Engine;
using Tarnwick.Engine.Tween;
using Tarnwick.Engine.Ui;

/// <summary>A colour pulse: the graphic goes to <see cref="endTweenColor"/> and back, for ever.</summary>
public class UIImageColorTween : Component
{
    public bool isPlayStart;
    public float tweenTime = 1;
    public Color endTweenColor = Color.White;
    public Graphic? image;

    Color _normalColor;

    protected override void Awake()
    {
        if (!EngineObject.IsAliveObject(image)) image = GetComponent<Graphic>();
        if (image is not null) _normalColor = image.Color;
    }

    protected override void Start()
    {
        if (isPlayStart) PlayColorAnima();
    }

    public void PlayColorAnima()
    {
        if (!EngineObject.IsAliveObject(image)) return;
        image!.ColorTo(endTweenColor, tweenTime * 0.5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.Linear).SetLink(SceneObject);
    }

    /// <summary>Stops the graphic's tweens and puts its first colour back.</summary>
    public void KillAnima()
    {
        if (!EngineObject.IsAliveObject(image)) return;
        Tweens.Kill(image);
        image!.Color = _normalColor;
    }
}
