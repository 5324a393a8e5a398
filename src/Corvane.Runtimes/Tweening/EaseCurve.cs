/*
 * Maps an Ease and an elapsed fraction to a travelled fraction without keeping state. Evaluate is
 * the way in: it clamps the fraction once, then picks a formula, so the private helpers can rely
 * on 0…1. Power, exponential, back and bounce helpers stand here, while the elastic and flash ones
 * are in the class's other parts. Tween.Advance calls it on each step and hands the result to
 * Apply.
 */
namespace Corvane.Runtimes.Tweening;

/// <summary>
/// The easing equations: each maps the elapsed fraction 0…1 to the travelled fraction, 0 at the start and
/// 1 at the end (the back and elastic curves pass beyond both on the way).
/// </summary>
public static partial class EaseCurve
{
    /// <summary>The curve <see cref="Ease.Unset"/> stands for.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>The curve with the given number, or false when no curve has it.</summary>
    public static bool TryFromKind(int kind, out Ease ease)
    {
        // The out value is set even when the result is false, so callers must check the result
        // before using it.
        ease = (Ease)kind;
        // A plain range test, which relies on the curves being numbered without gaps from Unset to
        // InOutFlash.
        return kind is >= (int)Ease.Unset and <= (int)Ease.InOutFlash;
    }

    public static float Evaluate(Ease ease, float t) => Evaluate(ease, t, EaseParameters.Default);

    /// <summary>The travelled fraction at <paramref name="t"/>, which is clamped to 0…1.</summary>
    public static float Evaluate(Ease ease, float t, EaseParameters parameters)
    {
        t = Math.Clamp(t, 0f, 1f);
        // Unset calls back in with DefaultEase, which must therefore never be Unset itself. A
        // number without a curve throws.
        return ease switch
        {
            Ease.Unset => Evaluate(DefaultEase, t, parameters),
            Ease.Linear => t,
            Ease.InSine => 1f - MathF.Cos(t * HalfPi),
            Ease.OutSine => MathF.Sin(t * HalfPi),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
            Ease.InQuad => In(t, 2),
            Ease.OutQuad => Out(t, 2),
            Ease.InOutQuad => InOut(t, 2),
            Ease.InCubic => In(t, 3),
            Ease.OutCubic => Out(t, 3),
            Ease.InOutCubic => InOut(t, 3),
            Ease.InQuart => In(t, 4),
            Ease.OutQuart => Out(t, 4),
            Ease.InOutQuart => InOut(t, 4),
            Ease.InQuint => In(t, 5),
            Ease.OutQuint => Out(t, 5),
            Ease.InOutQuint => InOut(t, 5),
            Ease.InExpo => t == 0f ? 0f : MathF.Pow(2f, 10f * t - 10f),
            Ease.OutExpo => t == 1f ? 1f : 1f - MathF.Pow(2f, -10f * t),
            Ease.InOutExpo => InOutExpo(t),
            Ease.InCirc => 1f - MathF.Sqrt(1f - t * t),
            Ease.OutCirc => MathF.Sqrt(1f - (t - 1f) * (t - 1f)),
            Ease.InOutCirc => t < 0.5f
                ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                : (MathF.Sqrt(1f - (2f - 2f * t) * (2f - 2f * t)) + 1f) / 2f,
            Ease.InElastic => InElastic(t, parameters.Amplitude, parameters.Period),
            Ease.OutElastic => OutElastic(t, parameters.Amplitude, parameters.Period),
            Ease.InOutElastic => InOutElastic(t, parameters.Amplitude, parameters.Period),
            Ease.InBack => InBack(t, parameters.Overshoot),
            Ease.OutBack => 1f - InBack(1f - t, parameters.Overshoot),
            Ease.InOutBack => InOutBack(t, parameters.Overshoot * 1.525f),
            Ease.InBounce => 1f - OutBounce(1f - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f,
            Ease.Flash or Ease.InFlash or Ease.OutFlash or Ease.InOutFlash => FlashCurve(ease, t, parameters.Flashes),
            _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "no easing curve has this number (0 to 35)"),
        };
    }

    private static float In(float t, int power) => MathF.Pow(t, power);

    /// <summary>
    /// In turned about the middle: Out(t) = 1 - In(1 - t).
    /// </summary>
    private static float Out(float t, int power) => 1f - MathF.Pow(1f - t, power);

    /// <summary>
    /// The factor 2^(power - 1) makes the first half end at 0.5, where the second begins. For power
    /// 2, t = 0.25 gives 0.125 and t = 0.75 gives 0.875.
    /// </summary>
    private static float InOut(float t, int power)
        => t < 0.5f ? MathF.Pow(2f, power - 1) * MathF.Pow(t, power) : 1f - MathF.Pow(2f - 2f * t, power) / 2f;

    private static float InOutExpo(float t)
    {
        // Without this, t = 0 would give 2^-10 / 2, about 0.0005, instead of 0.
        if (t is 0f or 1f)
            return t;
        return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
    }

    /// <summary>
    /// Negative while t is below overshoot / (overshoot + 1). The default overshoot dips to about
    /// -0.1 near t = 0.42; an overshoot of 0 leaves plain t cubed.
    /// </summary>
    private static float InBack(float t, float overshoot) => t * t * ((overshoot + 1f) * t - overshoot);

    private static float InOutBack(float t, float overshoot)
    {
        var u = 2f * t;
        if (u < 1f)
            return u * u * ((overshoot + 1f) * u - overshoot) / 2f;
        // Shifts u to -1…0 for the mirrored half, which starts at 0.5 and ends at 1.
        u -= 2f;
        return (u * u * ((overshoot + 1f) * u + overshoot) + 2f) / 2f;
    }

    private static float OutBounce(float t)
    {
        // n is d squared, so the first arc, n * t * t, reaches exactly 1 at t = 1 / d. Changing
        // one constant alone would break the joins between arcs.
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
            return n * t * t;
        if (t < 2f / d)
            return Bounce(t - 1.5f / d, 0.75f);
        if (t < 2.5f / d)
            return Bounce(t - 2.25f / d, 0.9375f);
        return Bounce(t - 2.625f / d, 0.984375f);

        // An arc centred on u = 0, where it is lowest, at floor. The second arc reaches 0.5 / d to
        // either side, which adds 0.25 to 0.75 and meets its neighbours at 1.
        static float Bounce(float u, float floor) => n * u * u + floor;
    }
}
