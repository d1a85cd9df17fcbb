namespace Overtake.Engine.Tweening;

/// <summary>How a tween's progress (0..1 in time) maps to its value (0..1, possibly beyond for back and elastic).</summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
    /// <summary>Blinks back and forth a number of times (the overshoot parameter) while moving linearly.</summary>
    Flash, InFlash, OutFlash, InOutFlash,
}

/// <summary>The easing curves. Overshoot drives the back eases and the number of flashes; amplitude and period shape the elastic ones.</summary>
public static class Easing
{
    /// <summary>The back eases' usual overshoot (about 10 % beyond the end).</summary>
    public const float DefaultOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot, float period = 0f)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        const float halfPi = MathF.PI / 2f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * halfPi);
            case Ease.OutSine: return MathF.Sin(t * halfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - 4f * Pow(1f - t, 3);
            case Ease.InQuart: return Pow(t, 4);
            case Ease.OutQuart: return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart: return t < 0.5f ? 8f * Pow(t, 4) : 1f - 8f * Pow(1f - t, 4);
            case Ease.InQuint: return Pow(t, 5);
            case Ease.OutQuint: return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint: return t < 0.5f ? 16f * Pow(t, 5) : 1f - 16f * Pow(1f - t, 5);
            case Ease.InExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo: return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f ? 0.5f * (1f - MathF.Sqrt(1f - 4f * t * t)) : 0.5f * (MathF.Sqrt(1f - (2f * t - 2f) * (2f * t - 2f)) + 1f);
            case Ease.InBack: return t * t * ((overshoot + 1f) * t - overshoot);
            case Ease.OutBack: { float u = t - 1f; return u * u * ((overshoot + 1f) * u + overshoot) + 1f; }
            case Ease.InOutBack:
            {
                float s = overshoot * 1.525f;
                if (t < 0.5f) { float u = 2f * t; return 0.5f * (u * u * ((s + 1f) * u - s)); }
                float v = 2f * t - 2f;
                return 0.5f * (v * v * ((s + 1f) * v + s) + 2f);
            }
            case Ease.InElastic: return 1f - OutElasticCurve(1f - t, overshoot, period);
            case Ease.OutElastic: return OutElasticCurve(t, overshoot, period);
            case Ease.InOutElastic:
                return t < 0.5f ? 0.5f * (1f - OutElasticCurve(1f - 2f * t, overshoot, period)) : 0.5f * (1f + OutElasticCurve(2f * t - 1f, overshoot, period));
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? 0.5f * (1f - OutBounce(1f - 2f * t)) : 0.5f * (1f + OutBounce(2f * t - 1f));
            case Ease.Flash: return FlashCurve(t, t, overshoot, period);
            case Ease.InFlash: return FlashCurve(t, t * t, overshoot, period);
            case Ease.OutFlash: return FlashCurve(t, 1f - (1f - t) * (1f - t), overshoot, period);
            case Ease.InOutFlash: return FlashCurve(t, t * t * (3f - 2f * t), overshoot, period);
            default: return t;
        }
    }

    static float Pow(float x, int n)
    {
        float r = x;
        for (int i = 1; i < n; i++) r *= x;
        return r;
    }

    // A decaying sine settling on 1. The amplitude (below 1 is raised to 1) scales the first swing; the period is in units of the duration.
    static float OutElasticCurve(float t, float amplitude, float period)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        float p = period > 0f ? period : 0.3f;
        float a = amplitude >= 1f && amplitude != DefaultOvershoot ? amplitude : 1f;
        float s = a <= 1f ? p / 4f : p / (2f * MathF.PI) * MathF.Asin(1f / a);
        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * (2f * MathF.PI) / p) + 1f;
    }

    static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    // The base curve with a triangle wave laid over it: the value swings back towards the start and returns,
    // as many times as there are flashes; the period (when positive) makes later swings smaller.
    static float FlashCurve(float t, float baseValue, float flashes, float period)
    {
        int n = Math.Max(1, (int)MathF.Round(flashes == DefaultOvershoot ? 1f : flashes));
        float phase = t * n;
        float frac = phase - MathF.Floor(phase);
        float wave = frac < 0.5f ? frac * 2f : (1f - frac) * 2f;
        float envelope = period > 0f ? MathF.Pow(1f - t, period) : 1f;
        return baseValue - wave * MathF.Min(baseValue, 1f - baseValue) * envelope;
    }
}
