namespace Corvane.Engine;

/// <summary>Appends each line with its level to a file, flushed per line so a crash keeps the tail.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object _gate = new();
    private readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory))
            Directory.CreateDirectory(directory);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public void Write(LogLevel level, string text)
    {
        lock (_gate)
            _writer.WriteLine(Log.Prefix(level) + text);
    }

    public void Dispose()
    {
        lock (_gate)
            _writer.Dispose();
    }
}
