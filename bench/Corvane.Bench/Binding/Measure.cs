using System.Diagnostics;

namespace Corvane.Bench.Binding;

/// <summary>Best-of-N timing of batches of calls, in nanoseconds per call.</summary>
internal static class Measure
{
    private const int Repetitions = 20;

    /// <summary>The best batch of each case; the cases take turns so a busy moment of the machine hits them alike.</summary>
    public static double[] NanosecondsPerCall(int calls, params Action<int>[] batches)
    {
        foreach (var batch in batches)
        {
            batch(calls);
            batch(calls);
        }
        var best = new double[batches.Length];
        Array.Fill(best, double.MaxValue);
        for (var r = 0; r < Repetitions; r++)
        {
            for (var b = 0; b < batches.Length; b++)
            {
                var watch = Stopwatch.StartNew();
                batches[b](calls);
                watch.Stop();
                best[b] = Math.Min(best[b], watch.Elapsed.TotalNanoseconds / calls);
            }
        }
        return best;
    }

    public static double NanosecondsPerCall(int calls, Action<int> batch) => NanosecondsPerCall(calls, [batch])[0];

    /// <summary>Managed bytes this thread allocates per call, after warm-up.</summary>
    public static double BytesPerCall(int calls, Action<int> batch)
    {
        batch(calls);
        var before = GC.GetAllocatedBytesForCurrentThread();
        batch(calls);
        return (double)(GC.GetAllocatedBytesForCurrentThread() - before) / calls;
    }
}
