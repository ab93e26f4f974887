/*
 * Pins the easing curves to known numbers, so a change to a formula shows up as a wrong value. One
 * test checks single points, one checks both ends of every curve in the enum, and the last two
 * check the optional parameter, which is the overshoot of a back curve and the amplitude of an
 * elastic one.
 */
using Tarnwick.Engine.Tween;

namespace Tarnwick.Engine.Tests.Tween;

public class EaseCurveTests
{
    /// <summary>
    /// Most InOut rows avoid t = 0.5, where both halves meet at 0.5 whatever the power is.
    /// InOutCubic at 0.75 is 1 - 4 * 0.25^3 = 0.9375.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.25f, 0.015625f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.5f, 0.5f)]
    [InlineData(Ease.InCirc, 0.5f, 0.1339746f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.Unset, 0.5f, 0.75f)] // the default ease
    public void Curves_have_their_standard_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, EaseCurve.Evaluate(ease, t), 4);

    [Fact]
    public void Every_curve_starts_at_zero_and_ends_at_one()
    {
        // Takes in enum members added later. The tolerance is tight enough to need exact ends: the
        // bare exponential 2^(10(t - 1)) is still about 0.00098 at 0.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.True(Math.Abs(EaseCurve.Evaluate(ease, 0)) < 1e-5, $"{ease} at 0");
            Assert.True(Math.Abs(EaseCurve.Evaluate(ease, 1) - 1) < 1e-5, $"{ease} at 1");
        }
    }

    [Theory]
    [InlineData(Ease.OutBack, 3f, 0.5f, 1.25f)]       // overshoot 3: 0.25 * (4 * -0.5 + 3) + 1
    [InlineData(Ease.OutElastic, 6f, 1f, 1f)]         // amplitude keeps the end
    public void Parameters_change_the_curve(Ease ease, float parameter, float t, float expected) =>
        Assert.Equal(expected, EaseCurve.Evaluate(ease, t, parameter), 4);

    [Fact]
    public void Elastic_amplitude_above_one_overshoots_further()
    {
        float plain = 0, wide = 0;
        // Samples 101 points, both ends included, and keeps the highest value of each curve, since
        // the peak lies somewhere inside.
        for (int i = 0; i <= 100; i++)
        {
            plain = Math.Max(plain, EaseCurve.Evaluate(Ease.OutElastic, i / 100f));
            wide = Math.Max(wide, EaseCurve.Evaluate(Ease.OutElastic, i / 100f, 6f));
        }
        Assert.True(wide > plain, $"{wide} <= {plain}");
    }
}
