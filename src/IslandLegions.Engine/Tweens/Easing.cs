/*
 * Maps tween progress to eased progress with stateless functions. Evaluate is the entry point that
 * TweenCore uses: it pins both ends, then picks the curve by enum value. In curves speed up from
 * 0, Out curves slow down into 1, and InOut curves join a half-size In to a half-size Out at (0.5,
 * 0.5). The curves can also be called directly, but then the pinning in Evaluate does not apply.
 */
namespace IslandLegions.Engine;

/// <summary>
/// Easing curves as pure functions of normalised time t in [0, 1]. Every curve starts at 0 and ends
/// at 1; Back and Elastic curves leave [0, 1] on the way.
/// </summary>
public static class Easing
{
    const float BackS = 1.70158f;
    /// <summary>
    /// One more than BackS, so that InBack(1) = BackS1 - BackS = 1.
    /// </summary>
    const float BackS1 = BackS + 1f;
    const float BackInOut = BackS * 1.525f;
    const float HalfPi = MathF.PI / 2f;
    /// <summary>
    /// With the sine fed 10t, one full swing takes 0.3 of the tween; the InOut version feeds 20t
    /// and takes 0.225.
    /// </summary>
    const float ElasticPeriod = 2f * MathF.PI / 3f;
    const float ElasticInOutPeriod = 2f * MathF.PI / 4.5f;

    /// <summary>The value of <paramref name="ease"/> at <paramref name="t"/>; the ends are exact (0 → 0, 1 → 1).</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Pinning the ends hides float rounding in the curves and clamps progress outside the
        // range, so a finished tween lands exactly on its target.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        return ease switch
        {
            Ease.Linear => t,
            Ease.InQuad => InQuad(t),
            Ease.OutQuad => OutQuad(t),
            Ease.InOutQuad => InOutQuad(t),
            Ease.InCubic => InCubic(t),
            Ease.OutCubic => OutCubic(t),
            Ease.InOutCubic => InOutCubic(t),
            Ease.InQuart => InQuart(t),
            Ease.OutQuart => OutQuart(t),
            Ease.InOutQuart => InOutQuart(t),
            Ease.InQuint => InQuint(t),
            Ease.OutQuint => OutQuint(t),
            Ease.InOutQuint => InOutQuint(t),
            Ease.InSine => InSine(t),
            Ease.OutSine => OutSine(t),
            Ease.InOutSine => InOutSine(t),
            Ease.InExpo => InExpo(t),
            Ease.OutExpo => OutExpo(t),
            Ease.InOutExpo => InOutExpo(t),
            Ease.InCirc => InCirc(t),
            Ease.OutCirc => OutCirc(t),
            Ease.InOutCirc => InOutCirc(t),
            Ease.InBack => InBack(t),
            Ease.OutBack => OutBack(t),
            Ease.InOutBack => InOutBack(t),
            Ease.InElastic => InElastic(t),
            Ease.OutElastic => OutElastic(t),
            Ease.InOutElastic => InOutElastic(t),
            Ease.InBounce => InBounce(t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => InOutBounce(t),
            _ => t,
        };
    }

    public static float Linear(float t) => t;

    public static float InQuad(float t) => t * t;
    public static float OutQuad(float t) => 1f - (1f - t) * (1f - t);
    /// <summary>
    /// The factor 2 makes the first half reach 0.5 at t = 0.5, where the second half takes over:
    /// 0.25 gives 0.125 and 0.75 gives 0.875. Higher powers need 4, 8 and 16 for the same join.
    /// </summary>
    public static float InOutQuad(float t) => t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) / 2f;

    public static float InCubic(float t) => t * t * t;
    public static float OutCubic(float t) => 1f - Pow(1f - t, 3);
    public static float InOutCubic(float t) => t < 0.5f ? 4f * t * t * t : 1f - Pow(-2f * t + 2f, 3) / 2f;

    public static float InQuart(float t) => Pow(t, 4);
    public static float OutQuart(float t) => 1f - Pow(1f - t, 4);
    public static float InOutQuart(float t) => t < 0.5f ? 8f * Pow(t, 4) : 1f - Pow(-2f * t + 2f, 4) / 2f;

    public static float InQuint(float t) => Pow(t, 5);
    public static float OutQuint(float t) => 1f - Pow(1f - t, 5);
    public static float InOutQuint(float t) => t < 0.5f ? 16f * Pow(t, 5) : 1f - Pow(-2f * t + 2f, 5) / 2f;

    public static float InSine(float t) => 1f - MathF.Cos(t * HalfPi);
    public static float OutSine(float t) => MathF.Sin(t * HalfPi);
    public static float InOutSine(float t) => -(MathF.Cos(MathF.PI * t) - 1f) / 2f;

    /// <summary>
    /// The power alone gives 2^-10, about 0.001, at t = 0, so the end needs its own case. OutExpo
    /// has the same gap at 1.
    /// </summary>
    public static float InExpo(float t) => t <= 0f ? 0f : MathF.Pow(2f, 10f * t - 10f);
    public static float OutExpo(float t) => t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
    public static float InOutExpo(float t) =>
        t <= 0f ? 0f : t >= 1f ? 1f
        : t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;

    /// <summary>
    /// Needs t within [-1, 1]; beyond that the root is of a negative number and gives NaN.
    /// </summary>
    public static float InCirc(float t) => 1f - MathF.Sqrt(1f - t * t);
    public static float OutCirc(float t) => MathF.Sqrt(1f - (t - 1f) * (t - 1f));
    public static float InOutCirc(float t) =>
        t < 0.5f ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f : (MathF.Sqrt(1f - Pow(-2f * t + 2f, 2)) + 1f) / 2f;

    /// <summary>Pulls back below 0 (about −0.1) before heading to 1.</summary>
    public static float InBack(float t) => BackS1 * t * t * t - BackS * t * t;
    /// <summary>Overshoots 1 (about 1.1) before settling.</summary>
    public static float OutBack(float t) => 1f + BackS1 * Pow(t - 1f, 3) + BackS * Pow(t - 1f, 2);
    /// <summary>
    /// Both halves give 0.5 at t = 0.5. The larger BackInOut makes up for the halved height, so the
    /// dip is still about -0.1 near t = 0.25.
    /// </summary>
    public static float InOutBack(float t) =>
        t < 0.5f
            ? Pow(2f * t, 2) * ((BackInOut + 1f) * 2f * t - BackInOut) / 2f
            : (Pow(2f * t - 2f, 2) * ((BackInOut + 1f) * (t * 2f - 2f) + BackInOut) + 2f) / 2f;

    /// <summary>
    /// The 10.75 offset puts the sine at -1 when t = 1, so the negated product ends on 1. At t = 0
    /// the formula leaves about -0.0005, hence the guard.
    /// </summary>
    public static float InElastic(float t) =>
        t <= 0f ? 0f : t >= 1f ? 1f : -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * ElasticPeriod);
    public static float OutElastic(float t) =>
        t <= 0f ? 0f : t >= 1f ? 1f : MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * ElasticPeriod) + 1f;
    public static float InOutElastic(float t) =>
        t <= 0f ? 0f : t >= 1f ? 1f
        : t < 0.5f
            ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticInOutPeriod)) / 2f
            : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticInOutPeriod) / 2f + 1f;

    /// <summary>Falls to 1 and bounces three times, each bounce lower.</summary>
    public static float OutBounce(float t)
    {
        // n equals d squared, so the first arc reaches exactly 1 at t = 1/d. Each later arc is the
        // same parabola shifted to its own low point and raised so that it meets 1 at both edges:
        // the second spans 1/d to 2/d, and 0.25 + 0.75 = 1.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    /// <summary>
    /// OutBounce mirrored in time and value: InBounce(0.5) = 1 - 0.765625 = 0.234375.
    /// </summary>
    public static float InBounce(float t) => 1f - OutBounce(1f - t);
    public static float InOutBounce(float t) =>
        t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;

    /// <summary>
    /// Whole powers by repeated multiplication. A negative base keeps its sign for odd n, which
    /// OutBack relies on because it passes t - 1.
    /// </summary>
    static float Pow(float x, int n)
    {
        float r = 1f;
        for (int i = 0; i < n; i++) r *= x;
        return r;
    }
}
