using System.Collections;
using Tarnwick.Engine;
using Tarnwick.Engine.Routines;

/// <summary>
/// Lends the frame loop to code without a component: a per-frame and a late-frame event, timers and
/// end-of-frame callbacks, and a component on which downloaders start their routines.
/// </summary>
public sealed class MonoEvent : SingletonMono<MonoEvent>
{
    // Field-like events swap their delegate with a compare-and-swap, so subscribing is safe from any thread.
    public event Action? UPDATE;
    public event Action? LATEUPDATE;

    protected override void Update() => UPDATE?.Invoke();
    protected override void LateUpdate() => LATEUPDATE?.Invoke();

    public void EngineTimer(float time, Action? callBack)
    {
        if (AppInfo.IsPlaying) StartRoutine(WaitForSecondsCallBack(time, callBack));
    }

    public IEnumerator WaitForSecondsCallBack(float time, Action? callBack)
    {
        yield return new WaitForSeconds(time);
        if (AppInfo.IsPlaying) callBack?.Invoke();
    }

    public void EngineWaitForEndOfFrame(Action? callBack) => StartRoutine(ToWaitForEndOfFrame(callBack));

    public IEnumerator ToWaitForEndOfFrame(Action? callBack)
    {
        yield return WaitForEndOfFrame.Instance;
        callBack?.Invoke();
    }

    protected override void OnDestroy() => StopAllRoutines();
}
