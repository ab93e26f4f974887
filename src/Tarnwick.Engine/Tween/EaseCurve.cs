/*
 * Maps a time fraction to an eased one by formula alone, keeping nothing between calls.
 * TweenBase.EaseAt calls Evaluate, which works out the simpler curves in its switch and hands
 * elastic, bounce and flash to helpers. Elastic and bounce have one helper each, for a single
 * direction; the other direction is its mirror, 1 - f(1 - t), and InOut joins two half-size copies
 * at t = 0.5. Back and Elastic results can leave 0..1, so callers must accept overshoot.
 */
namespace Tarnwick.Engine.Tween;

/// <summary>
/// The easing functions, on a fraction 0..1 of a tween's duration. Parameters left as NaN take these defaults:
/// Back overshoot 1.70158; Elastic amplitude 1 with period 0.3 (In/Out) or 0.45 (InOut); Flash count 3 with
/// decay 1. Flash curves are the base curve (linear, in, out, in-out quadratic) with a damped flicker on top;
/// they start at 0 and end at 1.
/// </summary>
public static class EaseCurve
{
    public const float DefaultOvershoot = 1.70158f;
    const float HalfPi = MathF.PI / 2;
    const float TwoPi = MathF.PI * 2;

    /// <summary>The eased value at fraction <paramref name="t"/>; <see cref="Ease.Unset"/> reads as <paramref name="fallback"/>.</summary>
    public static float Evaluate(Ease ease, float t, float parameter = float.NaN, float period = float.NaN, Ease fallback = Ease.OutQuad)
    {
        if (ease == Ease.Unset) ease = fallback == Ease.Unset ? Ease.OutQuad : fallback;
        // parameter is the overshoot for Back, the amplitude for Elastic and the count for Flash;
        // period doubles as the decay for Flash. Other curves ignore both.
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1 - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return -t * (t - 2);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : -1 + (4 - 2 * t) * t;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = t - 1; return u * u * u + 1; }
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 + 4 * (t - 1) * (t - 1) * (t - 1);
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: { float u = t - 1; return 1 - u * u * u * u; }
            case Ease.InOutQuart: { if (t < 0.5f) return 8 * t * t * t * t; float u = t - 1; return 1 - 8 * u * u * u * u; }
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: { float u = t - 1; return u * u * u * u * u + 1; }
            case Ease.InOutQuint: { if (t < 0.5f) return 16 * t * t * t * t * t; float u = t - 1; return 1 + 16 * u * u * u * u * u; }
            // The bare power gives 2^-10, about 0.001, at t = 0, so the end is pinned to avoid a
            // small jump; OutExpo does the same at 1.
            case Ease.InExpo: return t <= 0 ? 0 : MathF.Pow(2, 10 * (t - 1));
            case Ease.OutExpo: return t >= 1 ? 1 : 1 - MathF.Pow(2, -10 * t);
            case Ease.InOutExpo:
                if (t <= 0) return 0;
                if (t >= 1) return 1;
                return t < 0.5f ? 0.5f * MathF.Pow(2, 20 * t - 10) : 1 - 0.5f * MathF.Pow(2, -20 * t + 10);
            // Max keeps the root's argument from going below 0, which would give NaN, when t
            // strays past 1.
            case Ease.InCirc: return 1 - MathF.Sqrt(MathF.Max(0, 1 - t * t));
            case Ease.OutCirc: { float u = t - 1; return MathF.Sqrt(MathF.Max(0, 1 - u * u)); }
            case Ease.InOutCirc:
                return t < 0.5f
                    ? 0.5f * (1 - MathF.Sqrt(MathF.Max(0, 1 - 4 * t * t)))
                    : 0.5f * (MathF.Sqrt(MathF.Max(0, 1 - (2 * t - 2) * (2 * t - 2))) + 1);
            case Ease.InElastic: return ElasticIn(t, parameter, float.IsNaN(period) ? 0.3f : period);
            case Ease.OutElastic: return 1 - ElasticIn(1 - t, parameter, float.IsNaN(period) ? 0.3f : period);
            case Ease.InOutElastic:
            {
                float p = float.IsNaN(period) ? 0.45f : period;
                // The second half runs the curve backwards: t = 0.75 gives 1 - 0.5 *
                // ElasticIn(0.5).
                return t < 0.5f ? 0.5f * ElasticIn(2 * t, parameter, p) : 1 - 0.5f * ElasticIn(2 - 2 * t, parameter, p);
            }
            case Ease.InBack: { float s = Overshoot(parameter); return t * t * ((s + 1) * t - s); }
            case Ease.OutBack: { float s = Overshoot(parameter); float u = t - 1; return u * u * ((s + 1) * u + s) + 1; }
            case Ease.InOutBack:
            {
                // The larger overshoot makes up for each half being drawn at half height; the
                // default becomes about 2.595.
                float s = Overshoot(parameter) * 1.525f;
                float u = 2 * t;
                if (u < 1) return 0.5f * (u * u * ((s + 1) * u - s));
                u -= 2;
                return 0.5f * (u * u * ((s + 1) * u + s) + 2);
            }
            case Ease.InBounce: return 1 - BounceOut(1 - t);
            case Ease.OutBounce: return BounceOut(t);
            case Ease.InOutBounce: return t < 0.5f ? 0.5f * (1 - BounceOut(1 - 2 * t)) : 0.5f * BounceOut(2 * t - 1) + 0.5f;
            case Ease.Flash: return Flash(t, t, parameter, period);
            case Ease.InFlash: return Flash(t, t * t, parameter, period);
            case Ease.OutFlash: return Flash(t, -t * (t - 2), parameter, period);
            case Ease.InOutFlash: return Flash(t, t < 0.5f ? 2 * t * t : -1 + (4 - 2 * t) * t, parameter, period);
            // A number outside the enum plays as linear instead of throwing.
            default: return t;
        }
    }

    /// <summary>
    /// An overshoot of 0 is kept and turns InBack into plain t cubed.
    /// </summary>
    static float Overshoot(float parameter) => float.IsNaN(parameter) ? DefaultOvershoot : parameter;

    static float ElasticIn(float t, float amplitude, float period)
    {
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        // Guards the divisions by period below; InOutElastic falls back to 0.3 here too.
        if (period <= 0) period = 0.3f;
        float a = float.IsNaN(amplitude) ? 1 : amplitude;
        float s;
        // Asin needs 1 / a to be at most 1, so smaller amplitudes are raised to 1, where the shift
        // is a quarter period. The shift makes the wave hit exactly 1 at t = 1: a = 2 with period
        // 0.3 gives 0.025.
        if (a < 1) { a = 1; s = period / 4; }
        else s = period / TwoPi * MathF.Asin(1 / a);
        float u = t - 1;
        return -(a * MathF.Pow(2, 10 * u) * MathF.Sin((u - s) * TwoPi / period));
    }

    static float BounceOut(float t)
    {
        // n is d squared, so the first arc reaches 1 at t = 1 / d. Each later arc moves t to its
        // own lowest point and adds that height, meeting its neighbours at 1; t = 0.5 gives about
        // 0.766.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    static float Flash(float t, float baseValue, float count, float decay)
    {
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        // A whole count makes the sine return to zero at t = 1.
        float c = float.IsNaN(count) || count < 1 ? 3 : MathF.Round(count);
        float d = float.IsNaN(decay) || decay < 0 ? 1 : decay;
        // Flicker is the share of the remaining way to 1 that is added. With the defaults and a
        // linear base, t = 0.5 gives 0.5 + 0.5 * 0.25 = 0.625.
        float flicker = MathF.Abs(MathF.Sin(c * MathF.PI * t)) * MathF.Pow(1 - t, d + 1);
        return baseValue + (1 - baseValue) * flicker;
    }
}
