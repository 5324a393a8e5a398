/*
 * Drives FrameClock by hand through BeginFrame, mostly with a fixed step, to check its times, its
 * limits and its first real frame.
 */
namespace Corvane.Engine.Tests.Time;

public sealed class FrameClockTests
{
    [Fact]
    public void SteppedClockAdvancesScaledAndUnscaledTime()
    {
        var clock = FrameClock.Stepped(0.1f);
        clock.BeginFrame();
        clock.TimeScale = 0f;
        clock.BeginFrame();
        clock.TimeScale = 2f;
        clock.BeginFrame();

        Assert.Equal(3, clock.FrameCount);
        // A changed scale takes effect at the next BeginFrame, so the last frame gives 0.1 × 2.
        Assert.Equal(0.2f, clock.DeltaTime, 5);
        Assert.Equal(0.1f, clock.UnscaledDeltaTime, 5);
        // The scales 1, 0 and 2 add up to 0.1 + 0 + 0.2, which happens to equal the unscaled sum
        // of three steps.
        Assert.Equal(0.3f, clock.Time, 5);
        Assert.Equal(0.3f, clock.UnscaledTime, 5);
        Assert.Equal(0.3f, clock.RealtimeSinceStartup, 5);
    }

    [Fact]
    public void LongFramesAreClampedAndBadSettingsRefused()
    {
        var clock = FrameClock.Stepped(2f);
        clock.BeginFrame();
        // The step of two seconds exceeds the maximum, which caps the frame's delta.
        Assert.Equal(clock.MaximumDeltaTime, clock.DeltaTime);

        Assert.Throws<ArgumentOutOfRangeException>(() => FrameClock.Stepped(0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.TimeScale = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.FixedDeltaTime = 0f);
    }

    [Fact]
    public void RealClockStartsWithAnEmptyFrame()
    {
        var clock = FrameClock.Real();
        clock.BeginFrame();
        Assert.False(clock.IsStepped);
        Assert.Equal(0f, clock.DeltaTime);
        Assert.Equal(1, clock.FrameCount);
    }
}
