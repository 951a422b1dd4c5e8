namespace Vokar.Engine.Tweening;

/// <summary>
/// The easing curves: each maps a time fraction t in 0..1 to a progress fraction that is exactly 0 at
/// t = 0 and exactly 1 at t = 1 (back and elastic curves leave 0..1 in between). Pure functions.
/// </summary>
/// <remarks>
/// Parameters: back curves take the overshoot (default 1.70158, about 10% past the end); elastic curves
/// take the amplitude (at least 1, default 1) and the period (default 0.3, 0.45 for in-out); flash
/// curves take the number of flashes as the overshoot (rounded, at least 1, default 2) and a decay
/// as the period (-1..1, default 0). A flash curve swings 0 → 1 → 0 → … → 1 in 2n − 1 sine half-waves;
/// <see cref="Ease.Flash"/> swings fully all the way, <see cref="Ease.InFlash"/> flickers at the start and
/// settles towards a straight line, <see cref="Ease.OutFlash"/> starts straight and flickers at the end,
/// <see cref="Ease.InOutFlash"/> flickers at both ends. A positive decay fades the flicker towards the
/// end, a negative one towards the start.
/// </remarks>
public static class EaseFunctions
{
    public const float DefaultOvershoot = 1.70158f;
    public const float DefaultElasticAmplitude = 1f;
    public const float DefaultElasticPeriod = 0.3f;
    public const float DefaultElasticInOutPeriod = 0.45f;
    public const int DefaultFlashCount = 2;

    /// <summary>Progress at time fraction t for an ease; <see cref="Ease.Unset"/> evaluates as out-quad.</summary>
    public static float Evaluate(Ease ease, float t, float? overshootOrAmplitude = null, float? period = null)
    {
        if (!(t > 0f)) return 0f; // also catches NaN
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.Unset:
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return InOutPower(t, 2);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return OutPower(t, 3);
            case Ease.InOutCubic: return InOutPower(t, 3);
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: return OutPower(t, 4);
            case Ease.InOutQuart: return InOutPower(t, 4);
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: return OutPower(t, 5);
            case Ease.InOutQuint: return InOutPower(t, 5);
            case Ease.InExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? 0.5f * (1f - MathF.Sqrt(1f - 4f * t * t))
                    : 0.5f * (MathF.Sqrt(1f - (2f * t - 2f) * (2f * t - 2f)) + 1f);
            case Ease.InElastic:
                return InElastic(t, overshootOrAmplitude ?? DefaultElasticAmplitude, period ?? DefaultElasticPeriod);
            case Ease.OutElastic:
                return 1f - InElastic(1f - t, overshootOrAmplitude ?? DefaultElasticAmplitude, period ?? DefaultElasticPeriod);
            case Ease.InOutElastic:
            {
                var a = overshootOrAmplitude ?? DefaultElasticAmplitude;
                var p = period ?? DefaultElasticInOutPeriod;
                return t < 0.5f ? 0.5f * InElastic(2f * t, a, p) : 1f - 0.5f * InElastic(2f - 2f * t, a, p);
            }
            case Ease.InBack: return InBack(t, overshootOrAmplitude ?? DefaultOvershoot);
            case Ease.OutBack: return 1f - InBack(1f - t, overshootOrAmplitude ?? DefaultOvershoot);
            case Ease.InOutBack:
            {
                // The usual 1.525 widening keeps the in-out overshoot about as large as the one-sided curves'.
                var s = (overshootOrAmplitude ?? DefaultOvershoot) * 1.525f;
                return t < 0.5f ? 0.5f * InBack(2f * t, s) : 1f - 0.5f * InBack(2f - 2f * t, s);
            }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? 0.5f * (1f - OutBounce(1f - 2f * t)) : 0.5f * (1f + OutBounce(2f * t - 1f));
            case Ease.Flash:
            case Ease.InFlash:
            case Ease.OutFlash:
            case Ease.InOutFlash:
                return FlashCurve(ease, t, overshootOrAmplitude, period ?? 0f);
            default:
                return t;
        }
    }

    private static float OutPower(float t, int power)
    {
        var u = 1f - t;
        return 1f - IntPow(u, power);
    }

    private static float InOutPower(float t, int power)
    {
        if (t < 0.5f) return 0.5f * IntPow(2f * t, power);
        return 1f - 0.5f * IntPow(2f - 2f * t, power);
    }

    private static float IntPow(float x, int power)
    {
        var r = x;
        for (var i = 1; i < power; i++) r *= x;
        return r;
    }

    private static float InBack(float t, float s) => t * t * ((s + 1f) * t - s);

    private static float InElastic(float t, float amplitude, float period)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        if (period <= 0f) period = DefaultElasticPeriod;
        float shift;
        if (amplitude < 1f)
        {
            amplitude = 1f;
            shift = period / 4f;
        }
        else
        {
            shift = period / (2f * MathF.PI) * MathF.Asin(1f / amplitude);
        }
        var u = t - 1f;
        return -(amplitude * MathF.Pow(2f, 10f * u) * MathF.Sin((u - shift) * (2f * MathF.PI) / period));
    }

    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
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

    private static float FlashCurve(Ease ease, float t, float? count, float decay)
    {
        var flashes = Math.Max(1, (int)MathF.Round(count ?? DefaultFlashCount));
        var halfWaves = 2 * flashes - 1;
        var wave = 0.5f * (1f - MathF.Cos(MathF.PI * halfWaves * t));
        var depth = ease switch
        {
            Ease.InFlash => 1f - t,
            Ease.OutFlash => t,
            Ease.InOutFlash => MathF.Abs(1f - 2f * t),
            _ => 1f,
        };
        decay = Math.Clamp(decay, -1f, 1f);
        depth *= decay >= 0f ? 1f - decay * t : 1f + decay * (1f - t);
        // Blend from straight progress (depth 0) to the full flicker (depth 1).
        return t + (wave - t) * depth;
    }
}
