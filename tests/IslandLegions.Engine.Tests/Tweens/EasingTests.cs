/*
 * Checks the easing curves of Easing.Evaluate, which turns progress from 0 to 1 into an eased
 * value. Some tests take every member of Ease, others only the curves that share a property, such
 * as never going back or crossing one half in the middle. Fixed values pin the formulas, and
 * random pairs from CsCheck look for dips between them.
 */
using CsCheck;
using IslandLegions.Engine;

namespace IslandLegions.Engine.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// Reads the enum itself, so a newly added curve is tested at its ends without any change here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory, MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_zero_and_ends_at_one_exactly(Ease ease)
    {
        // No tolerance is given at the two ends: a finished tween must land on its target exactly
        // and not a rounding error away.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Just inside the ends the curve is already near them: no jump at either end.
        Assert.InRange(Easing.Evaluate(ease, 1e-6f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-6f), 0.99f, 1.01f);
    }

    /// <summary>
    /// The values follow from the usual formulas. InOutQuad at 0.25 is 2 · 0.25² = 0.125, and
    /// OutSine at 1/3 is sin 30° = 0.5. OutBounce at 1/2.75 is the end of its first arc, 7.5625 ·
    /// t² = 1, and InBounce mirrors OutBounce: 1 - 0.765625 = 0.234375.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.InOutQuart, 0.75f, 0.96875f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutSine, 1f / 3f, 0.5f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    public void Known_values(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
    }

    [Fact]
    public void OutBack_overshoots_one_by_about_a_tenth_and_InBack_dips_below_zero()
    {
        float max = float.MinValue, min = float.MaxValue;
        for (int i = 0; i <= 1000; i++)
        {
            // The peak lies somewhere inside the curve, so 1001 evenly spaced samples search for
            // it.
            max = MathF.Max(max, Easing.Evaluate(Ease.OutBack, i / 1000f));
            min = MathF.Min(min, Easing.Evaluate(Ease.InBack, i / 1000f));
        }
        Assert.InRange(max, 1.09f, 1.11f);
        Assert.InRange(min, -0.11f, -0.09f);
    }

    /// <summary>
    /// The Back, Elastic and Bounce curves are left out, because they leave the unit range or turn
    /// back on their way.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InQuad)] [InlineData(Ease.OutQuad)] [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InCubic)] [InlineData(Ease.OutCubic)] [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InQuart)] [InlineData(Ease.OutQuart)] [InlineData(Ease.InOutQuart)]
    [InlineData(Ease.InQuint)] [InlineData(Ease.OutQuint)] [InlineData(Ease.InOutQuint)]
    [InlineData(Ease.InSine)] [InlineData(Ease.OutSine)] [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InExpo)] [InlineData(Ease.OutExpo)] [InlineData(Ease.InOutExpo)]
    [InlineData(Ease.InCirc)] [InlineData(Ease.OutCirc)] [InlineData(Ease.InOutCirc)]
    public void Curves_without_overshoot_never_go_back_and_stay_in_the_unit_range(Ease ease)
    {
        Gen.Float[0f, 1f].Select(Gen.Float[0f, 1f]).Sample(pair =>
        {
            // Puts the pair in order, so that a is the earlier time and the comparison below has a
            // direction.
            var (a, b) = pair.Item1 <= pair.Item2 ? pair : (pair.Item2, pair.Item1);
            float ya = Easing.Evaluate(ease, a), yb = Easing.Evaluate(ease, b);
            // Given that ya is not above yb, a lower limit on ya and an upper one on yb hold both
            // in range. The 1e-6 allows for float rounding where a curve is almost flat.
            return ya <= yb + 1e-6f && ya >= -1e-6f && yb <= 1f + 1e-6f;
        });
    }

    [Theory]
    [InlineData(Ease.InOutQuad)] [InlineData(Ease.InOutCubic)] [InlineData(Ease.InOutQuart)] [InlineData(Ease.InOutQuint)]
    [InlineData(Ease.InOutSine)] [InlineData(Ease.InOutExpo)] [InlineData(Ease.InOutCirc)] [InlineData(Ease.InOutBack)]
    [InlineData(Ease.InOutElastic)] [InlineData(Ease.InOutBounce)]
    public void In_out_curves_meet_at_one_half(Ease ease)
    {
        Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 4);
        // Compares the two halves on either side of their seam. Two decimals are enough because
        // some curves are very steep there: InOutCirc gives about 0.499 and 0.501 for inputs only
        // 0.000002 apart.
        Assert.Equal(Easing.Evaluate(ease, 0.5f - 1e-6f), Easing.Evaluate(ease, 0.5f + 1e-6f), 2);
    }
}
