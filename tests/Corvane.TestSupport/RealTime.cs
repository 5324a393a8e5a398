using System.Diagnostics;
using Corvane.Engine.Testing;

namespace Corvane.TestSupport;

/// <summary>
/// Steps frames while real sockets, files and worker threads work on the wall clock: a short sleep after
/// each frame, and a generous limit past which the wait fails with the state the caller describes.
/// </summary>
public static class RealTime
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(15);

    private static readonly TimeSpan s_pause = TimeSpan.FromMilliseconds(1);

    /// <summary>Runs <paramref name="step"/> until <paramref name="condition"/> holds; <paramref name="state"/> explains a time-out.</summary>
    /// <param name="pause">The sleep after each step; longer where a test counts what each frame saw.</param>
    public static void StepUntil(Func<bool> condition, Action step, Func<string> state, TimeSpan? limit = null, TimeSpan? pause = null)
    {
        var within = limit ?? Limit;
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > within)
                throw new TimeoutException($"not reached within {within.TotalSeconds:0.#} s; {state()}");
            step();
            Thread.Sleep(pause ?? s_pause);
        }
    }

    /// <summary>Steps the host's frames until <paramref name="condition"/> holds; a time-out shows its last log lines.</summary>
    public static void StepUntil(this TestHost host, Func<bool> condition, TimeSpan? limit = null) =>
        StepUntil(condition, () => host.Step(), () => LastLines(host.Logs), limit);

    /// <summary>Waits without stepping a frame, so nothing is delivered meanwhile.</summary>
    public static void WaitWithoutFrames(Func<bool> condition, TimeSpan? limit = null)
    {
        var within = limit ?? Limit;
        if (!SpinWait.SpinUntil(condition, within))
            throw new TimeoutException($"not reached within {within.TotalSeconds:0.#} s");
    }

    /// <summary>"last log lines:" and the last <paramref name="count"/> of <paramref name="logs"/>, one a line.</summary>
    public static string LastLines(IEnumerable<string> logs, int count = 10) =>
        "last log lines:\n" + string.Join("\n", logs.TakeLast(count));
}
