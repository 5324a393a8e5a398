namespace Corvane.Engine;

/// <summary>The engine log: info, warning and error lines fanned out to sinks, behind the host's on/off switch.</summary>
public static class Log
{
    private static readonly object s_gate = new();

    // Copy-on-write so writers never lock or allocate while fanning out.
    private static volatile ILogSink[] s_sinks = [];

    /// <summary>The host's log switch; when off nothing at all is written, exceptions included.</summary>
    public static bool Enabled { get; set; } = true;

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Warning(string text) => Write(LogLevel.Warning, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Writes an error line with the exception's type, message and stack.</summary>
    public static void Exception(Exception exception)
    {
        if (Enabled)
            Write(LogLevel.Error, exception.ToString());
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

    private static void Write(LogLevel level, string text)
    {
        if (!Enabled)
            return;
        var sinks = s_sinks;
        for (var i = 0; i < sinks.Length; i++)
            sinks[i].Write(level, text);
    }

    internal static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Info => "[Info] ",
        LogLevel.Warning => "[Warning] ",
        _ => "[Error] ",
    };
}
