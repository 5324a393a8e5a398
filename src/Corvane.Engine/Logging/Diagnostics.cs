namespace Corvane.Engine;

/// <summary>
/// The developer's channel beside the engine log: script errors with their stack, content that cannot be
/// decoded and start-up failures. The log switch governs only the engine log, so these always get out.
/// Called from any thread; sinks lock themselves.
/// </summary>
public static class Diagnostics
{
    private static readonly object s_gate = new();

    // Copy-on-write, like the engine log's sinks.
    private static volatile ILogSink[] s_sinks = [];

    public static void Report(string text)
    {
        var sinks = s_sinks;
        for (var i = 0; i < sinks.Length; i++)
            sinks[i].Write(LogLevel.Error, text);
    }

    public static void AddSink(ILogSink sink)
    {
        lock (s_gate)
            s_sinks = [.. s_sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (s_gate)
            s_sinks = Array.FindAll(s_sinks, s => !ReferenceEquals(s, sink));
    }
}
