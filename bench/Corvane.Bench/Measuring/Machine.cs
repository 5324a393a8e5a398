namespace Corvane.Bench.Measuring;

/// <summary>What the figures were measured on: cores and how busy they were, since other work slows whole-program runs.</summary>
internal static class Machine
{
    public static string Describe()
    {
        var load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "unknown";
        return $"{Environment.ProcessorCount} cores, load average {load}";
    }
}
