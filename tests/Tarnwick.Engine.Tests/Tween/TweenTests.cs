/*
 * Tests the tween engine itself: timing, loops, callbacks, killing, links to scene objects, and
 * sequences. Tests make tweens, move the host's clock and compare the values written with the
 * order of the entries that callbacks leave in a shared list. Nearly all of the tweens are linear,
 * so an expected value can be worked out directly from the time passed. Changes made between two
 * steps, or inside a callback, show when the engine reads a start value and when it drops a tween.
 */
using System.Numerics;
using Tarnwick.Engine.Tween;
using Tarnwick.Engine.Ui;
using Tarnwick.Testing;

namespace Tarnwick.Engine.Tests.Tween;

public class TweenTests : IDisposable
{
    readonly TestHost _t = new();
    /// <summary>
    /// Callbacks add their names here, so one comparison checks the order, the count and that
    /// nothing else has fired.
    /// </summary>
    readonly List<string> _seen = new();

    public TweenTests() => _t.Host.Step(0); // the first frame has no delta

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The target of Value(). It is a field so that a test can change it while a tween waits.
    /// </summary>
    float _value;
    /// <summary>
    /// The getter is handed over and not its value, which lets the tween read its start later. From
    /// 0 to 1 in one second the value equals the time.
    /// </summary>
    Tweener<float> Value(float end, float duration) => Tweens.To(() => _value, v => _value = v, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void A_tween_runs_on_game_time_and_the_time_scale_stops_it_unless_it_ignores_it()
    {
        var scaled = Value(1, 1);
        float other = 0;
        // Same length as the first tween but set to ignore the time scale, so only this one moves
        // while the scale is 0.
        Tweens.To(() => other, v => other = v, 1, 1).SetEase(Ease.Linear).SetUpdate(true);
        _t.Host.Advance(0.25);
        Assert.Equal(0.25f, _value, 4);
        Time.TimeScale = 0;
        _t.Host.Advance(0.25);
        Assert.Equal(0.25f, _value, 4);
        Assert.Equal(0.5f, other, 4);
        // Has to go back to 1 before the next advance, or the first tween would never reach its
        // end.
        Time.TimeScale = 1;
        _t.Host.Advance(0.75);
        Assert.Equal(1f, _value);
        Assert.False(scaled.IsActive); // auto-killed
    }

    [Fact]
    public void The_start_value_is_read_when_the_delay_ends()
    {
        _value = 0;
        Value(10, 1).SetDelay(0.5f);
        _t.Host.Advance(0.25);
        _value = 4; // changed while waiting
        _t.Host.Advance(0.25);
        Assert.Equal(4f, _value);
        _t.Host.Advance(0.5);
        // The tween started from the changed 4, so half way to 10 is 4 + 6 / 2 = 7; a start read
        // at creation would give 5.
        Assert.Equal(7f, _value, 4);
    }

    [Theory]
    [InlineData(LoopType.Restart, 2, 1.25, 0.25f)]
    [InlineData(LoopType.Yoyo, 2, 1.25, 0.75f)]
    [InlineData(LoopType.Yoyo, 2, 2.5, 0f)]      // ends back at the start
    [InlineData(LoopType.Incremental, 3, 2.5, 2.5f)]
    [InlineData(LoopType.Yoyo, -1, 5.5, 0.5f)]
    [InlineData(LoopType.Restart, -1, 7.75, 0.75f)]
    public void Loops_restart_yoyo_or_add_up(LoopType type, int loops, double time, float expected)
    {
        // Worked rows: a yoyo at 1.25 is 0.25 into its way back, so 0.75; an incremental one at
        // 2.5 has added two whole loops and half of the third. A count of -1 loops without end.
        Value(1, 1).SetLoops(loops, type);
        _t.Host.Advance(time);
        Assert.Equal(expected, _value, 4);
    }

    [Fact]
    public void Callbacks_fire_per_step_then_complete_then_kill()
    {
        Value(1, 0.5f).SetLoops(2, LoopType.Yoyo)
            .OnStart(() => _seen.Add("start"))
            .OnStepComplete(() => _seen.Add("step"))
            .OnComplete(() => _seen.Add("complete"))
            .OnKill(() => _seen.Add("kill"));
        // Two loops of 0.5 end at 1.0. The steps reach 0.3, 0.6, 1.2 and 1.8: the first loop ends
        // in the second step, and the other loop, complete and kill all fall in the third. The
        // last step shows that nothing fires twice.
        _t.Host.Advance(0.3);
        _t.Host.Advance(0.3);
        _t.Host.Advance(0.6);
        _t.Host.Advance(0.6);
        Assert.Equal(new[] { "start", "step", "step", "complete", "kill" }, _seen);
    }

    [Fact]
    public void A_kill_by_target_fires_on_kill_at_once_and_leaves_values_where_they_are()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        a.Transform.ScaleTo(2, 1).SetEase(Ease.Linear).OnKill(() => _seen.Add("a killed")).OnComplete(() => _seen.Add("a completed"));
        a.Transform.LocalMoveYTo(10, 1).OnKill(() => _seen.Add("a moved killed"));
        b.Transform.ScaleTo(2, 1).SetEase(Ease.Linear);
        _t.Host.Advance(0.5);

        // Both tweens have the transform as their target, though they change different properties,
        // so the count is 2. Their kill callbacks have run when the call returns, and no
        // completion fires.
        Assert.Equal(2, Tweens.Kill(a.Transform));
        Assert.Equal(new[] { "a killed", "a moved killed" }, _seen);
        _t.Host.Advance(0.25);
        Assert.Equal(1.5f, a.Transform.LocalScale.X, 4);
        // The tween of the other object is untouched and goes on to 0.75 s.
        Assert.Equal(1.75f, b.Transform.LocalScale.X, 4);
        Assert.False(Tweens.IsTweening(a.Transform));
        Assert.True(Tweens.IsTweening(b.Transform));
    }

    [Fact]
    public void Linked_tweens_run_while_inactive_and_die_with_their_object()
    {
        var o = new SceneObject("o");
        Value(1, 1).SetLink(o).OnKill(() => _seen.Add("kill"));
        // An inactive object does not stop its linked tween; only its destruction does.
        o.SetActive(false);
        _t.Host.Advance(0.5);
        Assert.Equal(0.5f, _value, 4);
        EngineObject.Destroy(o);
        // The object still exists while this frame's tweens run, so the value moves on to 0.6. The
        // next step finds it gone and kills the tween, without which the value would be 0.7.
        _t.Host.Step(0.1); // destroyed at the end of this frame
        _t.Host.Step(0.1);
        Assert.Equal(0.6f, _value, 4);
        Assert.Equal(new[] { "kill" }, _seen);
    }

    [Fact]
    public void A_tween_of_a_destroyed_graphic_dies_before_it_writes()
    {
        var o = new SceneObject("g", typeof(RectTransform));
        var image = o.AddComponent<Image>();
        image.ColorTo(Color.Red, 1).OnKill(() => _seen.Add("kill"));
        // Still in its delay when the image dies, so a waiting tween has to be dropped as well as
        // a running one.
        image.FadeTo(0, 1).SetDelay(0.5f);
        EngineObject.DestroyImmediate(o);
        _t.Host.Advance(0.6);
        Assert.Equal(new[] { "kill" }, _seen);
        Assert.Empty(_t.Errors);
        Assert.Equal(0, TweenEngine.Current.ActiveCount);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_kills_only_its_own_tween()
    {
        float other = 0;
        // Throws on the first update. The tween still gets its kill callback, and the one made
        // after it keeps its full 0.75 s.
        Value(1, 1).OnUpdate(() => throw new InvalidOperationException("boom")).OnKill(() => _seen.Add("kill"));
        Tweens.To(() => other, v => other = v, 1, 1).SetEase(Ease.Linear);
        _t.Host.Advance(0.5);
        _t.Host.Advance(0.25);
        Assert.Contains(_t.Errors, e => e.Contains("boom"));
        Assert.Equal(new[] { "kill" }, _seen);
        Assert.Equal(0.75f, other, 4);
    }

    [Fact]
    public void Callbacks_may_make_and_kill_tweens_during_the_pass()
    {
        var o = new SceneObject("o");
        float second = 0;
        Tweener<float>? victim = null;
        // Changes the engine's tweens from inside its own pass: it kills one that stands later in
        // the list, adds a new one and destroys the object another is linked to. The victim is
        // assigned further down, but the callback runs only once the clock moves.
        Value(1, 0.5f).OnComplete(() =>
        {
            victim!.Kill();
            Tweens.To(() => second, v => second = v, 1, 1).SetEase(Ease.Linear);
            EngineObject.Destroy(o);
        });
        victim = Tweens.To(() => 0f, _ => { }, 1, 5).OnKill(() => _seen.Add("victim"));
        var self = Value(5, 5).OnUpdate(() => { }).SetLink(o);
        _t.Host.Advance(0.5);
        Assert.Equal(new[] { "victim" }, _seen);
        _t.Host.Advance(0.5);
        // The new tween counts its time from its creation, so half a second later it is at 0.5.
        Assert.Equal(0.5f, second, 4);
        Assert.False(self.IsActive);
    }

    [Fact]
    public void A_from_start_sets_the_value_at_once_and_plays_to_the_old_value()
    {
        var o = new SceneObject("o", typeof(RectTransform));
        var rect = (RectTransform)o.Transform;
        rect.AnchoredPosition = new Vector2(5, 5);
        // From() drops the end given here, (0, 0), and plays from the passed value to where the
        // rectangle stood, (5, 5). Half way, x is (-100 + 5) / 2 = -47.5.
        rect.AnchorPosTo(new Vector2(0, 0), 1).SetEase(Ease.Linear).From(new Vector2(-100, 5));
        Assert.Equal(new Vector2(-100, 5), rect.AnchoredPosition);
        _t.Host.Advance(0.5);
        Assert.Equal(-47.5f, rect.AnchoredPosition.X, 3);
        _t.Host.Advance(0.5);
        Assert.Equal(new Vector2(5, 5), rect.AnchoredPosition);
    }

    [Fact]
    public void Rotations_take_the_short_way_and_incremental_loops_add_the_turn_again()
    {
        var o = new SceneObject("o");
        // From 0 to 359 the short way is one degree backwards, so half a loop gives 359.5. Each
        // incremental loop takes off another degree, which makes 357 after three.
        o.Transform.LocalRotateTo(new Vector3(0, 0, 359), 1).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        _t.Host.Advance(0.5);
        Assert.Equal(359.5f, o.Transform.LocalEulerAngles.Z, 2);
        _t.Host.Advance(2.5);
        Assert.Equal(357f, o.Transform.LocalEulerAngles.Z, 2);
    }

    /// <summary>
    /// Notes the scale that a component sees in each of the two steps of one frame.
    /// </summary>
    sealed class Probe : Component
    {
        public float InUpdate, InLate;
        protected internal override void Update() => InUpdate = Transform.LocalScale.X;
        protected internal override void LateUpdate() => InLate = Transform.LocalScale.X;
    }

    [Fact]
    public void Tweens_write_after_the_update_step_and_before_the_late_step()
    {
        var o = new SceneObject("o");
        var probe = o.AddComponent<Probe>();
        o.Transform.ScaleTo(2, 1).SetEase(Ease.Linear);
        // One single frame, so the update still sees 1 and the late step already sees 1.25. More
        // frames would blur the order.
        _t.Host.Step(0.25);
        Assert.Equal(1f, probe.InUpdate);
        Assert.Equal(1.25f, probe.InLate, 4);
    }

    [Fact]
    public void A_sequence_lays_out_appended_joined_inserted_tweens_intervals_and_callbacks()
    {
        float a = 0, b = 0, c = 0;
        // On the time line: a runs from 0 to 1, b is joined to its start and ends at 0.5, the
        // interval lasts until 1.5, where the callback sits, and c runs from there to 2.5. The
        // insert at 0.25 has no length and does not move the others.
        var seq = Tweens.Sequence()
            .Append(Tweens.To(() => a, v => a = v, 1, 1).SetEase(Ease.Linear))
            .Join(Tweens.To(() => b, v => b = v, 1, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => _seen.Add($"cue a={a} c={c}"))
            .Append(Tweens.To(() => c, v => c = v, 1, 1).SetEase(Ease.Linear))
            .Insert(0.25f, Tweens.To(() => 0f, _ => _seen.Add("inserted"), 1, 0).SetEase(Ease.Linear));
        seq.OnComplete(() => _seen.Add("done"));
        Assert.Equal(2.5f, seq.Duration);
        _t.Host.Advance(0.5);
        Assert.Equal((0.5f, 1f, 0f), (a, b, c));
        Assert.Equal(new[] { "inserted" }, _seen);
        c = 0.5f; // the last tween reads its start when reached
        // Brings the time to 1.75, a quarter into c, which started at 0.5: 0.5 + 0.5 * 0.25 =
        // 0.625.
        _t.Host.Advance(1.25);
        Assert.Equal(0.625f, c, 4);
        _t.Host.Advance(1);
        Assert.Equal(new[] { "inserted", "cue a=1 c=0.5", "done" }, _seen);
        Assert.Equal(1f, c);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Killing_a_sequence_kills_its_children_and_restart_loops_rewind_them()
    {
        float a = 0;
        int cues = 0;
        // One round lasts 1 s. At 2.5 two rounds are over, so there are two cues and a is again
        // half way. The rewind does not kill the child, whose kill callback is heard once, when
        // the sequence is killed.
        var seq = Tweens.Sequence()
            .Append(Tweens.To(() => a, v => a = v, 1, 1).SetEase(Ease.Linear).OnKill(() => _seen.Add("child")))
            .AppendCallback(() => cues++)
            .SetLoops(-1)
            .SetAutoKill(false);
        _t.Host.Advance(1.5);
        Assert.Equal(0.5f, a, 4);
        _t.Host.Advance(1);
        Assert.Equal(0.5f, a, 4);
        Assert.Equal(2, cues);
        seq.Kill();
        Assert.Equal(new[] { "child" }, _seen);
        // Shows that a killed child keeps the value it had and is not moved again.
        _t.Host.Advance(0.25);
        Assert.Equal(0.5f, a, 4);
    }

    [Fact]
    public void A_value_tween_reports_each_value_and_completes()
    {
        var values = new List<float>();
        Tweens.Value(2, 4, 1, values.Add).SetEase(Ease.Linear).OnComplete(() => _seen.Add("done"));
        // Single steps give one report per frame. The start value 2 is not reported, as the first
        // report comes after a quarter of the time.
        for (int i = 0; i < 4; i++) _t.Host.Step(0.25);
        Assert.Equal(new[] { 2.5f, 3f, 3.5f, 4f }, values);
        Assert.Equal(new[] { "done" }, _seen);
    }
}
