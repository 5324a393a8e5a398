using System.Runtime.InteropServices;

namespace Corvane.Bench.Ui;

/// <summary>
/// CPU time this thread has used, so a figure counts the work of a frame and not the time the thread
/// waited for a core on a busy machine. Falls back to wall time where the system has no thread clock.
/// </summary>
internal static partial class ThreadCpuClock
{
    private const int ThreadCpuTimeId = 3;

    private static readonly bool s_available = OperatingSystem.IsLinux() && TryRead(out _);

    public static string Kind => s_available ? "thread CPU time" : "wall time";

    public static double NowMilliseconds
    {
        get
        {
            if (s_available && TryRead(out var ms))
                return ms;
            return System.Diagnostics.Stopwatch.GetTimestamp() * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        }
    }

    private static bool TryRead(out double milliseconds)
    {
        milliseconds = 0;
        if (clock_gettime(ThreadCpuTimeId, out var time) != 0)
            return false;
        milliseconds = time.Seconds * 1000.0 + time.Nanoseconds / 1_000_000.0;
        return true;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", SetLastError = false)]
    private static partial int clock_gettime(int clock, out TimeSpec time);
}
