using Corvane.Engine.Testing;

namespace Corvane.Runtimes.Tests.Support;

/// <summary>Waits on real sockets: frames are stepped with short sleeps in between, under a generous limit.</summary>
internal static class RealTime
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(15);

    /// <summary>Steps frames until <paramref name="condition"/> holds.</summary>
    public static void StepUntil(this TestHost host, Func<bool> condition, TimeSpan? limit = null)
    {
        var deadline = DateTime.UtcNow + (limit ?? Limit);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException("condition not reached in real time; last log lines: " + string.Join(" / ", host.Logs.TakeLast(5)));
            host.Step();
            Thread.Sleep(5);
        }
    }

    /// <summary>Waits without stepping a frame, so nothing is delivered meanwhile.</summary>
    public static void WaitWithoutFrames(Func<bool> condition, TimeSpan? limit = null)
    {
        if (!SpinWait.SpinUntil(condition, limit ?? Limit))
            throw new TimeoutException("condition not reached in real time");
    }
}
