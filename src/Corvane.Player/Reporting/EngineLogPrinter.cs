using Corvane.Engine;

namespace Corvane.Player.Reporting;

/// <summary>
/// Prints the engine log from <paramref name="lowest"/> up, each line with its level in front; in a
/// terminal warnings show in yellow and errors in red, so neither reads like the info lines around it.
/// </summary>
public sealed class EngineLogPrinter(ConsoleScreen screen, LogLevel lowest) : ILogSink
{
    private const string Yellow = "\e[33m";
    private const string Red = "\e[31m";
    private const string Plain = "\e[0m";

    private readonly bool _coloured = screen.IsTerminal && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("NO_COLOR"));

    public void Write(LogLevel level, string text)
    {
        if (level < lowest)
            return;
        var line = Log.Prefix(level) + text;
        screen.WriteLine(_coloured && level != LogLevel.Info ? (level == LogLevel.Warning ? Yellow : Red) + line + Plain : line);
    }
}
