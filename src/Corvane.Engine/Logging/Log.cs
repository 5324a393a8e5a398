namespace Corvane.Engine;

/// <summary>The engine log: info, warning and error lines fanned out to sinks, behind the host's on/off switch.</summary>
public static class Log
{
    private static readonly SinkList s_sinks = new();

    /// <summary>The host's log switch; when off the engine log writes nothing, while <see cref="Diagnostics"/> still hears failures.</summary>
    public static bool Enabled { get; set; } = true;

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Warning(string text) => Write(LogLevel.Warning, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>
    /// An exception a boundary caught (a script error arrives with its script stack): an error line with its
    /// type, message and stack, and the same on the diagnostics channel whatever the switch says.
    /// </summary>
    public static void Exception(Exception exception) => Failure(exception.ToString());

    /// <summary>An error the developer must see: written to the engine log when it is on, and always to <see cref="Diagnostics"/>.</summary>
    public static void Failure(string text)
    {
        Write(LogLevel.Error, text);
        Diagnostics.Report(text);
    }

    public static void AddSink(ILogSink sink) => s_sinks.Add(sink);

    public static void RemoveSink(ILogSink sink) => s_sinks.Remove(sink);

    private static void Write(LogLevel level, string text)
    {
        if (Enabled)
            s_sinks.Write(level, text);
    }

    /// <summary>The tag in front of a line of this level, as every sink writes it.</summary>
    public static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Info => "[Info] ",
        LogLevel.Warning => "[Warning] ",
        _ => "[Error] ",
    };
}
