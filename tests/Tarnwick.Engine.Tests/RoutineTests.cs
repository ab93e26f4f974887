/*
 * Runs iterator routines on a hand-stepped host and checks when each wait lets them go on, and
 * what ends them early. Routines append notes to _seen, and each test compares that list after
 * running frames or advancing time. The last test covers async methods, whose continuations come
 * back through the host's main context.
 */
using Tarnwick.Testing;
using System.Collections;
using Tarnwick.Engine.Routines;

namespace Tarnwick.Engine.Tests;

public class RoutineTests : IDisposable
{
    readonly TestHost _t = new();
    readonly List<string> _seen = new();
    public void Dispose() => _t.Dispose();

    sealed class Host : Component;

    /// <summary>
    /// A routine needs a component as its owner; Host is empty because nothing but StartRoutine is
    /// used.
    /// </summary>
    Host NewHost() => new SceneObject("routines").AddComponent<Host>();

    IEnumerator Steps()
    {
        _seen.Add("first");
        yield return null;
        _seen.Add("second");
    }

    [Fact]
    public void First_step_runs_inside_start_and_yield_null_waits_one_frame()
    {
        var r = NewHost().StartRoutine(Steps());
        Assert.Equal(new[] { "first" }, _seen);
        _t.Host.RunFrames(1);
        // The routine runs past its last line in this frame, so it is already finished at the next
        // check.
        Assert.Equal(new[] { "first", "second" }, _seen);
        Assert.False(r!.IsRunning);
    }

    IEnumerator WaitThenNote(object wait, string note)
    {
        yield return wait;
        _seen.Add(note);
    }

    [Fact]
    public void Scaled_waits_freeze_at_time_scale_zero_and_real_time_waits_do_not()
    {
        var h = NewHost();
        Time.TimeScale = 0;
        h.StartRoutine(WaitThenNote(new WaitForSeconds(1), "scaled"));
        h.StartRoutine(WaitThenNote(new WaitForSecondsRealtime(1), "real"));
        // Five seconds pass, but none count towards the scaled wait. It still needs its full
        // second once the scale is back at 1, hence the 1.02 below.
        _t.Host.Advance(5);
        Assert.Equal(new[] { "real" }, _seen);
        Time.TimeScale = 1;
        _t.Host.Advance(1.02);
        Assert.Equal(new[] { "real", "scaled" }, _seen);
    }

    [Fact]
    public void One_wait_instance_can_be_yielded_again_and_counts_from_each_yield()
    {
        // Shared by both yields: the second must end at 1.0, half a second after the first
        // resumed, and not at once because 0.5 has already passed. Times are rounded since a
        // routine resumes on a frame, not at the exact moment.
        var wait = new WaitForSeconds(0.5f);
        IEnumerator Twice()
        {
            yield return wait;
            _seen.Add("a:" + Math.Round(Time.TimeSinceStart, 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            yield return wait;
            _seen.Add("b:" + Math.Round(Time.TimeSinceStart, 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        NewHost().StartRoutine(Twice());
        _t.Host.Advance(1.2);
        Assert.Equal(new[] { "a:0.5", "b:1" }, _seen);
    }

    [Fact]
    public void Nested_routines_run_to_their_end_before_the_outer_one_continues()
    {
        IEnumerator Outer()
        {
            _seen.Add("outer-start");
            yield return Steps();
            _seen.Add("outer-end");
        }
        NewHost().StartRoutine(Outer());
        Assert.Equal(new[] { "outer-start", "first" }, _seen);
        // A single frame finishes the inner routine and also resumes the outer one; no extra frame
        // passes between them.
        _t.Host.RunFrames(1);
        Assert.Equal(new[] { "outer-start", "first", "second", "outer-end" }, _seen);
    }

    [Fact]
    public void Wait_until_and_yieldables_resume_when_their_condition_holds()
    {
        bool flag = false;
        var task = new TaskCompletionSource();
        var h = NewHost();
        h.StartRoutine(WaitThenNote(new WaitUntil(() => flag), "until"));
        // A Task can be yielded directly and holds the routine until it completes.
        h.StartRoutine(WaitThenNote(task.Task, "task"));
        _t.Host.RunFrames(3);
        Assert.Empty(_seen);
        flag = true;
        task.SetResult();
        _t.Host.RunFrames(1);
        Assert.Equal(new[] { "until", "task" }, _seen);
    }

    [Fact]
    public void A_throwing_routine_is_logged_ends_and_runs_its_finally_blocks()
    {
        IEnumerator Throws()
        {
            try
            {
                yield return null;
                throw new InvalidOperationException("routine broke");
            }
            finally { _seen.Add("finally"); }
        }
        var r = NewHost().StartRoutine(Throws());
        _t.Host.RunFrames(2);
        Assert.False(r!.IsRunning);
        Assert.Contains(_t.Errors, e => e.Contains("routine broke"));
        Assert.Contains("finally", _seen);
    }

    [Fact]
    public void Routines_stop_with_their_component_and_with_their_object()
    {
        var a = NewHost();
        var b = NewHost();
        // Yielding null waits one frame, so both notes would appear in the frames below if the
        // routines were not stopped first: one by destroying its component, the other by
        // deactivating its object.
        var ra = a.StartRoutine(WaitThenNote(null!, "a"));
        var rb = b.StartRoutine(WaitThenNote(null!, "b"));
        EngineObject.DestroyImmediate(a);
        b.SceneObject.SetActive(false);
        _t.Host.RunFrames(2);
        Assert.Empty(_seen);
        Assert.False(ra!.IsRunning);
        Assert.False(rb!.IsRunning);
    }

    [Fact]
    public void An_inactive_object_cannot_start_a_routine()
    {
        var h = NewHost();
        h.SceneObject.SetActive(false);
        // Refusal is reported by a null result and a logged error, not by an exception.
        Assert.Null(h.StartRoutine(Steps()));
        Assert.Contains(_t.Errors, e => e.Contains("inactive"));
    }

    [Fact]
    public void Async_code_resumes_on_the_frame_loop()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        int? resumedOn = null;
        async Task Work()
        {
            // The continuation is posted to the host's context and waits there until a frame runs
            // it. If the task is already complete at this point, the method runs straight on and
            // the loop below is skipped.
            await Task.Run(() => { });
            resumedOn = Environment.CurrentManagedThreadId;
            throw new InvalidOperationException("async failure");
        }
        var pending = Work();
        for (int i = 0; i < 200 && resumedOn == null; i++)
        {
            // Waits up to 50 ms for the posted continuation before each frame, so 200 rounds limit
            // the test to about ten seconds if it never arrives.
            SpinWait.SpinUntil(() => _t.Host.MainContext.Pending > 0, 50);
            _t.Host.RunFrames(1);
        }
        Assert.Equal(mainThread, resumedOn);
        // The exception follows the assignment within the same continuation, so the task has
        // already failed once resumedOn is seen.
        Assert.True(pending.IsFaulted);
    }
}
