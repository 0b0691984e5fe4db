/*
 * Maps linear tween progress to eased progress with stateless arithmetic, so calls share nothing
 * and need no order. TweenCore.Evaluate comes here when a tween has no authored curve, and passes
 * the result to Apply. One switch picks the curve: short formulas are computed in place, longer
 * ones in the private helpers. Out curves are the In curves turned around, 1 - In(1 - t), and
 * InOut curves squeeze one of each into half the time, meeting at 0.5. Progress is not clamped on
 * entry.
 */
namespace Engine.Tweening;

/// <summary>Evaluates the standard easing curves: 0 at t = 0 and 1 at t = 1 (Back and Elastic overshoot in between).</summary>
public static class Easing
{
    /// <summary>Back's default overshoot: about 10% past the ends.</summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>Elastic's default period, as a fraction of the duration.</summary>
    public const float DefaultPeriod = 0.3f;

    /// <summary>Elastic's default amplitude.</summary>
    public const float DefaultAmplitude = 1f;

    const float HalfPi = MathF.PI / 2f;

    /// <summary>The eased value of <paramref name="t"/> (normally in [0, 1]).</summary>
    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot, float period = DefaultPeriod, float amplitude = DefaultAmplitude)
    {
        // Only the Back cases read overshoot, and only the Elastic cases read period and
        // amplitude.
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return -t * (t - 2f);
            case Ease.InOutQuad: return InOut(t, 2);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return OutPower(t, 3);
            case Ease.InOutCubic: return InOut(t, 3);
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: return OutPower(t, 4);
            case Ease.InOutQuart: return InOut(t, 4);
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: return OutPower(t, 5);
            case Ease.InOutQuint: return InOut(t, 5);
            // At t = 0 the power is still 2^-10, about 0.001, so the guard is what makes the curve
            // start at exactly 0. OutExpo needs the same at t = 1.
            case Ease.InExpo: return t <= 0f ? 0f : MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo: return InOutExpo(t);
            // Max stops a t slightly past 1 from giving a negative root, which would be NaN.
            case Ease.InCirc: return 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t));
            case Ease.OutCirc: return MathF.Sqrt(MathF.Max(0f, 1f - (t - 1f) * (t - 1f)));
            case Ease.InOutCirc: return InOutCirc(t);
            // Negative while t is below overshoot / (overshoot + 1), about 0.63 by default.
            case Ease.InBack: return t * t * ((overshoot + 1f) * t - overshoot);
            case Ease.OutBack: return OutBack(t, overshoot);
            case Ease.InOutBack: return InOutBack(t, overshoot);
            case Ease.InElastic: return InElastic(t, period, amplitude);
            case Ease.OutElastic: return OutElastic(t, period, amplitude);
            case Ease.InOutElastic: return InOutElastic(t, period, amplitude);
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? 0.5f * (1f - OutBounce(1f - 2f * t)) : 0.5f * OutBounce(2f * t - 1f) + 0.5f;
            // An undefined enum value plays as linear instead of throwing.
            default: return t;
        }
    }

    /// <summary>
    /// The loop starts at 1 because p already holds one factor. With t = 0.5 and power 3, p is
    /// 0.125 and the result 0.875.
    /// </summary>
    static float OutPower(float t, int power)
    {
        float u = 1f - t;
        float p = u;
        for (int i = 1; i < power; i++) p *= u;
        return 1f - p;
    }

    /// <summary>
    /// u climbs from 0 to 1 and falls back, so one power serves both halves. With power 2, t = 0.25
    /// gives 0.125 and t = 0.75 gives 0.875.
    /// </summary>
    static float InOut(float t, int power)
    {
        float u = t < 0.5f ? 2f * t : 2f - 2f * t;
        float p = u;
        for (int i = 1; i < power; i++) p *= u;
        return t < 0.5f ? 0.5f * p : 1f - 0.5f * p;
    }

    static float InOutExpo(float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
    }

    static float InOutCirc(float t)
    {
        float u = 2f * t;
        if (u < 1f) return -0.5f * (MathF.Sqrt(MathF.Max(0f, 1f - u * u)) - 1f);
        // Shifts u to run from -1 to 0 for the second half: t = 0.7 gives -0.6, a root of 0.8 and
        // a result of 0.9.
        u -= 2f;
        return 0.5f * (MathF.Sqrt(MathF.Max(0f, 1f - u * u)) + 1f);
    }

    static float OutBack(float t, float s)
    {
        float u = t - 1f;
        return u * u * ((s + 1f) * u + s) + 1f;
    }

    static float InOutBack(float t, float overshoot)
    {
        // The in-out form widens the overshoot so each half still overshoots by about the same share.
        float s = overshoot * 1.525f;
        float u = 2f * t;
        if (u < 1f) return 0.5f * (u * u * ((s + 1f) * u - s));
        u -= 2f;
        return 0.5f * (u * u * ((s + 1f) * u + s) + 2f);
    }

    /// <summary>
    /// Returns the phase shift that makes amplitude * sin equal -1 at zero offset, so the elastic
    /// curves meet their end values. Asin has no result above 1, so an amplitude below 1 is raised
    /// to 1, through ref because the caller's wave must use the same value. Amplitude 2 with period
    /// 0.3 gives 0.025.
    /// </summary>
    static float ElasticShift(float period, ref float amplitude)
    {
        if (amplitude < 1f)
        {
            amplitude = 1f;
            return period / 4f;
        }
        return period / (2f * MathF.PI) * MathF.Asin(1f / amplitude);
    }

    static float InElastic(float t, float period, float amplitude)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        // Must come before the shift, which scales with the period; a zero period would also
        // divide by zero below.
        if (period <= 0f) period = DefaultPeriod;
        float s = ElasticShift(period, ref amplitude);
        float u = t - 1f;
        return -(amplitude * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * (2f * MathF.PI) / period));
    }

    static float OutElastic(float t, float period, float amplitude)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        if (period <= 0f) period = DefaultPeriod;
        float s = ElasticShift(period, ref amplitude);
        return amplitude * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * (2f * MathF.PI) / period) + 1f;
    }

    static float InOutElastic(float t, float period, float amplitude)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        if (period <= 0f) period = DefaultPeriod;
        float s = ElasticShift(period, ref amplitude);
        // u runs from -1 to 1. At 0 the wave is -1 / amplitude, so both branches give 0.5 and
        // join.
        float u = 2f * t - 1f;
        float wave = MathF.Sin((u - s) * (2f * MathF.PI) / period);
        return u < 0f
            ? -0.5f * amplitude * MathF.Pow(2f, 10f * u) * wave
            : 0.5f * amplitude * MathF.Pow(2f, -10f * u) * wave + 1f;
    }

    static float OutBounce(float t)
    {
        // n is d squared, so each of the four parabolas reaches exactly 1 where it meets the next:
        // at t = 1 / d, n * t * t is 1, and the second arc gives 0.25 + 0.75. Changing one
        // constant alone opens a jump.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
