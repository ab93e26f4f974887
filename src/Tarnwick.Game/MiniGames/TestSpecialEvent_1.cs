using System.Collections;
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Routines;
using Tarnwick.Engine.Skeleton;
using Tarnwick.Engine.Tween;
using Tarnwick.Engine.Ui.Controls;

/// <summary>
/// The light-chase draw: a highlight frame runs round a ring of lights for a few laps, quickening in the first
/// half and slowing in the second, then walks up to the light the scripts chose (1-based), which pulses
/// twice before the scripts hear of it. The prize is the caller's; this only animates the run to it.
/// </summary>
public class TestSpecialEvent_1 : Component
{
    const string EffectAnimation = "animation";
    const float StartInterval = 0.1f;
    const float LapStep = 0.004f;
    const float ExtraLapStep = 0.01f;
    const float ApproachStep = 0.04f;

    /// <summary>The lights in ring order: light k (1-based) is entry k - 1.</summary>
    public List<Transform?> list = new();
    public Transform? checkbox;
    public Button? button;
    public int dex;
    public int minTurnCount = 4;
    public int maxTurnCount = 6;

    [SerializeField] internal int cishu = 4;
    [SerializeField] internal int pos;
    [SerializeField] internal float duration = 0.6f;
    [SerializeField] internal float amplitude = 0.1f;

    Action? _callback;

    /// <summary>Sets the per-step tick (replacing any earlier one).</summary>
    public void AddChangeNextFunc(Action? callback) => _callback = callback;

    public void StarClick(int random, bool isShow, Action<SceneObject>? onSpinCompleted)
    {
        if (random == -1) Log.Info("已经抽完");
        cishu = RandomSource.Range(minTurnCount, maxTurnCount + 1);
        StartRoutine(Run(random, isShow, onSpinCompleted));
    }

    protected override void OnDestroy() => _callback = null;

    IEnumerator Run(int random, bool isShow, Action<SceneObject>? onSpinCompleted)
    {
        float t = StartInterval;
        int lapSteps = 0;

        for (int j = 0; j < cishu - 1; j++)
        {
            for (int i = j == 0 ? pos : 0; i < list.Count; i++)
            {
                yield return Wait(t);
                if (!MoveTo(i)) yield break;
                if (lapSteps++ % 2 == 0) _callback?.Invoke();
                PlayEffect(list[i]!);
                t += j < cishu / 2 ? -LapStep : LapStep;
            }
            pos = 0;
        }

        if (random <= 5)
        {
            for (int i = pos; i < list.Count; i++)
            {
                yield return Wait(t);
                if (!MoveTo(i)) yield break;
                _callback?.Invoke();
                t += ExtraLapStep;
            }
            pos = 0;
        }

        for (int i = 0; i < random; i++)
        {
            if (!IsLight(i)) yield break;
            yield return Wait(t);
            if (!MoveTo(i)) yield break;
            _callback?.Invoke();
            t += ApproachStep;
        }

        if (!IsLight(random - 1)) yield break;
        pos = random - 1;
        Finish(list[pos]!, isShow, onSpinCompleted);
    }

    void Finish(Transform winner, bool isShow, Action<SceneObject>? onSpinCompleted)
    {
        Pulse(winner, () => Pulse(winner, () =>
        {
            if (isShow && winner.IsAlive && winner.ChildCount > 0) winner.GetChild(0).SceneObject.SetActive(true);
            onSpinCompleted?.Invoke(winner.SceneObject);
        }));
        if (IsAliveObject(checkbox))
        {
            var frame = checkbox!;
            Pulse(frame, () => Pulse(frame, null));
        }
    }

    void Pulse(Transform target, Action? then)
    {
        var tween = target.PunchScale(new Vector3(amplitude), duration, vibrato: 1, elasticity: 1f / duration)
            .SetEase(Ease.InOutElastic)
            .SetLink(target.SceneObject);
        if (then != null) tween.OnComplete(then);
    }

    bool IsLight(int index) => index >= 0 && index < list.Count && IsAliveObject(list[index]);

    /// <summary>Puts the highlight on light <paramref name="index"/>; false when there is no such light.</summary>
    bool MoveTo(int index)
    {
        if (!IsLight(index)) return false;
        if (IsAliveObject(checkbox)) checkbox!.Position = list[index]!.Position;
        return true;
    }

    static void PlayEffect(Transform light)
    {
        if (light.ChildCount < 3) return;
        var effect = light.GetChild(2).SceneObject;
        effect.SetActive(true);
        var state = effect.GetComponent<SkeletonGraphic>()?.AnimationState ?? effect.GetComponent<SkeletonAnimation>()?.AnimationState;
        if (state?.Data.FindAnimation(EffectAnimation) != null) state.SetAnimation(0, EffectAnimation, false);
    }

    /// <summary>A wait of zero or less lasts until the next frame.</summary>
    static object? Wait(float seconds) => seconds > 0 ? new WaitForSeconds(seconds) : null;
}
