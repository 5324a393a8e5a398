/*
 * Checks EaseCurve.Evaluate against tables of known values at the start, the middle, the end and
 * some points between. Further tests cover the unset curve, the shape settings and numbers that
 * name no curve. The Halfway table has two uses: it feeds the main theory, and it is itself
 * compared with the Ease enum, so a curve added without a row makes a test fail.
 */
using Corvane.Runtimes.Tweening;

namespace Corvane.Runtimes.Tests.Tweening;

public sealed class EaseCurveTests
{
    private const float Tolerance = 1e-4f;

    // Values of the easing equations halfway, worked out by hand from their definitions.
    public static TheoryData<Ease, float> Halfway => new()
    {
        { Ease.Linear, 0.5f },
        { Ease.InSine, 1f - MathF.Sqrt(0.5f) },
        { Ease.OutSine, MathF.Sqrt(0.5f) },
        { Ease.InOutSine, 0.5f },
        { Ease.InQuad, 0.25f },
        { Ease.OutQuad, 0.75f },
        { Ease.InOutQuad, 0.5f },
        { Ease.InCubic, 0.125f },
        { Ease.OutCubic, 0.875f },
        { Ease.InOutCubic, 0.5f },
        { Ease.InQuart, 0.0625f },
        { Ease.OutQuart, 0.9375f },
        { Ease.InOutQuart, 0.5f },
        { Ease.InQuint, 0.03125f },
        { Ease.OutQuint, 0.96875f },
        { Ease.InOutQuint, 0.5f },
        { Ease.InExpo, 0.03125f },
        { Ease.OutExpo, 0.96875f },
        { Ease.InOutExpo, 0.5f },
        { Ease.InCirc, 1f - MathF.Sqrt(0.75f) },
        { Ease.OutCirc, MathF.Sqrt(0.75f) },
        { Ease.InOutCirc, 0.5f },
        { Ease.InElastic, -0.015625f },
        { Ease.OutElastic, 1.015625f },
        { Ease.InOutElastic, 0.5f },
        { Ease.InBack, -0.0876975f },
        { Ease.OutBack, 1.0876975f },
        { Ease.InOutBack, 0.5f },
        { Ease.InBounce, 0.234375f },
        { Ease.OutBounce, 0.765625f },
        { Ease.InOutBounce, 0.5f },
        { Ease.Flash, 0.5f },
        { Ease.InFlash, 0.75f },
        { Ease.OutFlash, 0.25f },
        { Ease.InOutFlash, 0.5f },
    };

    /// <summary>
    /// Points off the middle, where in-out curves can be told apart: halfway they all give 0.5. For
    /// example, InOutQuad at 0.25 is 2 × 0.25² = 0.125, and InOutCubic at 0.75 is 1 − 4 × 0.25³ =
    /// 0.9375.
    /// </summary>
    public static TheoryData<Ease, float, float> QuarterPoints => new()
    {
        { Ease.InQuad, 0.25f, 0.0625f },
        { Ease.OutQuad, 0.25f, 0.4375f },
        { Ease.InOutQuad, 0.25f, 0.125f },
        { Ease.InOutCubic, 0.75f, 0.9375f },
        { Ease.InOutSine, 0.25f, (1f - MathF.Sqrt(0.5f)) / 2f },
        { Ease.OutBounce, 0.25f, 7.5625f * 0.0625f },
        { Ease.InOutExpo, 0.25f, 0.015625f },
        // Three flashes: up over the first third, down over the second, up over the last.
        { Ease.Flash, 1f / 6f, 0.5f },
        { Ease.InFlash, 1f / 6f, 0.25f },
        { Ease.OutFlash, 1f / 6f, 0.75f },
        { Ease.Flash, 5f / 6f, 0.5f },
    };

    /// <summary>
    /// Runs once per row. Values between the ends may leave the range 0 to 1, as InBack does with
    /// about −0.088 halfway, so only the ends are held to 0 and 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Halfway))]
    public void Every_curve_runs_from_0_to_1_through_its_known_halfway_value(Ease ease, float half)
    {
        Assert.Equal(0f, EaseCurve.Evaluate(ease, 0f), Tolerance);
        Assert.Equal(half, EaseCurve.Evaluate(ease, 0.5f), Tolerance);
        Assert.Equal(1f, EaseCurve.Evaluate(ease, 1f), Tolerance);
    }

    [Theory]
    [MemberData(nameof(QuarterPoints))]
    public void Curves_pass_their_known_values_off_the_middle(Ease ease, float t, float expected)
        => Assert.Equal(expected, EaseCurve.Evaluate(ease, t), Tolerance);

    [Fact]
    public void The_table_covers_every_named_curve()
    {
        // The first item of a row is its curve. Comparing sets ignores the order of the rows, and
        // Unset is left out because it has no shape of its own.
        var covered = Halfway.Select(row => (Ease)row[0]).ToHashSet();
        Assert.Equal(Enum.GetValues<Ease>().Where(e => e != Ease.Unset).ToHashSet(), covered);
    }

    [Fact]
    public void Unset_is_the_default_curve()
    {
        // Steps of 0.125 are exact in binary, so the loop reaches 1 and takes nine samples. No
        // tolerance is given: Unset must yield exactly the default curve's values.
        for (var t = 0f; t <= 1f; t += 0.125f)
            Assert.Equal(EaseCurve.Evaluate(EaseCurve.DefaultEase, t), EaseCurve.Evaluate(Ease.Unset, t));
        Assert.NotEqual(Ease.Linear, EaseCurve.DefaultEase);
    }

    [Fact]
    public void Shape_settings_change_the_back_elastic_and_flash_curves()
    {
        var plain = EaseParameters.Default;
        // A larger overshoot dips further below zero: with 3, 0.5² × (4 × 0.5 − 3) = −0.25,
        // against about −0.088 by default.
        Assert.True(EaseCurve.Evaluate(Ease.InBack, 0.5f, plain with { Overshoot = 3f }) < EaseCurve.Evaluate(Ease.InBack, 0.5f));
        // With a tolerance, NotEqual demands a difference larger than it, so rounding alone can't
        // pass.
        Assert.NotEqual(EaseCurve.Evaluate(Ease.OutElastic, 0.3f), EaseCurve.Evaluate(Ease.OutElastic, 0.3f, plain with { Amplitude = 2f, Period = 0.5f }), Tolerance);
        // An even number of flashes ends back at the start.
        Assert.Equal(0f, EaseCurve.Evaluate(Ease.Flash, 1f, plain with { Flashes = 2 }), Tolerance);
        // Two flashes go up over the first half and down over the second, so the middle is the
        // peak.
        Assert.Equal(1f, EaseCurve.Evaluate(Ease.Flash, 0.5f, plain with { Flashes = 2 }), Tolerance);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(32, true)]
    [InlineData(35, true)]
    [InlineData(36, false)]
    [InlineData(-1, false)]
    public void A_kind_number_names_a_curve_only_within_the_table(int kind, bool known)
    {
        // The rows sit on both sides of each limit: 0 and 35 are accepted, −1 and 36 refused. The
        // resulting curve is compared only on success.
        Assert.Equal(known, EaseCurve.TryFromKind(kind, out var ease));
        if (known)
            Assert.Equal(kind, (int)ease);
    }

    [Fact]
    public void A_number_outside_the_table_fails_with_its_range()
    {
        // C# doesn't check a cast to an enum, so 40 gets as far as Evaluate, which must refuse it.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => EaseCurve.Evaluate((Ease)40, 0.5f));
        Assert.Contains("0 to 35", error.Message);
    }
}
