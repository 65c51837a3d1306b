/*
 * Turns a position in a pass into an eased fraction, with the formula picked by an enum value.
 * Tweens that use a getter and setter scale the distance from start to end by this fraction, so a
 * result outside 0..1 carries the value past an end. No state is kept between calls.
 */
using Kalder.Engine.Core;

namespace Kalder.Engine.Animation;

public enum Ease
{
    Linear,
    /// <summary>3t² − 2t³, flat at both ends.</summary>
    Smooth,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InSine, OutSine, InOutSine,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic,
    OutBounce,
}

/// <summary>Easing functions: each maps 0 to 0 and 1 to 1 (the back and elastic kinds overshoot between).</summary>
public static class Easing
{
    private const float BACK = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        // NaN yields 0, the start of the curve; other input is clamped, so the formulas below only
        // handle 0..1.
        if (float.IsNaN(t)) return 0f;
        t = Mathf.Clamp01(t);
        switch (ease)
        {
            case Ease.Smooth: return t * t * (3f - 2f * t);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - 4f * (1f - t) * (1f - t) * (1f - t);
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return 0.5f - 0.5f * MathF.Cos(t * MathF.PI);
            // Stays below 0 until t passes BACK / (BACK + 1), about 0.63; t = 0.5 gives roughly
            // -0.088.
            case Ease.InBack: return t * t * ((BACK + 1f) * t - BACK);
            case Ease.OutBack: { float u = t - 1f; return 1f + u * u * ((BACK + 1f) * u + BACK); }
            case Ease.InOutBack:
            {
                const float c = BACK * 1.525f;
                return t < 0.5f
                    ? (2f * t) * (2f * t) * ((c + 1f) * 2f * t - c) / 2f
                    : ((2f * t - 2f) * (2f * t - 2f) * ((c + 1f) * (2f * t - 2f) + c) + 2f) / 2f;
            }
            case Ease.InElastic:
                // At t = 0 the formula would give about -0.0005, so the ends are returned exactly.
                if (t <= 0f || t >= 1f) return t;
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * (2f * MathF.PI / 3f));
            case Ease.OutElastic:
                if (t <= 0f || t >= 1f) return t;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * (2f * MathF.PI / 3f)) + 1f;
            case Ease.OutBounce: return Bounce(t);
            // Linear lands here, as does a value outside the enum.
            default: return t;
        }
    }

    private static float Bounce(float t)
    {
        // n is d squared, so the first arc reaches 1 at t = 1 / d. Each later arc dips to its
        // added constant and climbs back to 1: the second is 0.75 at 1.5 / d and 0.25 + 0.75 at 2
        // / d.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
