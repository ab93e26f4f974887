/*
 * Tests the component that describes one tween in plain fields: its kinds, start and end values,
 * delay, loops, manual control, use inside a timeline, and saving. Add() puts a linear animation
 * on the shared object, and the component reads its fields at the next host step. A test can
 * therefore go on setting fields after Add(), calls Step(0) to start the tween without using up
 * time, and then advances the clock and reads the object.
 */
using System.Numerics;
using Tarnwick.Engine.Templates;
using Tarnwick.Engine.Tween;
using Tarnwick.Engine.Tween.Timeline;
using Tarnwick.Engine.Ui;
using Tarnwick.Testing;

namespace Tarnwick.Engine.Tests.Tween;

public sealed class TweenAnimationTests : IDisposable
{
    readonly TestHost _t = new();
    readonly SceneObject _o = new("animated", typeof(RectTransform));
    RectTransform Rect => (RectTransform)_o.Transform;

    public TweenAnimationTests() => _t.Host.Step(0);

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Writes the value into all the end fields, so one helper serves every kind: a fade uses x as
    /// its alpha, a colour takes x, y, z as red, green, blue with full alpha.
    /// </summary>
    TweenAnimation Add(TweenAnimationKind kind, Vector3 value = default, float duration = 1)
    {
        var a = _o.AddComponent<TweenAnimation>();
        a.kind = kind;
        a.endVector = value;
        a.endAlpha = value.X;
        a.endColor = new Color(value.X, value.Y, value.Z, 1);
        a.duration = duration;
        a.ease = Ease.Linear;
        return a;
    }

    /// <summary>The tweened value of a kind, as x, y, z, w.</summary>
    Vector4 Read(TweenAnimationKind kind, bool canvasGroup = false) => kind switch
    {
        TweenAnimationKind.AnchorMove => new(Rect.AnchoredPosition, 0, 0),
        TweenAnimationKind.Size => new(Rect.SizeDelta, 0, 0),
        TweenAnimationKind.LocalMove => new(_o.Transform.LocalPosition, 0),
        TweenAnimationKind.Scale => new(_o.Transform.LocalScale, 0),
        TweenAnimationKind.Rotate => new(_o.Transform.LocalEulerAngles, 0),
        TweenAnimationKind.Fade when canvasGroup => new(_o.GetComponent<CanvasGroup>()!.Alpha, 0, 0, 0),
        TweenAnimationKind.Fade => new(_o.GetComponent<Image>()!.Color.A, 0, 0, 0),
        _ => _o.GetComponent<Image>()!.Color is var c ? new(c.R, c.G, c.B, 0) : default,
    };

    [Theory]
    [InlineData(TweenAnimationKind.AnchorMove, 30, -20, 0, false)]
    [InlineData(TweenAnimationKind.Size, 200, 50, 0, false)]
    [InlineData(TweenAnimationKind.LocalMove, 1, 2, 3, false)]
    [InlineData(TweenAnimationKind.Scale, 2, 3, 1, false)]
    [InlineData(TweenAnimationKind.Rotate, 0, 0, 90, false)]
    [InlineData(TweenAnimationKind.Fade, 0.25f, 0, 0, false)]
    [InlineData(TweenAnimationKind.Fade, 0.25f, 0, 0, true)]
    [InlineData(TweenAnimationKind.Color, 0.5f, 0, 1, false)]
    public void Each_kind_plays_on_its_own_to_its_end_value(TweenAnimationKind kind, float x, float y, float z, bool canvasGroup)
    {
        // The image is there for the fade and colour rows. With a canvas group beside it, a fade
        // must choose the group.
        _o.AddComponent<Image>();
        if (canvasGroup) _o.AddComponent<CanvasGroup>();
        var a = Add(kind, new Vector3(x, y, z));
        // Taken before the first step, while the object still has its own value, as the halfway
        // check needs it.
        var start = Read(kind, canvasGroup);
        // Components that Read leaves at zero must be zero here too, or the distance would count
        // them.
        var end = kind switch
        {
            TweenAnimationKind.AnchorMove or TweenAnimationKind.Size => new Vector4(x, y, 0, 0),
            TweenAnimationKind.Fade => new Vector4(x, 0, 0, 0),
            _ => new Vector4(x, y, z, 0),
        };
        _t.Host.Step(0);
        _t.Host.Advance(0.5);
        // With a linear ease, half the time is the mean of both ends: a scale from (1, 1, 1) to
        // (2, 3, 1) is at (1.5, 2, 1).
        var half = Read(kind, canvasGroup);
        Assert.True(Vector4.Distance(half, (start + end) / 2) < 1e-3, $"halfway {half}, wanted {(start + end) / 2}");
        _t.Host.Advance(0.5);
        var last = Read(kind, canvasGroup);
        Assert.True(Vector4.Distance(last, end) < 1e-3, $"ended at {last}, wanted {end}");
        Assert.Null(a.Tween); // done and dropped
        if (kind == TweenAnimationKind.Fade && canvasGroup) Assert.Equal(1f, _o.GetComponent<Image>()!.Color.A); // the group, not the graphic
    }

    [Theory]
    [InlineData(false, false, 10, 5)]
    [InlineData(false, true, 10, 15)]
    [InlineData(true, false, 5, 10)]
    [InlineData(true, true, 15, 10)]
    public void From_and_relative_values_set_where_it_starts_and_ends(bool from, bool relative, float first, float last)
    {
        // The object stands at 10 and the value is 5. Relative turns the value into 10 + 5 = 15,
        // and from swaps the ends, so the object jumps to the value on the first step and plays
        // back to 10.
        _o.Transform.LocalPosition = new Vector3(10, 0, 0);
        var a = Add(TweenAnimationKind.LocalMove, new Vector3(5, 0, 0));
        a.isFrom = from;
        a.isRelative = relative;
        _t.Host.Step(0);
        Assert.Equal(first, _o.Transform.LocalPosition.X, 3);
        _t.Host.Advance(1);
        Assert.Equal(last, _o.Transform.LocalPosition.X, 3);
    }

    [Theory]
    [InlineData(LoopType.Restart, 5, 10)]
    [InlineData(LoopType.Yoyo, 5, 0)]
    [InlineData(LoopType.Incremental, 15, 20)]
    public void It_waits_its_delay_then_plays_its_loops(LoopType type, float midSecond, float end)
    {
        // The delay is waited once, not per loop. The checks fall at 0.5, where it has just ended,
        // at 1.0 and 2.0, the middle of each loop, and at 2.5, the end.
        var a = Add(TweenAnimationKind.LocalMove, new Vector3(10, 0, 0));
        a.delay = 0.5f;
        a.loops = 2;
        a.loopType = type;
        _t.Host.Step(0);
        _t.Host.Advance(0.5);
        Assert.Equal(0f, _o.Transform.LocalPosition.X, 3);
        _t.Host.Advance(0.5);
        Assert.Equal(5f, _o.Transform.LocalPosition.X, 3);
        _t.Host.Advance(1);
        // In the second loop a restart is at 5 again, a yoyo is at 5 on its way back to 0, and an
        // incremental one has added the first loop's 10.
        Assert.Equal(midSecond, _o.Transform.LocalPosition.X, 3);
        _t.Host.Advance(0.5);
        Assert.Equal(end, _o.Transform.LocalPosition.X, 3);
        Assert.Null(a.Tween);
    }

    [Fact]
    public void Without_autoplay_it_waits_for_play_and_a_kept_tween_restarts_from_the_start()
    {
        var a = Add(TweenAnimationKind.Scale, new Vector3(3, 3, 3));
        a.autoPlay = false;
        // Keeps the finished tween, which Restart needs further down.
        a.autoKill = false;
        _t.Host.Step(0);
        _t.Host.Advance(1);
        Assert.Equal(Vector3.One, _o.Transform.LocalScale);
        a.Play();
        _t.Host.Advance(0.5);
        a.Pause();
        _t.Host.Advance(1);
        // Half a second from 1 to 3 gives 2, and the pause holds it there.
        Assert.Equal(2f, _o.Transform.LocalScale.X, 3);
        a.Play();
        _t.Host.Advance(1);
        Assert.Equal(3f, _o.Transform.LocalScale.X, 3);
        Assert.NotNull(a.Tween); // kept
        a.Restart();
        // The start value is written by the restart itself, before the clock moves.
        Assert.Equal(Vector3.One, _o.Transform.LocalScale);
        _t.Host.Advance(1);
        Assert.Equal(3f, _o.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_kind_its_object_cannot_take_warns_and_plays_nothing()
    {
        // Has neither an image nor a canvas group, so a fade finds nothing to change. That ends in
        // one warning with the object's name and the kind, not in an exception.
        var plain = new SceneObject("plain");
        var a = plain.AddComponent<TweenAnimation>();
        a.kind = TweenAnimationKind.Fade;
        _t.Host.Step(0);
        Assert.Null(a.Tween);
        Assert.Single(_t.Warnings, w => w.Contains("plain") && w.Contains("Fade"));
    }

    [Fact]
    public void A_timeline_gathers_the_animations_into_one_sequence_with_restart_and_pause()
    {
        var group = _o.AddComponent<CanvasGroup>();
        var scale = Add(TweenAnimationKind.Scale, new Vector3(3, 3, 3));
        var fade = Add(TweenAnimationKind.Fade, Vector3.Zero);
        // Inside the timeline the delay becomes the position: the scale fills the first second,
        // the fade the next.
        fade.delay = 1;
        var line = _o.AddComponent<TweenTimeline>();
        _t.Host.Step(0);
        _t.Host.Advance(1);
        Assert.Equal(Vector3.One, _o.Transform.LocalScale); // the timeline waits to be played
        // The timeline takes over its animations, so they make no tween of their own even though
        // both would otherwise play by themselves.
        Assert.Null(scale.Tween);

        line.Play();
        // The scale has ended at 3 and the fade is half way from 1 to 0.
        _t.Host.Advance(1.5);
        Assert.Equal(3f, _o.Transform.LocalScale.X, 3);
        Assert.Equal(0.5f, group.Alpha, 3);
        line.Pause();
        _t.Host.Advance(1);
        Assert.Equal(0.5f, group.Alpha, 3);
        line.Play();
        _t.Host.Advance(1);
        Assert.Equal(0f, group.Alpha, 3);
        // One child for each animation.
        Assert.Equal(2, line.Sequence.Count);
        Assert.Null(fade.Tween);

        line.Restart();
        Assert.Equal(Vector3.One, _o.Transform.LocalScale);
        Assert.Equal(1f, group.Alpha, 3);
        _t.Host.Advance(0.5);
        Assert.Equal(2f, _o.Transform.LocalScale.X, 3);
        // The rewound fade has not been reached again, so the alpha stays at its start.
        Assert.Equal(1f, group.Alpha, 3);
    }

    [Fact]
    public void Its_fields_load_from_a_template_and_save_back_unchanged()
    {
        // Enum fields load from a name, as in "Fade", or from a number, as in ease 5, which is
        // InQuad.
        var original = Template.Parse("""
            { "name": "Badge", "components": [ { "type": "RectTransform" }, { "type": "CanvasGroup" },
              { "type": "TweenAnimation", "kind": "Fade", "endVector": [1, 2, 3], "endAlpha": 0.25, "endColor": "#FF000080",
                "isFrom": true, "isRelative": true, "duration": 2, "delay": 0.5, "ease": 5, "loops": 3,
                "loopType": "Yoyo", "autoPlay": false, "autoKill": false } ] }
            """).Instantiate();
        var a = original.GetComponent<TweenAnimation>()!;
        Assert.Equal(TweenAnimationKind.Fade, a.kind);
        Assert.Equal(new Vector3(1, 2, 3), a.endVector);
        Assert.Equal(0.25f, a.endAlpha);
        Assert.Equal(0.5f, a.endColor.A, 2);
        Assert.True(a.isFrom && a.isRelative && !a.autoPlay && !a.autoKill);
        Assert.Equal((2f, 0.5f, Ease.InQuad, 3, LoopType.Yoyo), (a.duration, a.delay, a.ease, a.loops, a.loopType));

        string file = Path.Combine(_t.Folder, "badge.json");
        Template.FromLive(original).Save(file);
        var copy = Template.Load(file).Instantiate().GetComponent<TweenAnimation>()!;
        // Goes through the serialized members and not a written list, so a field added later is
        // compared as well.
        foreach (var m in SerializedMembers.Of(typeof(TweenAnimation)))
            Assert.True(Equals(m.Get(a), m.Get(copy)), $"{m.Name}: {m.Get(a)} became {m.Get(copy)}");
    }
}
