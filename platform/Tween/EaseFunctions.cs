namespace Tween;

/// <summary>The ease curves: maps a time fraction 0..1 to a progress fraction (0 at the start, 1 at the end).</summary>
public static class EaseFunctions
{
    /// <summary>The overshoot of the back eases when none is set.</summary>
    public const float DefaultBackOvershoot = 1.70158f;

    /// <summary>The amplitude of the elastic eases when none is set.</summary>
    public const float DefaultElasticAmplitude = 1f;

    /// <summary>The period of the elastic in and out eases when none is set (the in-out ease uses 1.5 times it).</summary>
    public const float DefaultElasticPeriod = 0.3f;

    /// <summary>The number of flashes of the flash eases when none is set.</summary>
    public const int DefaultFlashCount = 3;

    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>
    /// Evaluates <paramref name="ease"/> at time fraction <paramref name="t"/> (clamped to 0..1).
    /// <paramref name="overshootOrAmplitude"/> is the back overshoot, the elastic amplitude or the flash count;
    /// <paramref name="period"/> is the elastic period. NaN (or 0 for the period) means the ease's own default.
    /// <see cref="Ease.Unset"/> evaluates <paramref name="defaultEase"/>.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshootOrAmplitude = float.NaN, float period = float.NaN, Ease defaultEase = Ease.OutQuad)
    {
        if (t <= 0f)
        {
            t = 0f;
        }
        else if (t >= 1f)
        {
            t = 1f;
        }

        if (ease == Ease.Unset)
        {
            ease = defaultEase == Ease.Unset ? Ease.OutQuad : defaultEase;
        }

        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Pow2(-2f * t + 2f) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow3(-2f * t + 2f) / 2f;
            case Ease.InQuart: return Pow2(t * t);
            case Ease.OutQuart: return 1f - Pow2(Pow2(1f - t));
            case Ease.InOutQuart: return t < 0.5f ? 8f * Pow2(t * t) : 1f - Pow2(Pow2(-2f * t + 2f)) / 2f;
            case Ease.InQuint: return Pow2(t * t) * t;
            case Ease.OutQuint: { float u = 1f - t; return 1f - Pow2(u * u) * u; }
            case Ease.InOutQuint: { if (t < 0.5f) { return 16f * Pow2(t * t) * t; } float u = -2f * t + 2f; return 1f - Pow2(u * u) * u / 2f; }
            case Ease.InExpo: return t == 0f ? 0f : MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return t == 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t == 0f || t == 1f)
                {
                    return t;
                }

                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - Pow2(t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - Pow2(2f * t))) / 2f
                    : (MathF.Sqrt(1f - Pow2(-2f * t + 2f)) + 1f) / 2f;
            case Ease.InElastic: return InElastic(t, overshootOrAmplitude, period);
            case Ease.OutElastic: return 1f - InElastic(1f - t, overshootOrAmplitude, period);
            case Ease.InOutElastic:
                {
                    float p = float.IsNaN(period) || period <= 0f ? DefaultElasticPeriod * 1.5f : period;
                    return t < 0.5f
                        ? InElastic(2f * t, overshootOrAmplitude, p) / 2f
                        : 1f - InElastic(2f - 2f * t, overshootOrAmplitude, p) / 2f;
                }
            case Ease.InBack: { float s = BackOvershoot(overshootOrAmplitude); return t * t * ((s + 1f) * t - s); }
            case Ease.OutBack: { float s = BackOvershoot(overshootOrAmplitude); float u = t - 1f; return 1f + u * u * ((s + 1f) * u + s); }
            case Ease.InOutBack:
                {
                    float s = BackOvershoot(overshootOrAmplitude) * 1.525f;
                    if (t < 0.5f)
                    {
                        float u = 2f * t;
                        return u * u * ((s + 1f) * u - s) / 2f;
                    }

                    float v = 2f * t - 2f;
                    return (v * v * ((s + 1f) * v + s) + 2f) / 2f;
                }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            case Ease.Flash: return Flash(t, overshootOrAmplitude);
            case Ease.InFlash: return Flash(t * t, overshootOrAmplitude);
            case Ease.OutFlash: return Flash(t * (2f - t), overshootOrAmplitude);
            case Ease.InOutFlash: return Flash(t < 0.5f ? 2f * t * t : 1f - Pow2(-2f * t + 2f) / 2f, overshootOrAmplitude);
            default: return t;
        }
    }

    private static float Pow2(float x) => x * x;

    private static float Pow3(float x) => x * x * x;

    private static float BackOvershoot(float s) => float.IsNaN(s) ? DefaultBackOvershoot : s;

    /// <summary>The elastic in curve with amplitude a and period p: a decaying sine that settles on the end.</summary>
    private static float InElastic(float t, float amplitude, float period)
    {
        if (t == 0f || t == 1f)
        {
            return t;
        }

        float p = float.IsNaN(period) || period <= 0f ? DefaultElasticPeriod : period;
        float a = float.IsNaN(amplitude) ? DefaultElasticAmplitude : amplitude;
        float s;
        if (a < 1f)
        {
            a = 1f;
            s = p / 4f;
        }
        else
        {
            s = p / TwoPi * MathF.Asin(1f / a);
        }

        float u = t - 1f;
        return -(a * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * TwoPi / p));
    }

    private static float OutBounce(float t)
    {
        const float n1 = 7.5625f;
        const float d1 = 2.75f;
        if (t < 1f / d1)
        {
            return n1 * t * t;
        }

        if (t < 2f / d1)
        {
            t -= 1.5f / d1;
            return n1 * t * t + 0.75f;
        }

        if (t < 2.5f / d1)
        {
            t -= 2.25f / d1;
            return n1 * t * t + 0.9375f;
        }

        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }

    /// <summary>
    /// A triangle wave that goes from start to end and back, <paramref name="count"/> legs in all (so an odd count
    /// ends on the end value and an even one back on the start). The in, out and in-out flashes feed it a quadratic
    /// time, so their flashes speed up, slow down, or both.
    /// </summary>
    private static float Flash(float t, float count)
    {
        int n = float.IsNaN(count) ? DefaultFlashCount : Math.Max(1, (int)MathF.Round(count));
        if (t >= 1f)
        {
            return (n & 1) == 1 ? 1f : 0f;
        }

        float x = t * n;
        int leg = (int)x;
        float u = x - leg;
        return (leg & 1) == 0 ? u : 1f - u;
    }
}
