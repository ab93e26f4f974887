/*
 * Tests a timeline component that gathers the clips on its object into one sequence, and the
 * player component that starts it. Line() builds the same one-second timeline for the tests: a
 * linear scale from 1 to 3, a snap of the position at 0.25 and a callback at 0.5. The tests then
 * move the host's clock between these times and check which parts have taken effect.
 */
using System.Numerics;
using Tarnwick.Engine.Tween;
using Tarnwick.Engine.Tween.Timeline;
using Tarnwick.Engine.Ui;
using Tarnwick.Testing;

namespace Tarnwick.Engine.Tests.Tween;

public sealed class TimelineTests : IDisposable
{
    readonly TestHost _t = new();
    readonly SceneObject _o = new("animated", typeof(RectTransform));
    readonly List<string> _fired = new();

    /// <summary>
    /// Uses up the first frame, so the times advanced in the tests count in full.
    /// </summary>
    public TimelineTests() => _t.Host.Step(0);

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// A clip needs nothing but this interface: it places its own tween into the sequence it is
    /// handed.
    /// </summary>
    sealed class ScaleClip : Component, ITimelineClip
    {
        public void AddTo(Sequence sequence) => sequence.Insert(0, Transform.ScaleTo(3, 1).SetEase(Ease.Linear));
    }

    /// <summary>
    /// The timeline component is added last, when the parts it gathers are already on the object.
    /// </summary>
    TweenTimeline Line()
    {
        _o.AddComponent<ScaleClip>();
        var cb = _o.AddComponent<TweenTimelineCallback>();
        cb.delay = 0.5f;
        cb.callback = () => _fired.Add("half");
        var frame = _o.AddComponent<TweenTimelineFrame>();
        frame.delay = 0.25f;
        frame.kind = TimelineFrameKind.Move;
        frame.endVector = new Vector3(7, 8, 0);
        return _o.AddComponent<TweenTimeline>();
    }

    [Fact]
    public void The_timeline_waits_plays_its_parts_together_and_pauses()
    {
        var line = Line();
        _t.Host.Advance(0.5);
        Assert.Equal(Vector3.One, _o.Transform.LocalScale); // built paused
        line.Play();
        // Lands between the snap at 0.25 and the callback at 0.5, so the position has jumped and
        // nothing has fired.
        _t.Host.Advance(0.3);
        Assert.Equal(new Vector3(7, 8, 0), _o.Transform.LocalPosition);
        Assert.Empty(_fired);
        line.Pause();
        _t.Host.Advance(1);
        // 0.3 s of the scale is 1 + 2 * 0.3 = 1.6; the paused second adds nothing.
        Assert.Equal(1.6f, _o.Transform.LocalScale.X, 2);
        line.Play();
        _t.Host.Advance(1);
        Assert.Equal(["half"], _fired);
        Assert.Equal(3f, _o.Transform.LocalScale.X, 3);
        Assert.True(line.Sequence.IsActive); // kept for another play
    }

    [Fact]
    public void A_restart_puts_snapped_values_back_and_fires_callbacks_again()
    {
        var line = Line();
        line.Play();
        _t.Host.Advance(2);
        // Takes effect at once: the values are back before any time passes, the snapped position
        // among them.
        line.Restart();
        Assert.Equal(Vector3.Zero, _o.Transform.LocalPosition);
        Assert.Equal(Vector3.One, _o.Transform.LocalScale);
        _t.Host.Advance(2);
        Assert.Equal(["half", "half"], _fired);
        Assert.Equal(new Vector3(7, 8, 0), _o.Transform.LocalPosition);
    }

    [Fact]
    public void The_player_runs_the_line_its_loop_count_each_time_it_is_enabled()
    {
        Line();
        var player = _o.AddComponent<TweenTimelinePlayer>();
        player.loops = 2;
        // The loop count is set after the component was added, so it is switched off and on again
        // to start a run that uses it.
        player.Enabled = false;
        player.Enabled = true;
        // One round lasts 1 s, so this is 0.1 into the second, before its snap and its callback.
        _t.Host.Advance(1.1);
        Assert.Equal(["half"], _fired);
        Assert.Equal(Vector3.Zero, _o.Transform.LocalPosition); // back before the snap in the second round
        _t.Host.Advance(1.5);
        Assert.Equal(2, _fired.Count);
        Assert.Equal(new Vector3(7, 8, 0), _o.Transform.LocalPosition);
    }

    [Fact]
    public void The_line_dies_with_its_object()
    {
        var line = Line();
        // Fetched before the object is destroyed, so the check does not go through a dead
        // component.
        var s = line.Sequence;
        EngineObject.Destroy(_o);
        _t.Host.Step(0.1);
        Assert.False(s.IsActive);
    }
}
