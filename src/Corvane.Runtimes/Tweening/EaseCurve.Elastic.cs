/*
 * Computes the elastic easing curves as a sine wave whose swing grows or fades by powers of two.
 * Evaluate passes in the clamped fraction with the caller's amplitude and period, and ElasticShape
 * turns these into usable wave settings.
 */
namespace Corvane.Runtimes.Tweening;

public static partial class EaseCurve
{
    private const float ElasticPeriod = 0.3f;
    private const float InOutElasticPeriod = 0.45f;

    private static float InElastic(float t, float amplitude, float period)
    {
        // The formula only comes near the ends: with the default shape it gives about -0.0005 at
        // 0, so both ends are returned exactly.
        if (t is 0f or 1f)
            return t;
        var (a, p, s) = ElasticShape(amplitude, period, ElasticPeriod);
        var u = t - 1f;
        return -(a * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * TwoPi / p));
    }

    private static float OutElastic(float t, float amplitude, float period)
    {
        if (t is 0f or 1f)
            return t;
        var (a, p, s) = ElasticShape(amplitude, period, ElasticPeriod);
        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * TwoPi / p) + 1f;
    }

    private static float InOutElastic(float t, float amplitude, float period)
    {
        if (t is 0f or 1f)
            return t;
        var (a, p, s) = ElasticShape(amplitude, period, InOutElasticPeriod);
        // u runs from -1 to 1. At u = 0 the wave is -1/a, so both branches give 0.5 and the halves
        // join.
        var u = 2f * t - 1f;
        var wave = MathF.Sin((u - s) * TwoPi / p);
        return u < 0f
            ? -0.5f * a * MathF.Pow(2f, 10f * u) * wave
            : 0.5f * a * MathF.Pow(2f, -10f * u) * wave + 1f;
    }

    // An amplitude below 1 cannot reach the end value, so it is raised to 1; the phase shift makes the wave
    // cross the end value where the curve must.
    private static (float Amplitude, float Period, float Shift) ElasticShape(float amplitude, float period, float ownPeriod)
    {
        var p = period > 0f ? period : ownPeriod;
        if (amplitude <= 1f)
            return (1f, p, p / 4f);
        // Solves a * sin(s * 2π / p) = 1 for s: amplitude 2 gives a twelfth of the period,
        // amplitude 1 the quarter used above.
        return (amplitude, p, p / TwoPi * MathF.Asin(1f / amplitude));
    }
}
