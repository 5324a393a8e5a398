/*
 * Compares ScrollTween.Evaluate, which picks a curve by number, with the EaseCurve functions and
 * checks the kinds that have no match in the table.
 */
using Corvane.Runtimes.RecyclingList;
using Corvane.Runtimes.Tweening;

namespace Corvane.Runtimes.Tests.RecyclingList;

public sealed class ScrollTweenTests
{
    /// <summary>
    /// The numbers run in threes of In, Out and InOut for each curve family. Sine starts at 15, so
    /// InOutSine is 15 + 2 = 17.
    /// </summary>
    public static TheoryData<int, Ease> Kinds => new()
    {
        { 3, Ease.InQuad }, { 4, Ease.OutQuad }, { 5, Ease.InOutQuad },
        { 6, Ease.InCubic }, { 9, Ease.InQuart }, { 12, Ease.InQuint },
        { 15, Ease.InSine }, { 17, Ease.InOutSine }, { 18, Ease.InExpo }, { 21, Ease.InCirc },
        { 24, Ease.InBounce }, { 26, Ease.InOutBounce }, { 27, Ease.InBack }, { 30, Ease.InElastic },
        { 31, Ease.OutElastic }, { 32, Ease.InOutElastic },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Kinds_from_3_follow_the_tweening_curves_in_list_order(int kind, Ease ease)
    {
        // The samples lie on both sides of 0.5, so both halves of an InOut curve are compared.
        foreach (var t in new[] { 0.1f, 0.35f, 0.8f })
            Assert.Equal(EaseCurve.Evaluate(ease, t), ScrollTween.Evaluate(kind, t), 5);
    }

    [Fact]
    public void Immediate_is_there_at_once_linear_is_even_and_spring_overshoots_then_lands()
    {
        Assert.Equal(1f, ScrollTween.Evaluate(ScrollTween.Immediate, 0f));
        Assert.Equal(0.25f, ScrollTween.Evaluate(ScrollTween.Linear, 0.25f));
        // 101 samples at i / 100 include both ends, 0 and 1, exactly.
        var spring = Enumerable.Range(0, 101).Select(i => ScrollTween.Evaluate(ScrollTween.Spring, i / 100f)).ToArray();
        Assert.Equal(0f, spring[0], 5);
        Assert.Equal(1f, spring[^1], 5);
        Assert.True(spring.Max() > 1f);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(33)]
    public void A_kind_outside_0_to_32_is_refused(int kind)
        => Assert.Throws<ArgumentOutOfRangeException>(() => ScrollTween.Evaluate(kind, 0.5f));
}
