/*
 * Turns linear progress into eased progress and names the ways a looping tween can repeat.
 * Evaluate settles the default overshoot, returns exact end values, then picks one closed formula
 * per curve. Elastic and bounce curves go through private helpers that hold one direction only;
 * the opposite direction is got by reversing both time and value, and the two-way forms join two
 * half-size copies at 0.5. Nothing is stored between calls, so the result depends on the arguments
 * alone. LoopType plays no part in the curves; Sequence reads it to choose direction and what to
 * reset for a new loop.
 */
namespace Spirehold.Platform;

/// <summary>The shape of a tween's progress over its duration: the standard Penner curves.</summary>
public enum Ease
{
    /// <summary>
    /// Being first, this is the value of an unset Ease field.
    /// </summary>
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,
}

/// <summary>How a tween with more than one loop starts each new loop.</summary>
public enum LoopType
{
    /// <summary>Every loop starts again from the start value.</summary>
    Restart,

    /// <summary>Loops go forward and backward in turn.</summary>
    Yoyo,

    /// <summary>Every loop starts where the last ended and adds the same change again.</summary>
    Incremental,
}

/// <summary>Evaluates <see cref="Ease"/> curves: progress 0..1 in, eased progress out (which may overshoot).</summary>
public static class Easing
{
    /// <summary>The overshoot of the back eases.</summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>The period of the elastic eases, as a fraction of the duration.</summary>
    public const float DefaultPeriod = 0.3f;

    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>
    /// Eased progress at <paramref name="t"/> (clamped to 0..1). <paramref name="overshoot"/> is the
    /// back eases' overshoot and the elastic eases' amplitude (below 1 counts as 1); NaN takes the
    /// defaults (1.70158 and 1). <paramref name="period"/> is the elastic period; 0 takes the default.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshoot = float.NaN, float period = 0f)
    {
        // Only NaN means unset, so an explicit 0 is kept and turns InBack into a plain cubic.
        if (float.IsNaN(overshoot))
            overshoot = ease is Ease.InElastic or Ease.OutElastic or Ease.InOutElastic ? 1f : DefaultOvershoot;
        // The ends are returned exactly because some formulas miss them: InExpo would give 2^-10,
        // about 0.001, at 0.
        if (t <= 0f)
            return 0f;
        if (t >= 1f)
            return 1f;
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InSine:
                return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine:
                return MathF.Sin(t * HalfPi);
            case Ease.InOutSine:
                return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return -t * (t - 2f);
            case Ease.InOutQuad:
                // Both halves meet at 0.5; at 0.75 the second gives -1 + 2.5 * 0.75 = 0.875.
                return t < 0.5f ? 2f * t * t : -1f + ((4f - (2f * t)) * t);
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                {
                    // Here u runs from -1 to 0, so its cube is negative and adding 1 lands on the
                    // end: 0.5 gives -0.125 + 1 = 0.875.
                    var u = t - 1f;
                    return (u * u * u) + 1f;
                }

            case Ease.InOutCubic:
                {
                    if (t < 0.5f)
                        return 4f * t * t * t;
                    var u = (2f * t) - 2f;
                    return (0.5f * u * u * u) + 1f;
                }

            case Ease.InQuart:
                return t * t * t * t;
            case Ease.OutQuart:
                {
                    var u = t - 1f;
                    // An even power loses the sign of u, so it is subtracted here where the odd
                    // powers are added.
                    return 1f - (u * u * u * u);
                }

            case Ease.InOutQuart:
                {
                    if (t < 0.5f)
                        return 8f * t * t * t * t;
                    // This u starts at -0.5, not -1, hence the factor 8: 8 * 0.0625 = 0.5 at the
                    // middle.
                    var u = t - 1f;
                    return 1f - (8f * u * u * u * u);
                }

            case Ease.InQuint:
                return t * t * t * t * t;
            case Ease.OutQuint:
                {
                    var u = t - 1f;
                    return (u * u * u * u * u) + 1f;
                }

            case Ease.InOutQuint:
                {
                    if (t < 0.5f)
                        return 16f * t * t * t * t * t;
                    var u = (2f * t) - 2f;
                    return (0.5f * u * u * u * u * u) + 1f;
                }

            case Ease.InExpo:
                return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo:
                return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f
                    ? 0.5f * MathF.Pow(2f, (20f * t) - 10f)
                    : 1f - (0.5f * MathF.Pow(2f, (-20f * t) + 10f));
            case Ease.InCirc:
                return 1f - MathF.Sqrt(1f - (t * t));
            case Ease.OutCirc:
                {
                    var u = t - 1f;
                    return MathF.Sqrt(1f - (u * u));
                }

            case Ease.InOutCirc:
                {
                    if (t < 0.5f)
                        return 0.5f * (1f - MathF.Sqrt(1f - (4f * t * t)));
                    var u = (2f * t) - 2f;
                    return 0.5f * (MathF.Sqrt(1f - (u * u)) + 1f);
                }

            case Ease.InBack:
                // Negative while t is below overshoot / (overshoot + 1), about 0.63 by default; at
                // 0.5 it gives about -0.088.
                return t * t * (((overshoot + 1f) * t) - overshoot);
            case Ease.OutBack:
                {
                    var u = t - 1f;
                    return (u * u * (((overshoot + 1f) * u) + overshoot)) + 1f;
                }

            case Ease.InOutBack:
                {
                    // Each half is drawn at half height, which would halve the pull-back; the
                    // larger factor keeps it near 10% of the range at the default overshoot.
                    var s = overshoot * 1.525f;
                    var u = t * 2f;
                    if (u < 1f)
                        return 0.5f * (u * u * (((s + 1f) * u) - s));
                    u -= 2f;
                    return 0.5f * ((u * u * (((s + 1f) * u) + s)) + 2f);
                }

            case Ease.InElastic:
                return InElastic(t, overshoot, period > 0f ? period : DefaultPeriod);
            case Ease.OutElastic:
                return 1f - InElastic(1f - t, overshoot, period > 0f ? period : DefaultPeriod);
            case Ease.InOutElastic:
                {
                    // The period is measured against one half's own progress, so the default 0.45
                    // spans 0.225 of the whole duration.
                    var p = period > 0f ? period : DefaultPeriod * 1.5f;
                    return t < 0.5f
                        ? 0.5f * InElastic(2f * t, overshoot, p)
                        : 1f - (0.5f * InElastic(2f - (2f * t), overshoot, p));
                }

            case Ease.InBounce:
                return 1f - OutBounce(1f - t);
            case Ease.OutBounce:
                return OutBounce(t);
            case Ease.InOutBounce:
                // At 0.25 the first half gives 0.5 * (1 - OutBounce(0.5)) = 0.5 * (1 - 0.765625),
                // about 0.117.
                return t < 0.5f ? 0.5f * (1f - OutBounce(1f - (2f * t))) : (0.5f * OutBounce((2f * t) - 1f)) + 0.5f;
            // A number outside the enum plays as linear instead of throwing.
            default:
                return t;
        }
    }

    private static float InElastic(float t, float amplitude, float period)
    {
        if (t <= 0f)
            return 0f;
        if (t >= 1f)
            return 1f;
        // An amplitude below 1 would make 1 / a exceed 1, and Asin would return NaN.
        var a = MathF.Max(1f, amplitude);
        // This phase shift makes the wave reach exactly 1 at t = 1, whatever the amplitude; with
        // amplitude 1 it is a quarter period.
        var s = period / TwoPi * MathF.Asin(1f / a);
        var u = t - 1f;
        return -(a * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * TwoPi / period));
    }

    private static float OutBounce(float t)
    {
        // This is 2.75 squared, so the first arc reaches exactly 1 at t = 1 / 2.75.
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
            return n * t * t;
        if (t < 2f / d)
        {
            // Recentres t on the arc's lowest point; the arc's ends lie 0.5 / d away, where 0.25 +
            // 0.75 = 1 joins it to its neighbours.
            t -= 1.5f / d;
            return (n * t * t) + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return (n * t * t) + 0.9375f;
        }

        // The last arc is 0.125 / d wide on either side, so at t = 1 it gives 0.015625 + 0.984375
        // = 1.
        t -= 2.625f / d;
        return (n * t * t) + 0.984375f;
    }
}
