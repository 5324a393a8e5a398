namespace Corvane.Engine;

/// <summary>
/// The developer's channel beside the engine log: script errors with their stack, content that cannot be
/// decoded and start-up failures. The log switch governs only the engine log, so these always get out.
/// Called from any thread; sinks lock themselves.
/// </summary>
public static class Diagnostics
{
    private static readonly SinkList s_sinks = new();

    public static void Report(string text) => s_sinks.Write(LogLevel.Error, text);

    public static void AddSink(ILogSink sink) => s_sinks.Add(sink);

    public static void RemoveSink(ILogSink sink) => s_sinks.Remove(sink);
}
