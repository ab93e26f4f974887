/*
 * Checks CoroutineManager, which runs routines on behalf of an owner object, numbers them, and
 * forgets them when they end or are stopped. Null is a valid owner, and Wait files its routines
 * under it. Tests start routines, move the host's clock or frames, then look at IdsOf and
 * OwnerCount to see that no record stays behind. Several expected ids rely on each test having a
 * fresh manager.
 */
using System.Collections;
using Tarnwick.Engine;
using Tarnwick.Engine.Routines;
using Tarnwick.Testing;

namespace Tarnwick.Game.Tests.Core;

public class CoroutineManagerTests : IDisposable
{
    readonly TestHost _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Never ends by itself, so its id stays listed until something stops it.
    /// </summary>
    static IEnumerator Forever()
    {
        while (true) yield return null;
    }

    [Fact]
    public void Ids_are_shared_by_owners_and_stop_all_stops_only_its_owner()
    {
        var m = CoroutineManager.Instance;
        object a = new(), b = new();
        int ia = m.StartCor(a, Forever());
        int ib = m.StartCor(b, Forever());
        // The counter belongs to the manager, not to the owner; otherwise both would be 1.
        Assert.Equal((1, 2), (ia, ib));
        m.StopAll(a);
        Assert.Empty(m.IdsOf(a));
        Assert.Equal(new[] { ib }, m.IdsOf(b));
        // StopAll is quiet, whereas StopCor below logs this message at error level.
        Assert.DoesNotContain(_t.Logs, l => l.Message == "关闭协程");
        m.StopCor(b, ib);
        Assert.Contains(_t.Errors, e => e == "关闭协程");
        Assert.Equal(0, m.OwnerCount);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(-5, 1)]
    public void Delay_call_repeats_its_count(int repeat, int expected)
    {
        int calls = 0;
        CoroutineManager.Instance.DelayCall(null, 1.5f, () => calls++, repeat);
        _t.Host.Advance(20);
        Assert.Equal(expected, calls);
    }

    [Fact]
    public void Delay_call_with_repeat_zero_runs_until_stopped_and_freezes_at_time_scale_zero()
    {
        int calls = 0;
        var m = CoroutineManager.Instance;
        int id = m.DelayCall(null, 1.5f, () => calls++, 0);
        // Calls fall due at 1.5 and 3.0 s, so 3.1 s holds exactly two.
        _t.Host.Advance(3.1);
        Assert.Equal(2, calls);
        Time.TimeScale = 0;
        _t.Host.Advance(10);
        Assert.Equal(2, calls);
        // Game time must flow again, or the last check would pass through the freeze and not
        // through StopCor.
        Time.TimeScale = 1;
        m.StopCor(null, id);
        _t.Host.Advance(10);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void Ended_failed_and_instant_routines_leave_no_record_behind()
    {
        var m = CoroutineManager.Instance;
        object owner = new();
        // The first step of a routine runs inside StartCor, so this one is over before the call
        // returns and must not be recorded afterwards as running.
        IEnumerator Instant() { yield break; }
        IEnumerator Fails() { yield return null; throw new InvalidOperationException("bad routine"); }
        m.StartCor(owner, Instant());
        m.StartCor(owner, Fails());
        m.StartCor(owner, Steps(2));
        _t.Host.RunFrames(4);
        Assert.Empty(m.IdsOf(owner));
        Assert.Equal(0, m.OwnerCount);
        Assert.Contains(_t.Errors, e => e.Contains("bad routine"));
    }

    static IEnumerator Steps(int n)
    {
        for (int i = 0; i < n; i++) yield return null;
    }

    [Fact]
    public void A_routine_started_from_inside_another_gets_the_next_id_and_both_stop_by_id()
    {
        var m = CoroutineManager.Instance;
        object owner = new();
        int inner = 0;
        IEnumerator Outer()
        {
            inner = m.StartCor(owner, Forever());
            while (true) yield return null;
        }
        int outer = m.StartCor(owner, Outer());
        // Checked before any frame has run: the outer routine takes its id before its body starts,
        // so the one it launches gets the following number.
        Assert.Equal(outer + 1, inner);
        Assert.Equal(new[] { outer, inner }.Order(), m.IdsOf(owner).Order());
        m.StopCor(owner, inner);
        m.StopCor(owner, outer);
        Assert.Empty(m.IdsOf(owner));
    }

    [Fact]
    public void Wait_calls_back_after_its_instruction_and_stop_all_of_none_stops_it()
    {
        var m = CoroutineManager.Instance;
        bool done = false, stopped = false;
        m.Wait(new WaitForSeconds(1), () => done = true);
        _t.Host.Advance(1.1);
        Assert.True(done);
        m.Wait(new WaitUntil(() => false), () => stopped = true);
        // Wait has no owner parameter, so its routine can be stopped through the null owner; the
        // zero OwnerCount confirms that the record is gone.
        m.StopAll(null);
        _t.Host.RunFrames(3);
        Assert.False(stopped);
        Assert.Equal(0, m.OwnerCount);
    }

    [Fact]
    public void Destroying_the_singleton_object_stops_everything_and_ids_start_again()
    {
        int calls = 0;
        CoroutineManager.Instance.DelayCall(null, 1, () => calls++);
        EngineObject.DestroyImmediate(SceneObject.Find("Singleton"));
        _t.Host.Advance(2);
        Assert.Equal(0, calls);
        // A new manager is built on this access, and its numbering begins at 1 again.
        Assert.Equal(1, CoroutineManager.Instance.StartCor(null, Forever()));
    }
}
