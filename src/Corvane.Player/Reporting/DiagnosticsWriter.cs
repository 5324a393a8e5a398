using Corvane.Engine;

namespace Corvane.Player.Reporting;

/// <summary>
/// Prints the diagnostics channel: each report starts a line with the player's name, further lines (a
/// script's stack) follow as they are; flushed per report so a pipe or a crash keeps every line.
/// </summary>
/// <param name="ownsWriter">Disposing the writer disposes <paramref name="writer"/> too.</param>
public sealed class DiagnosticsWriter(TextWriter writer, bool ownsWriter = false) : ILogSink, IDisposable
{
    public const string LinePrefix = "corvane: ";

    private readonly object _gate = new();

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
            writer.WriteLine(LinePrefix + text.ReplaceLineEndings(writer.NewLine));
            writer.Flush();
        }
    }

    public void Dispose()
    {
        if (!ownsWriter)
            return;
        lock (_gate)
            writer.Dispose();
    }
}
