using Corvane.Runtimes.Tweening;

namespace Corvane.Runtimes.RecyclingList;

/// <summary>
/// The animation kinds of list jumps: 0 immediate, 1 linear, 2 spring, then in, out and in-out of quad, cubic,
/// quart, quint, sine, expo, circ, bounce, back and elastic (3 to 32).
/// </summary>
public static class ScrollTween
{
    public const int Immediate = 0;
    public const int Linear = 1;
    public const int Spring = 2;
    public const int Last = 32;

    // The "in" curve of each family in kind order; "out" and "in-out" follow it in the tweening package.
    private static ReadOnlySpan<Ease> Families =>
    [
        Ease.InQuad, Ease.InCubic, Ease.InQuart, Ease.InQuint, Ease.InSine,
        Ease.InExpo, Ease.InCirc, Ease.InBounce, Ease.InBack, Ease.InElastic,
    ];

    public static bool IsKind(int kind) => kind is >= Immediate and <= Last;

    /// <summary>The travelled fraction after <paramref name="t"/> (0…1) of the animation.</summary>
    public static float Evaluate(int kind, float t)
    {
        if (!IsKind(kind))
            throw new ArgumentOutOfRangeException(nameof(kind), kind, "list jumps know the animation kinds 0 to 32");
        t = Math.Clamp(t, 0f, 1f);
        return kind switch
        {
            Immediate => 1f,
            Linear => t,
            Spring => SpringCurve(t),
            _ => EaseCurve.Evaluate(EaseOf(kind), t),
        };
    }

    private static Ease EaseOf(int kind)
    {
        var n = kind - 3;
        return Families[n / 3] + n % 3;
    }

    // Overshoots a little and settles, ending exactly at 1.
    private static float SpringCurve(float t)
        => (MathF.Sin(t * MathF.PI * (0.2f + 2.5f * t * t * t)) * MathF.Pow(1f - t, 2.2f) + t) * (1f + 1.2f * (1f - t));
}
