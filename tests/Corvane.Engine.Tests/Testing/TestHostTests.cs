/*
 * Tests the host that the other engine tests run on: its clock moves by equal steps, StepUntil
 * gives up at a frame limit, and disposing it resets the engine's static state for the next host.
 */
using Corvane.Engine.Loop;
using Corvane.Engine.Scenes;
using Corvane.Engine.Testing;

namespace Corvane.Engine.Tests.Testing;

public sealed class TestHostTests
{
    [Fact]
    public void StepsAStepClockAndFailsClearlyWhenAConditionIsNeverMet()
    {
        using var host = new TestHost();
        host.Step(30);
        Assert.Equal(30, host.Clock.FrameCount);
        // Thirty frames make one second. The comparison is to three decimals because adding up
        // float thirtieths is not exact.
        Assert.Equal(1f, host.Clock.Time, 3);

        // Returns the number of frames stepped: from 30 to 35 is 5.
        Assert.Equal(5, host.StepUntil(() => host.Clock.FrameCount == 35));
        // Logged before the timeout because the error text must also carry log lines.
        Log.Info("waiting");
        var error = Assert.Throws<TimeoutException>(() => host.StepUntil(() => false, maxFrames: 3));
        Assert.Contains("3 frames", error.Message);
        Assert.Contains("waiting", error.Message);
    }

    [Fact]
    public void DisposingResetsTheEngineForTheNextHost()
    {
        using (var first = new TestHost())
        {
            TagRegistry.Register("Walls");
            _ = new GameObject("leftover");
            SceneManager.Register(0, "s", () => "{\"objects\": []}");
            Application.Quit();
            Log.Enabled = false;
        }

        // Checked before the second host exists, so it is Dispose that has to clear Current.
        Assert.Null(EngineLoop.Current);
        using var second = new TestHost();
        Assert.Null(GameObject.Find("leftover"));
        Assert.False(TagRegistry.IsRegistered("Walls"));
        Assert.False(SceneManager.IsRegistered(0));
        Assert.False(Application.IsQuitting);
        Assert.True(Log.Enabled);
        Assert.Same(second.Loop, EngineLoop.Current);
    }
}
