/*
 * Runs the small looping UI effects (breathing, colour pulse, bobbing arrow, scrolling texture,
 * wobble) through simulated time and compares their state with hand-worked moments in each cycle.
 * A test adds the component, sets its fields before any frame has run, lets time pass and reads
 * the transform or graphic. Killing or destroying must end the tweens, and the tests differ on
 * what is left behind: the breathing keeps its grown scale, while the colour pulse restores its
 * first colour. The gradient has no motion and is checked on the vertices of a rebuilt mesh.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Tween;
using Tarnwick.Engine.Ui;
using Tarnwick.Testing;

namespace Tarnwick.Game.Tests.Effects;

public class LoopingDecorationTests : IDisposable
{
    readonly TestHost _t = new();

    public LoopingDecorationTests() => _t.Host.Step(0);

    public void Dispose() => _t.Dispose();

    static SceneObject Ui(string name = "ui") => new(name, typeof(RectTransform));

    void Frames(double seconds) => _t.Host.Advance(seconds);

    [Fact]
    public void Breathing_in_bursts_rests_at_the_rest_scale_between_bursts()
    {
        var o = Ui();
        var b = o.AddComponent<UIBreatheTween>();
        (b.playOnStart, b.breatheTime, b.scale, b.timesAnimaInterval, b.onAnimaTimes) = (true, 1, 2, 2, 3);
        // One breath takes 1 s, so the peak is at 0.5 s; the extra millisecond makes sure that the
        // half has finished.
        Frames(0.5 + 1e-3);
        Assert.Equal(2f, o.Transform.LocalScale.X, 1);
        // Now 3.001 s: three breaths of 1 s each have ended.
        Frames(2.5);          // six half-breaths: back at rest
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
        Assert.False(Tweens.IsTweening(o.Transform));
        // Now 4.901 s, still inside the 2 s rest that lasts from 3 to 5 s.
        Frames(1.9);
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
        // Now 5.301 s, about 0.3 s into the growing half of the next burst.
        Frames(0.4);          // the rest is over: the next burst grows again
        Assert.True(o.Transform.LocalScale.X > 1.1f);
    }

    [Fact]
    public void Playing_twice_takes_the_grown_scale_as_rest_and_kill_stops_every_tween_of_the_transform()
    {
        var o = Ui();
        var b = o.AddComponent<UIBreatheTween>();
        b.PlayBreatheTween();
        Frames(0.25);
        b.PlayBreatheTween();
        float grown = o.Transform.LocalScale.X;
        // This tween was not made by the component, yet KillTween must end it as well, since it
        // kills by transform.
        o.Transform.LocalMoveYTo(100, 5);
        b.KillTween();
        Assert.False(Tweens.IsTweening(o.Transform));
        // Killing does not bring the scale back to rest; it stays where the second play began.
        Assert.Equal(grown, o.Transform.LocalScale.X);
    }

    [Fact]
    public void The_colour_pulse_runs_to_the_end_colour_and_back_and_kill_restores_the_first_colour()
    {
        var o = Ui();
        var image = o.AddComponent<Image>();
        image.Color = Color.Black;
        var pulse = o.AddComponent<UIImageColorTween>();
        (pulse.isPlayStart, pulse.tweenTime, pulse.endTweenColor) = (true, 2, Color.White);
        // The 2 s cover the way there and back, so white is reached at 1 s and the pulse is half
        // way back to black at 1.5 s.
        Frames(1);
        Assert.Equal(1f, image.Color.R, 2);
        Frames(0.5);
        Assert.Equal(0.5f, image.Color.R, 2);
        pulse.KillAnima();
        Assert.Equal(Color.Black, image.Color);
        // More time passes to show that no tween is left to recolour the image.
        Frames(0.5);
        Assert.Equal(Color.Black, image.Color);
    }

    [Fact]
    public void The_arrow_bobs_from_below_rest_and_fades_as_it_rises()
    {
        var o = Ui();
        var group = o.AddComponent<CanvasGroup>();
        var rect = (RectTransform)o.Transform;
        // The bob is relative to this rest position: it starts 30 below, at 70, and tops out 10
        // above, at 110, while x must stay 7.
        rect.AnchoredPosition = new Vector2(7, 100);
        var arrow = o.AddComponent<UIUpArrowTween>();
        arrow.playAlphaAnima = true;
        Frames(1e-3);
        Assert.Equal(70f, rect.AnchoredPosition.Y, 0);
        Assert.Equal(1f, group.Alpha, 2);
        Frames(1);
        Assert.Equal(7f, rect.AnchoredPosition.X);
        Assert.Equal(110f, rect.AnchoredPosition.Y, 0);
        Assert.Equal(0f, group.Alpha, 2);
    }

    [Fact]
    public void The_raw_image_scrolls_one_width_in_ten_seconds_and_jumps_back()
    {
        var o = Ui();
        var raw = o.AddComponent<RawImage>();
        // The unusual y and width show that scrolling changes x alone.
        raw.UvRect = new Rect(0, 0.25f, 2, 1);
        o.AddComponent<UIRawImageXTweenUV>();
        Frames(5);
        Assert.Equal(0.5f, raw.UvRect.X, 2);
        Assert.Equal((0.25f, 2f, 1f), (raw.UvRect.Y, raw.UvRect.Width, raw.UvRect.Height));
        // Now 10.5 s: x went back to 0 at 10 s and has since scrolled 0.5 / 10 = 0.05.
        Frames(5.5);
        Assert.Equal(0.05f, raw.UvRect.X, 2);
    }

    [Fact]
    public void The_wobble_swings_through_its_angles_in_times_proportional_to_them_and_dies_with_its_object()
    {
        var o = Ui();
        var wobble = o.AddComponent<UIBubbleWobbleTween>();
        (wobble.maxWobbleSpan, wobble.maxSpanTime, wobble.wobbleOnceTime) = (10, 1, 30);
        // A span of 10 degrees takes 1 s, so each swing costs 0.1 s per degree travelled: 0 to 10
        // is 1 s, 10 to -8 is 18 degrees or 1.8 s, and -8 to 5 is 13 degrees or 1.3 s.
        wobble.wobbleArrZ = new List<float> { 10, -8, 5 };
        // Read before any frame, so the pivot must be at the bottom edge as soon as the component
        // has been added.
        Assert.Equal(0f, ((RectTransform)o.Transform).Pivot.Y);
        float Z() => EulerMath.ToEuler(o.Transform.Rotation).Z;
        Frames(1);          // swing 1: 1 s to 10
        Assert.Equal(10f, Z(), 1);
        Frames(1.8);        // swing 2: 1.8 s to -8
        // The Euler angle is read as a positive value, so -8 degrees shows up as 352.
        Assert.Equal(352f, Z(), 1);
        Frames(1.3);        // swing 3: 1.3 s to 5
        Assert.Equal(5f, Z(), 1);
        Frames(0.5);        // back upright in 0.5 s
        // A tiny remainder on either side of upright reads as just above 0 or just below 360, so
        // both are accepted.
        Assert.True(Z() < 0.1f || Z() > 359.9f);
        EngineObject.Destroy(o);
        Frames(0.1);
        Assert.Equal(0, TweenEngine.Current.ActiveCount);
    }

    [Fact]
    public void The_gradient_paints_the_top_white_and_the_bottom_black_whatever_the_graphic_colour()
    {
        var o = Ui();
        var image = o.AddComponent<Image>();
        // A half-transparent red, which would show in the vertices if the gradient multiplied or
        // kept the graphic's colour.
        image.Color = new Color(1, 0, 0, 0.5f);
        ((RectTransform)o.Transform).SizeDelta = new Vector2(100, 50);
        o.AddComponent<UGUIGradient>();
        image.Rebuild();
        var vertices = image.Mesh.Vertices.ToArray();
        Assert.Equal(4, vertices.Length);
        float top = vertices.Max(v => v.Position.Y);
        foreach (var v in vertices)
            Assert.Equal(v.Position.Y == top ? new Color32(255, 255, 255, 255) : new Color32(0, 0, 0, 255), v.Color);
    }
}
