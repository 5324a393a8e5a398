/*
 * Checks how UIEffectPacker packs two, three or four values into the 24 low bits of a whole number
 * held in a float, which represents integers up to 16777215 exactly. Each value is clamped to
 * 0..1, scaled to its largest step and truncated, with the first value in the lowest bits.
 */
using System.Numerics;

namespace Corvane.Tests.UI.Effects;

public sealed class UIEffectPackerTests
{
    /// <summary>
    /// 0.5 x 4095 = 2047.5 becomes 2047; 3 and -2 clamp to 1 and 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 16777215f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.5f, 0f, 2047f)]
    [InlineData(0f, 1f, 4095f * 4096f)]
    [InlineData(3f, -2f, 4095f)]
    public void Two_values_take_twelve_bits_each(float x, float y, float packed) => Assert.Equal(packed, UIEffectPacker.ToFloat(x, y));

    [Theory]
    [InlineData(0.5f, 0f, 0f, 127f)]
    [InlineData(1f, 1f, 1f, 16777215f)]
    [InlineData(0f, 0f, 1f, 255f * 65536f)]
    [InlineData(-1f, 0.5f, 2f, 127f * 256f + 255f * 65536f)]
    public void Three_values_take_eight_bits_each(float x, float y, float z, float packed) => Assert.Equal(packed, UIEffectPacker.ToFloat(x, y, z));

    /// <summary>
    /// Here -1 and 2 clamp to 0 and 1, giving 63 x 64 = 4032, and NaN packs as 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, 2f, 0f, 0f, 4032f)]
    [InlineData(1f, 1f, 1f, 1f, 16777215f)]
    [InlineData(0f, 0f, 0f, 1f, 63f * 262144f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 31f + 31f * 64f + 31f * 4096f + 31f * 262144f)]
    [InlineData(float.NaN, 0f, 0f, 0f, 0f)]
    public void Four_values_take_six_bits_each_given_apart_or_as_a_vector(float x, float y, float z, float w, float packed)
    {
        Assert.Equal(packed, UIEffectPacker.ToFloat(x, y, z, w));
        Assert.Equal(packed, UIEffectPacker.ToFloat(new Vector4(x, y, z, w)));
    }
}
