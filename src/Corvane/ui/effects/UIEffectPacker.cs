using System.Numerics;

namespace Corvane;

/// <summary>
/// Packs normalised values (each clamped to 0..1) into one float, for shaders that read several small
/// parameters from a single vertex channel: 6 bits each for four values, 8 for three, 12 for two. Every
/// result is a whole number below 2^24, so a float holds it exactly.
/// </summary>
public static class UIEffectPacker
{
    public static float ToFloat(float x, float y, float z, float w)
        => Bits(x, 63) + Bits(y, 63) * 64 + Bits(z, 63) * 4096 + Bits(w, 63) * 262144;

    public static float ToFloat(Vector4 factor) => ToFloat(factor.X, factor.Y, factor.Z, factor.W);

    public static float ToFloat(float x, float y, float z) => Bits(x, 255) + Bits(y, 255) * 256 + Bits(z, 255) * 65536;

    public static float ToFloat(float x, float y) => Bits(x, 4095) + Bits(y, 4095) * 4096;

    private static int Bits(float value, int max)
    {
        var unit = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        return (int)MathF.Floor(unit * max);
    }
}
