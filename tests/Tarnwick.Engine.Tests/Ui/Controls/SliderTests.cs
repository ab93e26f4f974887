/*
 * Checks how a slider turns pointer input and values set from code into its value, its anchors and
 * its notifications. Build puts a 200 long track, a fill and a handle on the driver's canvas and
 * hooks up a listener that appends to _changes. The tests then drive the mouse or set the value,
 * and compare both the slider and that list. Pointer positions are canvas units measured from the
 * track's centre.
 */
using System.Numerics;
using Tarnwick.Engine.Ui;
using Tarnwick.Engine.Ui.Controls;
using Tarnwick.Testing;

namespace Tarnwick.Engine.Tests.Ui.Controls;

public class SliderTests : IDisposable
{
    readonly PointerDriver _p = new();
    readonly List<float> _changes = new();
    public void Dispose() => _p.Dispose();

    /// <summary>A 200 x 20 track at the canvas centre (200 x 20 turned upright for vertical directions).</summary>
    Slider Build(SliderDirection direction, float min = 0, float max = 10, bool whole = false)
    {
        bool vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var track = _p.Ui.Add<Swatch>("slider", size: vertical ? new(20, 200) : new(200, 20));
        var fill = _p.Ui.Rect("fill", track.Transform, size: Vector2.Zero);
        var handle = _p.Ui.Add<Swatch>("handle", track.Transform, size: vertical ? new(20, 20) : new(20, 20));
        var s = track.SceneObject.AddComponent<Slider>();
        s.FillRect = fill;
        s.HandleRect = handle.RectTransform;
        s.Direction = direction;
        s.MinValue = min;
        s.MaxValue = max;
        s.WholeNumbers = whole;
        // Added after the range and direction are set, so a notification raised by those setters
        // would not land in _changes and the tests can compare the whole list.
        s.OnValueChanged.AddListener(_changes.Add);
        _p.Ui.T.Host.RunFrames(1);
        return s;
    }

    [Theory]
    // a click 70% of the way along the track from its left (or bottom) end
    [InlineData(SliderDirection.LeftToRight, 0, 10, false, 7)]
    [InlineData(SliderDirection.RightToLeft, 0, 10, false, 3)]
    [InlineData(SliderDirection.BottomToTop, 0, 10, false, 7)]
    [InlineData(SliderDirection.TopToBottom, 0, 10, false, 3)]
    [InlineData(SliderDirection.LeftToRight, 5, 15, false, 12)]
    [InlineData(SliderDirection.LeftToRight, 0, 3, true, 2)]   // 2.1 rounds to 2
    public void A_press_on_the_track_sets_the_value_under_the_pointer(SliderDirection direction, float min, float max, bool whole, float expected)
    {
        var s = Build(direction, min, max, whole);
        bool vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        // 40 past the centre of a 200 long track is (100 + 40) / 200 = 0.7 from the left or bottom
        // end. The reversed directions read 0.3, and the range 5 to 15 gives 5 + 0.7 * 10 = 12.
        var at = vertical ? new Vector2(0, 40) : new Vector2(40, 0);

        _p.Click(at);

        Assert.Equal(expected, s.Value, 4);
        Assert.Equal([expected], _changes.Select(v => MathF.Round(v, 4)));
    }

    [Fact]
    public void Dragging_the_handle_keeps_the_grip_and_the_visuals_follow()
    {
        var s = Build(SliderDirection.LeftToRight);
        s.SetValueWithoutNotify(5);                                    // the handle sits at the centre
        Assert.Empty(_changes);
        Assert.Equal(new Vector2(0.5f, 1), s.FillRect!.AnchorMax);

        // The two steps put the pointer 20 and then 40 away from the press, hence 6 and then 7. A
        // jump to the pointer would have ended at 146 / 200 * 10 = 7.3.
        _p.Drag(new Vector2(6, 0), new Vector2(46, 0), steps: 2);      // grip 6 right of the handle's centre, move 40

        Assert.Equal(7, s.Value, 4);                                   // 40 of 200 is 2 of 10; no jump to the pointer
        Assert.Equal(new Vector2(0, 0), s.FillRect.AnchorMin);
        Assert.Equal(new Vector2(0.7f, 1), s.FillRect.AnchorMax);
        Assert.Equal(new Vector2(0.7f, 0), s.HandleRect!.AnchorMin);
        Assert.Equal(new Vector2(0.7f, 1), s.HandleRect.AnchorMax);
        Assert.Equal([6f, 7f], _changes.Select(v => MathF.Round(v, 4))); // each drag step, none for the press on the handle
    }

    /// <summary>
    /// Starting from 4 in a range of 0 to 10, 12 and -3 stop at the nearer end and notify once, NaN
    /// is dropped and leaves 4, and setting 4 again is no change.
    /// </summary>
    [Theory]
    [InlineData(12f, 10f, true)]
    [InlineData(-3f, 0f, true)]
    [InlineData(float.NaN, 4f, false)]
    [InlineData(4f, 4f, false)]
    public void Values_from_code_are_clamped_and_only_changes_are_reported(float input, float expected, bool reported)
    {
        var s = Build(SliderDirection.LeftToRight);
        s.SetValueWithoutNotify(4);
        s.Value = input;
        Assert.Equal(expected, s.Value);
        Assert.Equal(reported, _changes.Count == 1);
    }

    [Fact]
    public void A_slider_that_is_not_interactable_ignores_the_pointer()
    {
        var s = Build(SliderDirection.LeftToRight);
        s.Interactable = false;
        // Crosses 180 of the track's 200 units, so a slider that took the drag would end well
        // above 0.
        _p.Drag(new Vector2(-90, 0), new Vector2(90, 0));
        Assert.Equal(0, s.Value);
        Assert.Empty(_changes);
    }
}
