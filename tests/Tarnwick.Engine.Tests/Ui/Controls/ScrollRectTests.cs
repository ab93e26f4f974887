/*
 * Tests ScrollRect: dragging, edge behaviour, inertia, wheel, scrollbar and change reports. Build
 * makes a 400 high view with a 1000 high content hanging from its top, so Y runs from 0 at the top
 * to 600 at the bottom, and the vertical normalized position from 1 to 0. A drag only begins at
 * the pointer's first step, so the content moves one step less than the pointer does. Motion after
 * release needs the host to advance.
 */
using System.Numerics;
using Tarnwick.Engine.Ui;
using Tarnwick.Engine.Ui.Controls;
using Tarnwick.Testing;

namespace Tarnwick.Engine.Tests.Ui.Controls;

public class ScrollRectTests : IDisposable
{
    readonly PointerDriver _p = new();
    public void Dispose() => _p.Dispose();

    /// <summary>A 300 x 400 view at the canvas centre with a 300 x 1000 content hanging from its top edge.</summary>
    T Build<T>(MovementType movement = MovementType.Elastic, bool inertia = true) where T : ScrollRect, new()
    {
        var view = _p.Ui.Add<Swatch>("view", size: new(300, 400));
        view.SceneObject.AddComponent<RectMask>();
        // Anchor and pivot are both at the top, so an anchored y of 0 means that the two top edges
        // meet and a positive y moves the content up.
        var content = _p.Ui.Rect("content", view.Transform, anchorMin: new(0.5f, 1), anchorMax: new(0.5f, 1), pivot: new(0.5f, 1), size: new(300, 1000));
        var scroll = view.SceneObject.AddComponent<T>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = movement;
        scroll.Inertia = inertia;
        _p.Ui.T.Host.RunFrames(1);
        return scroll;
    }

    ScrollRect Build(MovementType movement = MovementType.Elastic, bool inertia = true) => Build<ScrollRect>(movement, inertia);

    static float Y(ScrollRect s) => s.Content!.AnchoredPosition.Y;

    [Fact]
    public void A_drag_moves_the_content_with_the_pointer_from_where_the_drag_began()
    {
        var s = Build(inertia: false);
        _p.Drag(Vector2.Zero, new Vector2(40, 100), steps: 4); // the drag begins at the first step, 25 up

        // Four steps of 25, of which the first only begins the drag, leave 75. The scrollable
        // range is 1000 - 400 = 600, so the normalized position is 1 - 75 / 600 = 0.875.
        Assert.Equal(75, Y(s), 3);
        Assert.Equal(0, s.Content!.AnchoredPosition.X); // not horizontal
        Assert.Equal(1 - 75f / 600, s.VerticalNormalizedPosition, 4);
    }

    [Theory]
    [InlineData(MovementType.Unrestricted, -300, -300)]
    [InlineData(MovementType.Clamped, 0, 0)]
    [InlineData(MovementType.Elastic, -116.81, 0)] // the rubber band shows part of the over-pull, then springs back
    public void Pulling_past_the_top_edge(MovementType movement, float whileHeld, float afterRelease)
    {
        var s = Build(movement, inertia: false);
        // Pressing at 100 and moving to 90 uses up the step that begins the drag, so the full 300
        // that follows counts as pull.
        _p.Press(new Vector2(0, 100));
        _p.MoveTo(new Vector2(0, 90));    // the drag begins here
        _p.MoveTo(new Vector2(0, -210));  // 300 down: the content's top would lie 300 below the view's

        Assert.Equal(whileHeld, Y(s), 1);
        _p.Release(new Vector2(0, -210));
        // Two seconds are enough for the spring to settle. Without a spring, the unrestricted
        // content stays at -300.
        _p.Ui.T.Host.Advance(2);
        Assert.Equal(afterRelease, Y(s), 2);
    }

    [Fact]
    public void The_elastic_spring_takes_about_the_elasticity_and_never_overshoots()
    {
        var s = Build(MovementType.Elastic, inertia: false);
        // Placed beyond the top edge in code, so the spring is tested without a drag or a release
        // speed.
        s.Content!.AnchoredPosition = new Vector2(0, -100);
        var ys = new List<float>();
        for (int i = 0; i < 60; i++) { _p.Ui.T.Host.RunFrames(1); ys.Add(Y(s)); }

        // Compares each frame with the next: the content may only rise and may never pass 0.
        Assert.All(ys.Zip(ys.Skip(1)), p => Assert.True(p.Second >= p.First && p.Second <= 0));
        Assert.InRange(ys[5], -60, -5);      // after 0.1 s most of the way, not all
        Assert.InRange(ys[^1], -0.05f, 0);   // the last hair creeps in from rest each frame
    }

    [Fact]
    public void After_a_fling_the_content_coasts_slows_down_and_stops_inside_the_edges()
    {
        var s = Build(MovementType.Elastic, inertia: true);
        _p.Drag(Vector2.Zero, new Vector2(0, 120), steps: 6);  // 20 units a frame: 1200 per second
        // Six steps of 20, less the one that begins the drag, leave the content about 100 up.
        float released = Y(s);
        Assert.InRange(s.Velocity.Y, 600, 1200);

        _p.Ui.T.Host.Advance(0.5);
        float coasted = Y(s);
        float speedLater = s.Velocity.Y;
        _p.Ui.T.Host.Advance(10);

        // Half a second of coasting has to add more than 100 units, so a content that stops on
        // release fails.
        Assert.True(coasted > released + 100, $"{coasted} after {released}");
        Assert.InRange(speedLater, 1, 600);
        // The speed must reach exactly zero, not just become small, or the content would keep
        // creeping.
        Assert.Equal(Vector2.Zero, s.Velocity);
        Assert.InRange(Y(s), coasted, 600);   // at most the end of the content (1000 - 400)
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_inertia_or_after_setting_the_normalized_position_the_content_stays_put(bool viaNormalized)
    {
        // Inertia is on only in the normalized case, where there must be a speed for the
        // assignment to cancel.
        var s = Build(MovementType.Elastic, inertia: !viaNormalized ? false : true);
        _p.Drag(Vector2.Zero, new Vector2(0, 120), steps: 6);
        if (viaNormalized)
        {
            Assert.NotEqual(0, s.Velocity.Y);
            s.VerticalNormalizedPosition = 0.5f;
            Assert.Equal(0, s.Velocity.Y);
            // Half of the 600 range. The position applies at once, without a frame.
            Assert.Equal(300, Y(s), 3);
        }
        float at = Y(s);
        _p.Ui.T.Host.Advance(1);
        Assert.Equal(at, Y(s), 3);
    }

    [Fact]
    public void Value_changed_is_reported_once_per_late_step_after_any_move()
    {
        var s = Build(inertia: false);
        var reports = new List<Vector2>();
        s.OnValueChanged.AddListener(reports.Add);

        _p.Ui.T.Host.RunFrames(3);
        Assert.Empty(reports);                                     // nothing moved

        s.Content!.AnchoredPosition = new Vector2(0, 150);         // a move in code, twice in one frame
        s.Content!.AnchoredPosition = new Vector2(0, 300);
        _p.Ui.T.Host.RunFrames(2);
        // Two writes give one report, holding the final position: 1 - 300 / 600 = 0.5. The second
        // frame adds nothing because nothing moved in it.
        Assert.Equal([new Vector2(0, 0.5f)], reports);

        reports.Clear();
        _p.Drag(Vector2.Zero, new Vector2(0, 60), steps: 3);       // begins at the first step: two frames move
        Assert.Equal(2, reports.Count);

        reports.Clear();
        // The position stays at 340 while the range grows from 600 to 1200, so the normalized
        // value rises from about 0.43 to 0.72 and is reported although the content did not move.
        s.Content!.SizeDelta = new Vector2(300, 1600);             // the content grew: the position means something else
        _p.Ui.T.Host.RunFrames(1);
        Assert.Single(reports);
    }

    [Fact]
    public void Every_move_goes_through_the_two_hooks()
    {
        var s = Build<HookedScroll>(MovementType.Elastic, inertia: true);
        _p.Drag(Vector2.Zero, new Vector2(0, 60), steps: 3);        // drag, then inertia
        _p.Ui.T.Host.Advance(0.2);
        _p.Wheel(Vector2.Zero, new Vector2(0, -1));                 // wheel
        s.NormalizedPosition = new Vector2(0, 0.25f);               // code

        Assert.Contains("content", s.Calls);
        // Setting the pair calls the hook once for each axis, x before y. Dragging, coasting and
        // the wheel do not use this hook, or there would be more entries.
        Assert.Equal(["normalized 0", "normalized 1"], s.Calls.Where(c => c.StartsWith("normalized", StringComparison.Ordinal)));
        // The drag alone accounts for two calls, and coasting and the wheel have to supply the
        // rest.
        Assert.True(s.Calls.Count(c => c == "content") >= 4);
        // nothing moved the content behind the hooks' backs: their last word is where it is
        Assert.Equal(s.LastSet, s.Content!.AnchoredPosition);
    }

    [Theory]
    [InlineData(true, false, 0, 1, 0, -20)]      // vertical only: wheel up shows what is above
    [InlineData(true, false, 1, 0, 0, 20)]       // vertical only: a sideways wheel scrolls it too
    [InlineData(false, true, 0, 1, -20, 0)]      // horizontal only: the vertical wheel scrolls sideways
    public void The_wheel_scrolls_along_the_axes_that_scroll(bool vertical, bool horizontal, float wheelX, float wheelY, float dx, float dy)
    {
        // The content starts at its top edge and is no wider than the view, so a clamped movement
        // would hold back these moves. One notch times a sensitivity of 20 gives the 20 units
        // expected.
        var s = Build(MovementType.Unrestricted, inertia: false);
        s.Vertical = vertical;
        s.Horizontal = horizontal;
        s.ScrollSensitivity = 20;
        var before = s.Content!.AnchoredPosition;

        _p.Wheel(Vector2.Zero, new Vector2(wheelX, wheelY));

        Assert.Equal(before + new Vector2(dx, dy), s.Content.AnchoredPosition);
    }

    [Fact]
    public void A_linked_scrollbar_follows_the_content_and_moves_it()
    {
        var s = Build(MovementType.Clamped, inertia: false);
        var track = _p.Ui.Rect("bar", size: new(20, 400), position: new(200, 0));
        // With a size of zero the handle's rect comes from its anchors alone, which the bar sets.
        var handle = _p.Ui.Rect("handle", track, size: Vector2.Zero);
        var bar = track.SceneObject.AddComponent<Scrollbar>();
        bar.HandleRect = handle;
        bar.Direction = SliderDirection.BottomToTop;
        s.VerticalScrollbar = bar;
        _p.Ui.T.Host.RunFrames(1);
        // 600 is the very bottom, so the bar reads 0. Its size is the visible share, 400 / 1000 =
        // 0.4, and the handle fills the track from 0 to 0.4.
        s.Content!.AnchoredPosition = new Vector2(0, 600);
        _p.Ui.T.Host.RunFrames(1);

        Assert.Equal(0, bar.Value, 4);
        Assert.Equal(0.4f, bar.Size, 4);
        Assert.Equal(new Vector2(0, 0), handle.AnchorMin);
        Assert.Equal(new Vector2(1, 0.4f), handle.AnchorMax);

        // The link also works the other way and at once: half of 600 is 300, with no frame in
        // between.
        bar.Value = 0.5f;
        Assert.Equal(300, Y(s), 3);
    }

    /// <summary>
    /// Logs each call to the two overridable setters and passes it on, so the real scrolling still
    /// happens.
    /// </summary>
    sealed class HookedScroll : ScrollRect
    {
        public List<string> Calls { get; } = new();
        public Vector2 LastSet { get; private set; }

        protected override void SetContentAnchoredPosition(Vector2 position)
        {
            Calls.Add("content");
            base.SetContentAnchoredPosition(position);
            // Read back after the base call and not taken from the argument, so it holds the
            // position that was really applied.
            LastSet = Content!.AnchoredPosition;
        }

        protected override void SetNormalizedPosition(float value, int axis)
        {
            // Logged before the base call, so it precedes any "content" entry which that call may
            // cause.
            Calls.Add("normalized " + axis.ToString(System.Globalization.CultureInfo.InvariantCulture));
            base.SetNormalizedPosition(value, axis);
            LastSet = Content!.AnchoredPosition;
        }
    }
}
