/*
 * Drives MonoEvent, the singleton hub that offers timers, per-frame events and end-of-frame
 * callbacks, by advancing the test host and watching what fires.
 */
using Tarnwick.Engine;
using Tarnwick.Testing;

namespace Tarnwick.Game.Tests.Core;

public class MonoEventTests : IDisposable
{
    readonly TestHost _t = new();
    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_timer_follows_game_time()
    {
        bool fired = false;
        Time.TimeScale = 0.5f;
        MonoEvent.Instance.EngineTimer(2, () => fired = true);
        // At half speed 3.9 s gives 1.95 s of game time, just short of the timer's 2; another 0.2
        // s brings it to 2.05.
        _t.Host.Advance(3.9);
        Assert.False(fired);
        _t.Host.Advance(0.2);
        Assert.True(fired);
    }

    [Fact]
    public void A_pending_timer_dies_with_the_singleton_object()
    {
        bool fired = false;
        MonoEvent.Instance.EngineTimer(1, () => fired = true);
        EngineObject.Destroy(SceneObject.Find("Singleton"));
        _t.Host.Advance(2);
        Assert.False(fired);
    }

    [Fact]
    public void Update_subscribers_are_called_once_per_subscription_and_end_of_frame_runs_after_late_update()
    {
        int calls = 0;
        var order = new List<string>();
        Action cb = () => calls++;
        var hub = MonoEvent.Instance;
        hub.UPDATE += cb;
        hub.UPDATE += cb;
        _t.Host.RunFrames(1);
        Assert.Equal(2, calls);
        hub.UPDATE -= cb;
        _t.Host.RunFrames(1);
        // Removing the callback takes away one of its two subscriptions, so this frame adds one
        // call to the earlier two.
        Assert.Equal(3, calls);

        hub.LATEUPDATE += () => order.Add("late");
        hub.EngineWaitForEndOfFrame(() => order.Add("end"));
        _t.Host.RunFrames(1);
        // Only the first two entries count, so further callbacks would not upset the check.
        Assert.Equal(new[] { "late", "end" }, order.Take(2));
    }
}
