namespace Corvane.Runtimes.Tweening;

public static partial class EaseCurve
{
    // The flash curves swing between start and end in equal parts: up in even parts, down in odd ones,
    // each part shaped linear, in, out or in-out (quadratic).
    private static float FlashCurve(Ease ease, float t, int flashes)
    {
        var count = Math.Max(1, flashes);
        var scaled = t * count;
        var part = Math.Min((int)scaled, count - 1);
        var u = scaled - part;
        var shaped = ease switch
        {
            Ease.InFlash => In(u, 2),
            Ease.OutFlash => Out(u, 2),
            Ease.InOutFlash => InOut(u, 2),
            _ => u,
        };
        return part % 2 == 0 ? shaped : 1f - shaped;
    }
}
