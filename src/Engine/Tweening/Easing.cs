/*
 * Turns linear tween progress into eased progress, with one formula per Ease and no stored state.
 * Evaluate settles the two ends first, then picks the formula. The elastic and bounce families
 * each rest on one Out helper: In plays it reversed, and InOut joins a reversed half and a forward
 * half at t = 0.5.
 */
namespace MakeoverRun.Engine.Tweening;

/// <summary>The easing curves: progress t in 0..1 to eased progress (0 at 0, 1 at 1; back and elastic overshoot between).</summary>
public static class Easing
{
    /// <summary>Overshoot of the back eases.</summary>
    public const float BackOvershoot = 1.70158f;

    /// <summary>Amplitude of the elastic eases (1: no extra stretch).</summary>
    public const float ElasticAmplitude = 1f;

    /// <summary>Period of the elastic eases, as a fraction of the tween's duration.</summary>
    public const float ElasticPeriod = 0.3f;

    public static float Evaluate(Ease ease, float t)
    {
        // These two exits clamp the input and make the ends exact. Without them InExpo would give
        // 2^-10, about 0.001, at t = 0, and the circular eases could take the root of a negative
        // number.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            // The second half mirrors the first about (0.5, 0.5): t = 0.25 gives 0.0625 and t =
            // 0.75 gives 0.9375.
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - 4f * Cube(1f - t);
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: { float u = 1f - t; return 1f - u * u * u * u; }
            case Ease.InOutQuart: return t < 0.5f ? 8f * t * t * t * t : 1f - 8f * Cube(1f - t) * (1f - t);
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: { float u = 1f - t; return 1f - u * u * u * u * u; }
            case Ease.InOutQuint: return t < 0.5f ? 16f * t * t * t * t * t : 1f - 16f * Cube(1f - t) * (1f - t) * (1f - t);
            case Ease.InExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo: return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (1f - t) * (1f - t));
            case Ease.InOutCirc:
                return t < 0.5f ? 0.5f * (1f - MathF.Sqrt(1f - 4f * t * t)) : 0.5f * (MathF.Sqrt(1f - Sq(-2f * t + 2f)) + 1f);
            // Below 0 until t reaches BackOvershoot / (BackOvershoot + 1), about 0.63, so the
            // tween first backs away from its start.
            case Ease.InBack: return t * t * ((BackOvershoot + 1f) * t - BackOvershoot);
            case Ease.OutBack: { float u = t - 1f; return u * u * ((BackOvershoot + 1f) * u + BackOvershoot) + 1f; }
            case Ease.InOutBack:
                {
                    // Each half is drawn at half height, so the overshoot constant is enlarged
                    // here. Both branches still give 0.5 at t = 0.5, whatever s is.
                    const float s = BackOvershoot * 1.525f;
                    return t < 0.5f
                        ? 0.5f * (4f * t * t * ((s + 1f) * 2f * t - s))
                        : 0.5f * (Sq(2f * t - 2f) * ((s + 1f) * (2f * t - 2f) + s) + 2f);
                }
            // Reversing in time and value turns an Out curve into its In curve.
            case Ease.InElastic: return 1f - OutElastic(1f - t);
            case Ease.OutElastic: return OutElastic(t);
            case Ease.InOutElastic: return t < 0.5f ? 0.5f * (1f - OutElastic(1f - 2f * t)) : 0.5f * (1f + OutElastic(2f * t - 1f));
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? 0.5f * (1f - OutBounce(1f - 2f * t)) : 0.5f * (1f + OutBounce(2f * t - 1f));
            // Unset and undefined values ease like OutQuad.
            default: return t * (2f - t);
        }
    }

    private static float Sq(float x) => x * x;
    private static float Cube(float x) => x * x * x;

    // A decaying sine: overshoots past 1, then settles.
    private static float OutElastic(float t)
    {
        const float p = ElasticPeriod;
        const float s = p / 4f; // with amplitude 1 the phase shift is a quarter period
        // At t = 0 the sine is -1, so the result is 0; it first reaches 1 at t = s, which is
        // 0.075. At t = 1 a small remainder is left, which Evaluate's early exit hides.
        return ElasticAmplitude * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * (2f * MathF.PI) / p) + 1f;
    }

    private static float OutBounce(float t)
    {
        // n is d squared, so the first parabola reaches exactly 1 at t = 1/d. Changing one without
        // the other would make the curve jump between arcs.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        // Each later arc moves t to its own lowest point and adds that point's height. Here the
        // arc's edges lie 0.5/d from the centre, giving 0.25 + 0.75 = 1, so it meets its
        // neighbours.
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
