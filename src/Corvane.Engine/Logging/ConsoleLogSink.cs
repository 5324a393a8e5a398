namespace Corvane.Engine;

/// <summary>Writes each line to standard output (errors to standard error) with its level in front.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly object _gate = new();

    public void Write(LogLevel level, string text)
    {
        var writer = level == LogLevel.Error ? Console.Error : Console.Out;
        lock (_gate)
            writer.WriteLine(Log.Prefix(level) + text);
    }
}
