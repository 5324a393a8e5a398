namespace Corvane.Engine;

/// <summary>Keeps every line in memory so tests can assert on what was logged.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly object _gate = new();
    private readonly List<LogEntry> _entries = [];

    /// <summary>A snapshot of the lines so far, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_gate)
                return _entries.ToArray();
        }
    }

    /// <summary>The texts of the lines so far, oldest first.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_gate)
                return _entries.ConvertAll(e => e.Text);
        }
    }

    public void Write(LogLevel level, string text)
    {
        lock (_gate)
            _entries.Add(new LogEntry(level, text));
    }

    public void Clear()
    {
        lock (_gate)
            _entries.Clear();
    }
}

public readonly record struct LogEntry(LogLevel Level, string Text);
