using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Tween;

/// <summary>
/// A breathing scale pulse: the object grows to <see cref="scale"/> times its rest scale and back, for ever,
/// or in bursts of <see cref="onAnimaTimes"/> breaths with <see cref="timesAnimaInterval"/> seconds of rest.
/// </summary>
public class UIBreatheTween : Component
{
    public bool playOnStart;
    public float breatheTime = 1;
    public float scale = 2;
    public float timesAnimaInterval = -1;
    public int onAnimaTimes = 3;

    Vector3 _normalScale;
    int _playLength;
    bool _isFireUpdate;
    float _currentInterval;

    protected override void Start()
    {
        _playLength = 0;
        _normalScale = Transform.LocalScale;
        if (playOnStart) PlayBreatheTween();
    }

    /// <summary>Starts breathing from the current scale, which becomes the rest scale.</summary>
    public void PlayBreatheTween()
    {
        _normalScale = Transform.LocalScale;
        var breath = Transform.ScaleTo(_normalScale * scale, breatheTime * 0.5f)
            .SetLoops(-1, LoopType.Yoyo).SetEase(Ease.Linear).SetLink(SceneObject);
        if (timesAnimaInterval <= 0) return;
        _isFireUpdate = false;
        _currentInterval = 0;
        breath.OnStepComplete(() =>
        {
            _playLength++;
            if (_playLength >= 2 * onAnimaTimes) KillTween();
        });
    }

    /// <summary>Stops every tween of the transform at the rest scale; in burst mode the rest timer starts.</summary>
    public void KillTween()
    {
        _playLength = 0;
        Tweens.Kill(Transform);
        Transform.LocalScale = _normalScale;
        if (timesAnimaInterval > 0)
        {
            _isFireUpdate = true;
            _currentInterval = 0;
        }
    }

    public void ResetNormalScale() => _normalScale = Transform.LocalScale;

    protected override void Update()
    {
        if (!_isFireUpdate || timesAnimaInterval <= 0) return;
        _currentInterval += Time.DeltaTime;
        if (_currentInterval < timesAnimaInterval) return;
        _isFireUpdate = false;
        PlayBreatheTween();
    }
}
