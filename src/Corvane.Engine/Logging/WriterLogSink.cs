namespace Corvane.Engine;

/// <summary>Writes every line, whatever its level, to one writer with the level in front, flushed per line.</summary>
public sealed class WriterLogSink(TextWriter writer) : ILogSink
{
    private readonly object _gate = new();

    public void Write(LogLevel level, string text)
    {
        lock (_gate)
        {
            writer.WriteLine(Log.Prefix(level) + text);
            writer.Flush();
        }
    }
}
