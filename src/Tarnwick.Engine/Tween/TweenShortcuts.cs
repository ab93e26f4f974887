using System.Numerics;
using Tarnwick.Engine.Ui;

namespace Tarnwick.Engine.Tween;

/// <summary>
/// Tweens of engine objects. Each has the object as its target (for kills by target) and dies before it writes
/// once the object is destroyed.
/// </summary>
public static class TweenShortcuts
{
    /// <summary>Puts the tween on the engine of the owner's host, whichever host the caller runs in.</summary>
    static Tweener<T> On<T>(Component owner, Tweener<T> tween) where T : struct
    {
        tween.Target = owner;
        tween.Guard = owner;
        return TweenEngine.Of(owner.SceneObject.Host).Add(tween);
    }

    public static Tweener<Vector3> ScaleTo(this Transform t, Vector3 end, float duration) =>
        On(t, Tweens.New(Vector3Value.Instance, () => t.LocalScale, v => t.LocalScale = v, end, duration));

    public static Tweener<Vector3> ScaleTo(this Transform t, float end, float duration) =>
        t.ScaleTo(new Vector3(end), duration);

    /// <summary>A punch of the local scale that ends on the scale it started from.</summary>
    public static Tweener<float> PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        On(t, Tweens.NewPunch(() => t.LocalScale, v => t.LocalScale = v, punch, duration, vibrato, elasticity));

    public static Tweener<Vector3> LocalMoveTo(this Transform t, Vector3 end, float duration) =>
        On(t, Tweens.New(Vector3Value.Instance, () => t.LocalPosition, v => t.LocalPosition = v, end, duration));

    public static Tweener<float> LocalMoveYTo(this Transform t, float end, float duration) =>
        On(t, Tweens.New(FloatValue.Instance, () => t.LocalPosition.Y, v => t.LocalPosition = t.LocalPosition with { Y = v }, end, duration));

    /// <summary>
    /// A relative world move that adds only its own change at each step, so moves running at once on the
    /// same transform add up instead of overriding each other.
    /// </summary>
    public static Tweener<Vector3> BlendableMoveBy(this Transform t, Vector3 by, float duration)
    {
        var applied = new Vector3[1];
        return On(t, Tweens.New(Vector3Value.Instance, () => applied[0], v => { t.Position += v - applied[0]; applied[0] = v; }, by, duration));
    }

    /// <summary>A move in world space.</summary>
    public static Tweener<Vector3> MoveTo(this Transform t, Vector3 end, float duration) =>
        On(t, Tweens.New(Vector3Value.Instance, () => t.Position, v => t.Position = v, end, duration));

    /// <summary>A turn to world Euler angles (degrees), each axis the short way.</summary>
    public static Tweener<Vector3> RotateTo(this Transform t, Vector3 euler, float duration) =>
        On(t, Tweens.New(ShortestEulerValue.Instance, () => EulerMath.ToEuler(t.Rotation), v => t.Rotation = EulerMath.FromEuler(v), euler, duration));

    /// <summary>A turn to local Euler angles (degrees), each axis the short way.</summary>
    public static Tweener<Vector3> LocalRotateTo(this Transform t, Vector3 euler, float duration) =>
        On(t, Tweens.New(ShortestEulerValue.Instance, () => t.LocalEulerAngles, v => t.LocalEulerAngles = v, euler, duration));

    public static Tweener<Vector2> AnchorPosTo(this RectTransform t, Vector2 end, float duration) =>
        On(t, Tweens.New(Vector2Value.Instance, () => t.AnchoredPosition, v => t.AnchoredPosition = v, end, duration));

    public static Tweener<float> AnchorPosXTo(this RectTransform t, float end, float duration) =>
        On(t, Tweens.New(FloatValue.Instance, () => t.AnchoredPosition.X, v => t.AnchoredPosition = t.AnchoredPosition with { X = v }, end, duration));

    public static Tweener<float> AnchorPosYTo(this RectTransform t, float end, float duration) =>
        On(t, Tweens.New(FloatValue.Instance, () => t.AnchoredPosition.Y, v => t.AnchoredPosition = t.AnchoredPosition with { Y = v }, end, duration));

    public static Tweener<Vector2> SizeTo(this RectTransform t, Vector2 end, float duration) =>
        On(t, Tweens.New(Vector2Value.Instance, () => t.SizeDelta, v => t.SizeDelta = v, end, duration));

    public static Tweener<float> FadeTo(this CanvasGroup g, float end, float duration) =>
        On(g, Tweens.New(FloatValue.Instance, () => g.Alpha, v => g.Alpha = v, end, duration));

    public static Tweener<Color> ColorTo(this Graphic g, Color end, float duration) =>
        On(g, Tweens.New(ColorValue.Instance, () => g.Color, v => g.Color = v, end, duration));

    /// <summary>A tween of the graphic's alpha alone (text or image).</summary>
    public static Tweener<float> FadeTo(this Graphic g, float end, float duration) =>
        On(g, Tweens.New(FloatValue.Instance, () => g.Color.A, v => g.Color = g.Color with { A = v }, end, duration));
}
