using System.Diagnostics;

namespace Corvane.Bench.Binding;

/// <summary>Best-of-N timing of a batch of calls, in nanoseconds per call.</summary>
internal static class Measure
{
    private const int Repetitions = 7;

    public static double NanosecondsPerCall(int calls, Action<int> batch)
    {
        batch(calls / 10);
        batch(calls / 10);
        var best = double.MaxValue;
        for (var r = 0; r < Repetitions; r++)
        {
            var watch = Stopwatch.StartNew();
            batch(calls);
            watch.Stop();
            best = Math.Min(best, watch.Elapsed.TotalNanoseconds / calls);
        }
        return best;
    }

    /// <summary>Managed bytes this thread allocates per call, after warm-up.</summary>
    public static double BytesPerCall(int calls, Action<int> batch)
    {
        batch(calls);
        var before = GC.GetAllocatedBytesForCurrentThread();
        batch(calls);
        return (double)(GC.GetAllocatedBytesForCurrentThread() - before) / calls;
    }
}
