using System.Diagnostics;
using System.Runtime;

namespace Corvane.Bench.Measuring;

/// <summary>
/// Warms a measured step up until the runtime has stopped compiling. While methods are still moved to
/// optimised code, a frame runs partly unoptimised code, and the runtime refills its own caches (its type
/// cast cache, say) on whichever thread next needs them: both would be counted as the frame's time and
/// allocation although no code of the frame asked for either.
/// </summary>
internal static class CompilerQuiet
{
    private static readonly TimeSpan s_quiet = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Runs <paramref name="round"/> at least <paramref name="minimumRounds"/> times and until no method was
    /// compiled on any thread for a second; the rounds run and the milliseconds it took.
    /// </summary>
    /// <exception cref="InvalidOperationException">The runtime still compiled after a minute.</exception>
    public static (int Rounds, double Ms) WarmUp(Action round, int minimumRounds)
    {
        var total = Stopwatch.StartNew();
        var quiet = Stopwatch.StartNew();
        var compiled = JitInfo.GetCompiledMethodCount();
        var rounds = 0;
        while (rounds < minimumRounds || quiet.Elapsed < s_quiet)
        {
            round();
            rounds++;
            var now = JitInfo.GetCompiledMethodCount();
            if (now != compiled)
            {
                compiled = now;
                quiet.Restart();
            }
            if (total.Elapsed > s_limit)
                throw new InvalidOperationException($"the runtime still compiled methods after {s_limit.TotalSeconds:0} s of warm-up");
        }
        return (rounds, total.Elapsed.TotalMilliseconds);
    }
}
