using Corvane.Engine;

namespace Corvane;

/// <summary>What a console line is: an engine log or script line, a prompt the developer typed, or what it gave back.</summary>
internal enum ConsoleLineKind
{
    Log,
    Input,
    Result,
}

/// <summary>
/// One line of the console's log. A multi-line text arrives as one line per part; the parts after the
/// first are its continuation, so an error with its stack counts once.
/// </summary>
internal readonly record struct ConsoleLine(LogLevel Level, string Text, ConsoleLineKind Kind = ConsoleLineKind.Log, bool Continuation = false);

/// <summary>Which levels the console shows.</summary>
[Flags]
internal enum LevelMask
{
    None = 0,
    Info = 1,
    Warning = 2,
    Error = 4,
    All = Info | Warning | Error,
}

internal static class LevelMasks
{
    public static LevelMask Of(LogLevel level) => (LevelMask)(1 << (int)level);

    public static bool Shows(this LevelMask mask, LogLevel level) => (mask & Of(level)) != 0;
}
