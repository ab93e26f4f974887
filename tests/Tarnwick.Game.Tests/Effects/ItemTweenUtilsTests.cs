/*
 * Checks the entrance tweens of list items against a clock that moves only when a test steps it. A
 * test builds items, calls an ItemTweenUtils method with a start time, then reads position, scale
 * or alpha at once or after more steps. The start time, index and interval together fix when an
 * item begins, so a call can find it waiting, part way or finished, and the expected values follow
 * from that phase. The later tests cover clearing, rebuilding and unusable transforms, where the
 * engine's count of active tweens is the main evidence.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Tween;
using Tarnwick.Engine.Ui;
using Tarnwick.Testing;

namespace Tarnwick.Game.Tests.Effects;

public class ItemTweenUtilsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test gets its own host and
    /// its clock starts from 0 again.
    /// </summary>
    readonly TestHost _t = new();

    public ItemTweenUtilsTests() => _t.Host.Step(0); // real time 0

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The parent is set with worldPositionStays false, so the item keeps its local values instead
    /// of being shifted to hold its world place.
    /// </summary>
    static RectTransform Item(string name = "item", Transform? parent = null)
    {
        var o = new SceneObject(name, typeof(RectTransform));
        if (parent is not null) o.Transform.SetParent(parent, false);
        return (RectTransform)o.Transform;
    }

    /// <summary>
    /// Throws when the item has no CanvasGroup, so it can only be asked about items whose tween has
    /// added one.
    /// </summary>
    static float Alpha(Transform t) => t.SceneObject.GetComponent<CanvasGroup>()!.Alpha;

    // now is 1 s; the item's start time decides its phase
    [Theory]
    [InlineData(2.0, -2000f, 0f)]    // waiting: still at startX, transparent
    [InlineData(1.0, -500f, 0f)]     // now == itemStart: p 0, at start, full tween
    [InlineData(0.85, -125f, 0.5f)]  // halfway: OutQuad(0.5) = 0.75; alpha exactly p
    [InlineData(0.7, 0f, 1f)]        // done: at rest
    public void Left_in_places_each_item_at_the_phase_its_time_gives(double startTime, float x, float alpha)
    {
        // Puts now at 1 s, so with index 0 the phase is p = (1 - startTime) / 0.3. For 0.85 that
        // is 0.15 / 0.3 = 0.5, and x = -500 * (1 - 0.75) = -125.
        _t.Host.Step(1);
        var item = Item();
        // The waiting row expects -2000 and the other rows are worked out from -500, so the start
        // position has to follow the row.
        float startX = startTime > 1 ? -2000f : -500f;
        ItemTweenUtils.ListItemDoLeftInTween(item, (float)startTime, 0, 0.3f, 0.1f, startX, tweenAlpha: true);
        Assert.Equal(x, item.AnchoredPosition.X, 3);
        Assert.Equal(0f, item.AnchoredPosition.Y);
        Assert.Equal(alpha, Alpha(item), 4);
        // Only the finished row rests at 0, and it must have no tween left; a waiting item already
        // counts as tweening.
        Assert.Equal(x != 0f, Tweens.IsTweening(item));
    }

    [Fact]
    public void A_waiting_item_starts_moving_when_its_delay_runs_out_and_ends_at_rest()
    {
        var item = Item();
        // Index 2 at 0.1 s apart gives a start at 0.2 s and an end at 0.5 s.
        ItemTweenUtils.ListItemDoLeftInTween(item, 0, 2); // defaults: -2000, 0.3 s, 0.1 s apart, no alpha
        Assert.Null(item.SceneObject.GetComponent<CanvasGroup>());
        // Lands on the very end of the delay, where the item must still stand at its start.
        _t.Host.Step(0.2);
        Assert.Equal(-2000f, item.AnchoredPosition.X);
        // Now 0.35 s, which is 0.15 s into a 0.3 s move, so p is 0.5.
        _t.Host.Step(0.15);
        Assert.Equal(-2000f * (1 - EaseCurve.Evaluate(Ease.OutQuad, 0.5f)), item.AnchoredPosition.X, 2);
        // Now 0.55 s, past the end at 0.5 s, so the position must be exactly zero and not merely
        // close.
        _t.Host.Step(0.2);
        Assert.Equal(Vector2.Zero, item.AnchoredPosition);
        Assert.False(Tweens.IsTweening(item));
    }

    [Fact]
    public void Scale_in_at_half_way_overshoots_as_the_curve_does_and_finishes_in_half_the_time()
    {
        _t.Host.Step(1);
        var item = Item();
        // Starting at 0.85 with now at 1 puts the item at p 0.5 straight away. OutBack is already
        // above 1 there, so the scale passes its target of 2 before settling.
        ItemTweenUtils.ListItemDoSaleInTween(item, 0.85f, 0, 0.3f, 0.05f, 2f);
        Assert.Equal(2f * EaseCurve.Evaluate(Ease.OutBack, 0.5f), item.LocalScale.X, 3);
        Assert.True(item.LocalScale.X > 2f);
        // Only the remaining half of the 0.3 s is needed, because the call counted the first half
        // as already run.
        _t.Host.Step(0.15);
        Assert.Equal(new Vector3(2), item.LocalScale);
    }

    /// <summary>
    /// With three per row, index 4 is row 1, column 1, so its step is 2. With 0 per row there are
    /// no rows to divide into and the step is the index itself.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 0, 1, 2, 1, 2, 3 })]
    [InlineData(0, new[] { 0, 1, 2, 3, 4, 5 })]
    public void Wave_steps_are_row_plus_column(int perRow, int[] steps)
    {
        // with a start of -step * 0.05 every item with the same step is exactly at its start
        for (int index = 0; index < steps.Length; index++)
        {
            var item = Item("i" + index);
            // Taking step * 0.1 off the start cancels the item's own delay and leaves its
            // beginning 1 ms after now, so the scale is still near 0. A wrong step would shift the
            // beginning by at least 0.1 s.
            ItemTweenUtils.ListItemWaveTween(item, -(steps[index] * 0.1f) + 0.001f, index, perRow, 0.3f, 0.1f);
            Assert.True(item.LocalScale.X < 0.05f, $"index {index}");
            // The same item begun a full duration of 0.3 s ago must be at rest at once, which
            // bounds the step from the other side.
            ItemTweenUtils.ListItemWaveTween(item, -(steps[index] * 0.1f) - 0.3f, index, perRow, 0.3f, 0.1f);
            Assert.Equal(Vector3.One, item.LocalScale);
        }
    }

    [Fact]
    public void Bottom_in_keeps_x_at_zero_and_rises_from_below()
    {
        var item = Item();
        // A position off both axes shows that the call overwrites x with 0 as well as setting y to
        // the start.
        item.AnchoredPosition = new Vector2(50, 50);
        ItemTweenUtils.ListItemDoBottomInTween(item, 0, 1);
        Assert.Equal(new Vector2(0, -800), item.AnchoredPosition);
        _t.Host.Advance(0.35);
        Assert.Equal(Vector2.Zero, item.AnchoredPosition);
    }

    [Fact]
    public void Shutter_in_waits_at_its_start_y_transparent_then_reaches_the_rest_y()
    {
        var parent = Item("list");
        var item = Item("row", parent);
        // The third argument is the start time and the fourth the index.
        ItemTweenUtils.ListItemShutterInTween(item, -300, 0, 4); // 0.2 s ahead
        Assert.Equal(-300f, item.LocalPosition.Y);
        Assert.Equal(0f, Alpha(item));
        _t.Host.Advance(0.55);
        Assert.Equal(0f, item.LocalPosition.Y, 3);
        Assert.Equal(1f, Alpha(item));
    }

    [Fact]
    public void Clear_tween_snaps_moves_and_scales_to_rest_but_leaves_shutters_and_alphas()
    {
        var list = Item("list");
        var left = Item("left", list);
        var scaled = Item("scaled", list);
        // The wave item sits one level deeper than the others, so clearing has to reach the first
        // child of each item as well as the items themselves.
        var wave = Item("wave", Item("holder", list)); // first child of an item
        var shutter = Item("shutter", list);
        ItemTweenUtils.ListItemDoLeftInTween(left, 0, 0, 1, 0.1f, -1000, tweenAlpha: true);
        ItemTweenUtils.ListItemDoSaleInTween(scaled, 0, 0, 1);
        ItemTweenUtils.ListItemWaveTween(wave, 0, 0, 3, 1);
        ItemTweenUtils.ListItemShutterInTween(shutter, -100, 0, 0, 1);
        // Every tween here lasts 1 s, so all are caught half way and a snap can be told from a
        // natural end.
        _t.Host.Advance(0.5);
        // Read before clearing, since these two values must stay where they were.
        float shutterY = shutter.LocalPosition.Y, alpha = Alpha(left);

        ItemTweenUtils.ClearTween(list);

        Assert.Equal(Vector2.Zero, left.AnchoredPosition);
        Assert.Equal(Vector3.One, scaled.LocalScale);
        Assert.Equal(Vector3.One, wave.LocalScale);
        Assert.Equal(shutterY, shutter.LocalPosition.Y);
        Assert.Equal(alpha, Alpha(left));
        Assert.True(alpha is > 0 and < 1);
        // The shutter and alpha tweens are stopped too; they just keep the value they had reached
        // instead of jumping to rest.
        Assert.Equal(0, TweenEngine.Current.ActiveCount);
    }

    [Fact]
    public void Rebuilding_an_item_mid_entrance_replaces_its_tweens()
    {
        var item = Item();
        ItemTweenUtils.ListItemDoLeftInTween(item, 0, 0, 1);
        _t.Host.Advance(0.5);
        // The same start time is passed with now at 0.5 s, so the item carries on at p 0.5 and
        // does not start over: -2000 * (1 - 0.75) = -500. The count of 1 shows that the first
        // tween was replaced.
        ItemTweenUtils.ListItemDoLeftInTween(item, 0, 0, 1);
        Assert.Equal(1, TweenEngine.Current.ActiveCount);
        Assert.Equal(-2000f * 0.25f, item.AnchoredPosition.X, 1);
    }

    [Fact]
    public void Missing_destroyed_and_plain_transforms_are_left_alone()
    {
        // Has a plain Transform, not a RectTransform, so there is no anchored position to move.
        var plain = new SceneObject("plain").Transform;
        ItemTweenUtils.ListItemDoLeftInTween(plain, 0, 0);
        ItemTweenUtils.ListItemDoLeftInTween(null!, 0, 0);
        // The reference outlives its destroyed object, which is a different case from a null
        // argument.
        var gone = Item();
        EngineObject.DestroyImmediate(gone.SceneObject);
        ItemTweenUtils.ListItemDoBottomInTween(gone, 0, 0);
        ItemTweenUtils.ClearTween(gone);
        ItemTweenUtils.FadeMoveInTween(plain, Vector2.Zero, Vector2.One);
        ItemTweenUtils.FadeScaleInTween(null!);
        Assert.Equal(0, TweenEngine.Current.ActiveCount);
    }

    [Fact]
    public void Fade_scale_in_with_defaults_fades_and_shrinks_together()
    {
        var banner = Item("banner");
        ItemTweenUtils.FadeScaleInTween(banner);
        Assert.Equal(0f, Alpha(banner));
        Assert.Equal(new Vector3(1.3f), banner.LocalScale);
        _t.Host.Step(0.15);
        // Here alpha follows the OutQuad curve and is 0.75 half way, unlike the left-in tween,
        // whose alpha is the plain phase. The scale has covered the same share: 1.3 - 0.225 =
        // 1.075.
        Assert.Equal(EaseCurve.Evaluate(Ease.OutQuad, 0.5f), Alpha(banner), 3);
        Assert.Equal(1.3f - 0.3f * 0.75f, banner.LocalScale.X, 3);
        _t.Host.Step(0.15);
        Assert.Equal((1f, 1f), (Alpha(banner), banner.LocalScale.X));
    }
}
