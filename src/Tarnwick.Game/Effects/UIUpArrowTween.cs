/*
 * Awake records the rest position, then Start runs one endless 0-to-1-and-back tween whose value
 * Step turns into both height and alpha.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Tween;
using Tarnwick.Engine.Ui;

/// <summary>A bobbing arrow: the anchored Y rises by <see cref="distanceY"/> from <see cref="offsetY"/> below rest and back, optionally fading out as it rises.</summary>
public class UIUpArrowTween : Component
{
    public float tweenTime = 1;
    public float offsetY = -30;
    public float distanceY = 40;
    public bool playAlphaAnima;

    CanvasGroup? _canvasGroup;
    RectTransform? _rectTransform;
    Vector2 _normalPosition, _animaPosition;

    protected override void Awake()
    {
        _canvasGroup = GetComponent<CanvasGroup>();
        _rectTransform = Transform as RectTransform;
        if (_rectTransform is not null) _normalPosition = _animaPosition = _rectTransform.AnchoredPosition;
        if (_canvasGroup is not null) _canvasGroup.Alpha = 1;
    }

    protected override void Start()
    {
        if (_rectTransform is null) return;
        // Yoyo spends tweenTime on each direction, so a full bob takes twice that: 2 seconds by
        // default.
        Tweens.Value(0, 1, tweenTime, Step).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.Linear).SetLink(SceneObject);
    }

    void Step(float v)
    {
        if (playAlphaAnima && EngineObject.IsAliveObject(_canvasGroup)) _canvasGroup!.Alpha = 1 - v;
        if (!EngineObject.IsAliveObject(_rectTransform)) return;
        // Worked out from the rest position, not the current one, so loops never drift; by default
        // Y runs from rest - 30 at v = 0 to rest + 10 at v = 1.
        _animaPosition = new Vector2(_normalPosition.X, offsetY + _normalPosition.Y + distanceY * v);
        _rectTransform!.AnchoredPosition = _animaPosition;
    }
}
