using Corvane.Engine;

namespace Corvane.Player.Reporting;

/// <summary>
/// Prints the diagnostics channel: each report starts a line with the player's name, further lines (a
/// script's stack) follow as they are; flushed per report so a pipe or a crash keeps every line.
/// </summary>
public sealed class DiagnosticsWriter : ILogSink, IDisposable
{
    public const string LinePrefix = "corvane: ";

    private readonly object _gate = new();
    private readonly TextWriter _writer;
    private readonly bool _ownsWriter;

    public DiagnosticsWriter(TextWriter writer)
        : this(writer, ownsWriter: false)
    {
    }

    private DiagnosticsWriter(TextWriter writer, bool ownsWriter)
    {
        _writer = writer;
        _ownsWriter = ownsWriter;
    }

    /// <summary>Appends to the file at <paramref name="path"/>, making its folder when needed.</summary>
    /// <exception cref="IOException">The file cannot be opened for writing.</exception>
    /// <exception cref="UnauthorizedAccessException">The file or its folder may not be written.</exception>
    public static DiagnosticsWriter OpenFile(string path)
    {
        var directory = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(directory))
            Directory.CreateDirectory(directory);
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        return new DiagnosticsWriter(new StreamWriter(stream), ownsWriter: true);
    }

    public void Write(LogLevel level, string text)
    {
        lock (_gate)
        {
            _writer.WriteLine(LinePrefix + text.ReplaceLineEndings(_writer.NewLine));
            _writer.Flush();
        }
    }

    public void Dispose()
    {
        if (!_ownsWriter)
            return;
        lock (_gate)
            _writer.Dispose();
    }
}
