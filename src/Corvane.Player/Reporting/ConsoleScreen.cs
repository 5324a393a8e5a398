namespace Corvane.Player.Reporting;

/// <summary>
/// Standard output as the player writes it: whole lines, flushed one by one, and in a terminal one progress
/// bar kept on the last line, below every line written meanwhile. Called from any thread.
/// </summary>
public sealed class ConsoleScreen(TextWriter writer, bool isTerminal)
{
    private const string ClearLine = "\r\e[K";

    private readonly object _gate = new();
    private string? _bar;

    /// <summary>True when a person watches the output: bars are drawn, warnings and errors coloured.</summary>
    public bool IsTerminal => isTerminal;

    public void WriteLine(string line)
    {
        lock (_gate)
        {
            if (_bar is not null)
                writer.Write(ClearLine);
            writer.WriteLine(line);
            if (_bar is not null)
                writer.Write(_bar);
            writer.Flush();
        }
    }

    /// <summary>Draws <paramref name="bar"/> over the previous one; nothing when no terminal watches.</summary>
    public void ShowBar(string bar)
    {
        if (!isTerminal)
            return;
        lock (_gate)
        {
            _bar = bar;
            writer.Write(ClearLine + bar);
            writer.Flush();
        }
    }

    /// <summary>Takes the bar away, so the next line starts where it stood.</summary>
    public void EndBar()
    {
        lock (_gate)
        {
            if (_bar is null)
                return;
            _bar = null;
            writer.Write(ClearLine);
            writer.Flush();
        }
    }
}
