namespace Corvane.Runtimes.Tweening;

/// <summary>
/// The shape settings of the curves that take one: <see cref="Overshoot"/> for the back curves,
/// <see cref="Amplitude"/> and <see cref="Period"/> (0 for the curve's own) for the elastic ones, and
/// <see cref="Flashes"/>, the number of swings of the flash curves (odd counts end on the target, even
/// counts back at the start).
/// </summary>
public readonly record struct EaseParameters(float Overshoot, float Amplitude, float Period, int Flashes)
{
    public const float DefaultOvershoot = 1.70158f;
    public const int DefaultFlashes = 3;

    public static EaseParameters Default => new(DefaultOvershoot, 1f, 0f, DefaultFlashes);
}
