/*
 * Puts a transform into a start pose and starts tweens that bring it to rest. The list entrances
 * share one path: they check the transform, read the real time, kill older tweens and let PhaseAt
 * decide. A waiting item gets the start pose and a delayed tween, a running one a computed
 * mid-pose and a tween for the time left, and a finished one its rest pose with no tween. Older
 * tweens are killed before that pose is written, because the kill callbacks set by MoveHome and
 * ScaleHome write rest values. The banner methods use no shared clock and play in full from the
 * moment of the call.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Tween;
using Tarnwick.Engine.Ui;

/// <summary>
/// Entrance animations for the items of script-built lists and for single banners. List-item entrances are
/// synchronised to a start time shared by the whole list: each item works out from the unscaled real time
/// where its own entrance should be now, so an item built or recycled mid-wave joins at the right phase.
/// The tweens themselves run on game time.
/// </summary>
public class ItemTweenUtils
{
    enum Phase { Waiting, Running, Done }

    /// <summary>
    /// Slides the item from startX to anchored zero. startTime must be a reading of the
    /// Time.RealTimeSinceStartup clock; with the default delay, index 3 starts 0.3 s after it.
    /// Without tweenAlpha no CanvasGroup is added and the alpha stays as it was.
    /// </summary>
    public static void ListItemDoLeftInTween(Transform transform, float startTime, int index,
        float durationTime = 0.3f, float delayTime = 0.1f, float startX = -2000f, bool tweenAlpha = false)
    {
        if (!IsValidTransform(transform) || transform is not RectTransform rect) return;
        double now = Time.RealTimeSinceStartup;
        CanvasGroup? group = tweenAlpha ? GroupOf(rect) : null;
        ClearTweenSimple(rect);
        // The cast makes the whole sum double, so a small per-item delay is not rounded away
        // beside a large startTime.
        var phase = PhaseAt(now, startTime + index * (double)delayTime, durationTime, out float p, out float wait);
        var start = new Vector2(startX, 0);
        switch (phase)
        {
            case Phase.Waiting:
                rect.AnchoredPosition = start;
                MoveHome(rect, durationTime, wait, Ease.OutQuad);
                if (group is not null) { group.Alpha = 0; Fade(group, durationTime, wait); }
                break;
            case Phase.Running:
                // Halfway through, OutQuad gives 0.75, so an item from -2000 is placed at -500.
                // The clamp keeps it between startX and home.
                float e = Math.Clamp(EaseCurve.Evaluate(Ease.OutQuad, p), 0, 1);
                rect.AnchoredPosition = new Vector2(startX * (1 - e), 0);
                MoveHome(rect, (1 - p) * durationTime, 0, Ease.OutQuad);
                if (group is not null) { group.Alpha = p; Fade(group, (1 - p) * durationTime, 0); }
                break;
            default:
                rect.AnchoredPosition = Vector2.Zero;
                if (group is not null) group.Alpha = 1;
                break;
        }
    }

    /// <summary>
    /// Every index is a step of its own here: with the defaults, item 4 starts 4 * 0.05 = 0.2 s
    /// after startTime.
    /// </summary>
    public static void ListItemDoSaleInTween(Transform transform, float startTime, int index,
        float duration = 0.3f, float delayPerItem = 0.05f, float defaultScale = 1f) =>
        ScaleInAtStep(transform, startTime, index, duration, delayPerItem, defaultScale);

    /// <summary>Grid items on one diagonal (equal row + column) start together.</summary>
    public static void ListItemWaveTween(Transform transform, float startTime, int index, int itemsPerRow,
        float duration = 0.3f, float delayPerItem = 0.05f, float defaultScale = 1f)
    {
        // Row plus column: with 4 per row, index 6 (row 1, column 2) and index 3 (row 0, column 3)
        // both give step 3. Zero per row would divide by zero, so the index then serves as the
        // step.
        int step = itemsPerRow == 0 ? index : index / itemsPerRow + index % itemsPerRow;
        ScaleInAtStep(transform, startTime, step, duration, delayPerItem, defaultScale);
    }

    static void ScaleInAtStep(Transform transform, float startTime, int step, float duration, float delayPerItem, float defaultScale)
    {
        if (!IsValidTransform(transform) || transform is not RectTransform rect) return;
        double now = Time.RealTimeSinceStartup;
        ClearTweenSimple(rect);
        var rest = Vector3.One * defaultScale;
        var phase = PhaseAt(now, startTime + step * (double)delayPerItem, duration, out float p, out float wait);
        switch (phase)
        {
            case Phase.Waiting:
                rect.LocalScale = Vector3.Zero;
                ScaleHome(rect, rest, duration, wait);
                break;
            case Phase.Running:
                rect.LocalScale = rest * EaseCurve.Evaluate(Ease.OutBack, p); // may overshoot, as the curve does
                // Plays only the time that is left, so a late item still ends on the wave's
                // schedule: at p 0.75 of 0.3 s, 0.075 s remain.
                ScaleHome(rect, rest, (1 - p) * duration, 0);
                break;
            default:
                rect.LocalScale = rest;
                break;
        }
    }

    /// <summary>
    /// Raises the item from offsetY below anchored zero; a positive offsetY means below, since it
    /// is negated wherever it is used.
    /// </summary>
    public static void ListItemDoBottomInTween(Transform transform, float startTime, int index,
        float duration = 0.2f, float delayStep = 0.1f, float offsetY = 800f)
    {
        if (!IsValidTransform(transform) || transform is not RectTransform rect) return;
        double now = Time.RealTimeSinceStartup;
        ClearTweenSimple(rect);
        var phase = PhaseAt(now, startTime + index * (double)delayStep, duration, out float p, out float wait);
        switch (phase)
        {
            case Phase.Waiting:
                rect.AnchoredPosition = new Vector2(0, -offsetY);
                MoveHome(rect, duration, wait, Ease.OutQuint);
                break;
            case Phase.Running:
                // OutQuint is steep at the start: at p 0.5 it gives 0.96875, so with an offset of
                // 800 the item is only 25 units below home.
                rect.AnchoredPosition = new Vector2(0, -offsetY * (1 - EaseCurve.Evaluate(Ease.OutQuint, p)));
                MoveHome(rect, (1 - p) * duration, 0, Ease.OutQuint);
                break;
            default:
                rect.AnchoredPosition = Vector2.Zero;
                break;
        }
    }

    /// <summary>
    /// Moves the item vertically from localStartY, a Y in the parent's local space rather than an
    /// anchored offset, and always fades it, adding a CanvasGroup if there is none.
    /// </summary>
    public static void ListItemShutterInTween(Transform transform, float localStartY, float startTime, int index,
        float duration = 0.3f, float delayPerItem = 0.05f)
    {
        if (!IsValidTransform(transform) || transform is not RectTransform rect) return;
        double now = Time.RealTimeSinceStartup;
        // The item goes to its anchored home first because restY is read from there. An item
        // recycled in mid-move would otherwise yield its shifted Y as the resting place.
        rect.AnchoredPosition = Vector2.Zero;
        float restY = rect.LocalPosition.Y;
        var group = GroupOf(rect);
        ClearTweenSimple(rect);
        var phase = PhaseAt(now, startTime + index * (double)delayPerItem, duration, out float p, out float wait);
        switch (phase)
        {
            case Phase.Waiting:
                rect.LocalPosition = rect.LocalPosition with { Y = localStartY };
                rect.LocalMoveYTo(restY, duration).SetEase(Ease.OutQuad).SetDelay(wait);
                group.Alpha = 0;
                Fade(group, duration, wait);
                break;
            case Phase.Running:
                float e = EaseCurve.Evaluate(Ease.OutQuad, p);
                // From a start Y of 100 to a rest Y of 20, p 0.5 eases to 0.75 and gives 100 - 80
                // * 0.75 = 40.
                rect.LocalPosition = rect.LocalPosition with { Y = localStartY + (restY - localStartY) * e };
                rect.LocalMoveYTo(restY, (1 - p) * duration).SetEase(Ease.OutQuad);
                group.Alpha = p;
                Fade(group, (1 - p) * duration, 0);
                break;
            default:
                rect.LocalPosition = rect.LocalPosition with { Y = restY };
                group.Alpha = 1;
                break;
        }
    }

    /// <summary>Fades the banner in from alpha 0 while it shrinks from <paramref name="scale"/> to 1.</summary>
    public static void FadeScaleInTween(Transform banner, float tweenDuration = 0.3f, float delay = 0f, int ease = 6, float scale = 1.3f)
    {
        if (!EngineObject.IsAliveObject(banner)) return;
        // Both parts get the same duration, delay and ease, so alpha and scale stay in step.
        FadeIn(banner, tweenDuration, delay, ease);
        ScaleIn(banner, tweenDuration, delay, ease, scale);
    }

    /// <summary>
    /// The shrink alone: alpha is not touched and no CanvasGroup is added.
    /// </summary>
    public static void ScaleInTween(Transform banner, float tweenDuration = 0.3f, float delay = 0f, int ease = 6, float scale = 1.3f)
    {
        if (!EngineObject.IsAliveObject(banner)) return;
        ScaleIn(banner, tweenDuration, delay, ease, scale);
    }

    public static void FadeMoveInTween(Transform banner, Vector2 from, Vector2 to, float tweenDuration = 0.3f, float delay = 0f, int ease = 6)
    {
        if (!EngineObject.IsAliveObject(banner) || banner is not RectTransform rect) return;
        FadeIn(banner, tweenDuration, delay, ease);
        // Written at once, so the banner already stands at its starting point while the delay
        // runs. Both points are anchored positions, hence the RectTransform check above.
        rect.AnchoredPosition = from;
        rect.AnchorPosTo(to, tweenDuration).SetDelay(delay).SetEase(EaseOf(ease));
    }

    /// <summary>Stops the entrances of a list: the object, each direct child, and each child's first child.</summary>
    public static void ClearTween(Transform transform)
    {
        if (!IsValidTransform(transform)) return;
        ClearTweenSimple(transform);
        for (int i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i);
            if (!IsValidTransform(child)) continue;
            ClearTweenSimple(child);
            if (child.ChildCount > 0) ClearTweenSimple(child.GetChild(0));
        }
    }

    /// <summary>
    /// The transform is tested first because its SceneObject is read only if that test passes.
    /// </summary>
    internal static bool IsValidTransform(Transform? transform) =>
        EngineObject.IsAliveObject(transform) && EngineObject.IsAliveObject(transform!.SceneObject);

    /// <summary>
    /// Moves and scalings are started on the transform but fades on its CanvasGroup, so both are
    /// killed as targets. The group is only looked up here, never added.
    /// </summary>
    internal static void ClearTweenSimple(Transform? transform)
    {
        if (!IsValidTransform(transform)) return;
        Tweens.Kill(transform);
        if (transform!.SceneObject.GetComponent<CanvasGroup>() is { } group) Tweens.Kill(group);
    }

    internal static void SetPositionIfValid(RectTransform rect, Vector2 position) => SetAnchorPosIfValid(rect, position);

    /// <summary>
    /// Used by MoveHome's kill callback, which may run after the item has been destroyed; the write
    /// is then skipped.
    /// </summary>
    internal static void SetAnchorPosIfValid(RectTransform rect, Vector2 position)
    {
        if (IsValidTransform(rect)) rect.AnchoredPosition = position;
    }

    internal static void SetScaleIfValid(RectTransform rect, Vector3 scale)
    {
        if (IsValidTransform(rect)) rect.LocalScale = scale;
    }

    /// <summary>
    /// Both times are in seconds on the real-time clock. With itemStart 10.3 and duration 0.3, now
    /// 10.2 is Waiting with wait 0.1, 10.45 is Running with fraction 0.5, and 10.7 is Done. The
    /// start instant counts as Running and the end instant as Done. A duration of zero or less goes
    /// straight from Waiting to Done, which also avoids the division. Each out value stays 0
    /// outside its own phase.
    /// </summary>
    static Phase PhaseAt(double now, double itemStart, float duration, out float fraction, out float wait)
    {
        fraction = 0;
        wait = 0;
        if (now < itemStart) { wait = (float)(itemStart - now); return Phase.Waiting; }
        if (duration > 0 && now < itemStart + duration) { fraction = (float)((now - itemStart) / duration); return Phase.Running; }
        return Phase.Done;
    }

    /// <summary>
    /// The kill callback puts the item at anchored zero, so an entrance cut short does not leave it
    /// part of the way in.
    /// </summary>
    static void MoveHome(RectTransform rect, float duration, float delay, Ease ease) =>
        rect.AnchorPosTo(Vector2.Zero, duration).SetEase(ease).SetDelay(delay)
            .OnKill(() => SetAnchorPosIfValid(rect, Vector2.Zero));

    /// <summary>
    /// As with MoveHome, a killed tween leaves the item at its rest scale, not at zero or some size
    /// in between.
    /// </summary>
    static void ScaleHome(RectTransform rect, Vector3 rest, float duration, float delay) =>
        rect.ScaleTo(rest, duration).SetEase(Ease.OutBack).SetDelay(delay)
            .OnKill(() => SetScaleIfValid(rect, rest));

    static void Fade(CanvasGroup group, float duration, float delay) =>
        group.FadeTo(1, duration).SetEase(Ease.OutQuad).SetDelay(delay);

    /// <summary>
    /// Alpha drops to 0 immediately, so the banner stays invisible until the delay has passed.
    /// </summary>
    static void FadeIn(Transform banner, float duration, float delay, int ease)
    {
        var group = GroupOf(banner);
        group.Alpha = 0;
        group.FadeTo(1, duration).SetDelay(delay).SetEase(EaseOf(ease));
    }

    /// <summary>
    /// The scale argument is the starting size; the end is always 1, whatever scale the banner had
    /// before.
    /// </summary>
    static void ScaleIn(Transform banner, float duration, float delay, int ease, float scale)
    {
        banner.LocalScale = Vector3.One * scale;
        banner.ScaleTo(1, duration).SetDelay(delay).SetEase(EaseOf(ease));
    }

    /// <summary>
    /// An added group stays on the object, so later calls find and reuse it.
    /// </summary>
    static CanvasGroup GroupOf(Transform transform) =>
        transform.SceneObject.GetComponent<CanvasGroup>() ?? transform.SceneObject.AddComponent<CanvasGroup>();

    /// <summary>An ease id from the scripts; one outside the known range reads as the default ease.</summary>
    static Ease EaseOf(int id) => id is >= 0 and <= (int)Ease.InOutFlash ? (Ease)id : Ease.Unset;
}
