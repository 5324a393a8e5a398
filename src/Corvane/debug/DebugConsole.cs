using Corvane.Engine;
using Corvane.Scripting;

namespace Corvane;

/// <summary>
/// The in-game debug console for game developers: backquote or F1 opens an overlay with the recent log
/// (engine lines and the scripts' print lines), a filter per level and a Lua prompt that runs in the game's
/// script state. Scripts reach it as the global DebugConsole. Main thread only, except that log lines
/// arrive from any thread.
/// </summary>
[ScriptClass("", Order = ScriptOrder.DebugConsole)]
public static partial class DebugConsole
{
    // Print lines reach the console beside the player's standard output, behind the same prefix. The
    // standard print is tail-called, so an error it raises points at the script's line.
    private const string PrintCapture = """
        local print, log = print, DebugConsole.Log
        local select, tostring, type, concat, gsub = select, tostring, type, table.concat, string.gsub
        return function(prefix)
            local between = "\n" .. gsub(prefix, "%%", "%%%%")
            _G.print = function(...)
                local n = select("#", ...)
                local parts, printable = {}, true
                for i = 1, n do
                    local text = tostring((select(i, ...)))
                    printable = printable and type(text) == "string"
                    parts[i] = printable and text or ""
                end
                if printable then log(prefix .. gsub(concat(parts, "\t", 1, n), "\n", between)) end
                return print(...)
            end
        end
        """;

    private static ConsoleLog? s_log;
    private static DiagnosticsFeed? s_diagnostics;
    private static ConsoleOverlay? s_overlay;
    private static readonly ConsoleCommands s_commands = new();

    /// <summary>Keys and clicks are the console's this frame: the game's Escape and touch hooks let them be.</summary>
    internal static bool HoldsInput => s_overlay is { IsAlive: true } overlay && overlay.HoldsInput;

    internal static ConsoleLog? Lines => s_log;

    internal static ConsoleOverlay? Overlay => s_overlay is { IsAlive: true } overlay ? overlay : null;

    /// <summary>
    /// Starts the console once per process: its log hears the engine log from now on; its objects are made
    /// on the first open.
    /// </summary>
    internal static void Install()
    {
        if (Overlay is not null)
            return;
        if (s_log is null)
        {
            s_log = new ConsoleLog();
            s_diagnostics = new DiagnosticsFeed(s_log);
            Engine.Log.AddSink(s_log);
            Diagnostics.AddSink(s_diagnostics);
        }
        s_overlay = ConsoleOverlay.Create(s_log, s_commands);
    }

    /// <summary>Has a new script state's print lines reach the console too.</summary>
    internal static void Attach(ScriptState state)
    {
        if (s_log is null)
            return;
        if (state.DoString(PrintCapture, "console print") is not [ScriptFunction install, ..])
            throw new InvalidOperationException("the console's print capture gave back no function");
        using (install)
            install.Call(ScriptState.PrintPrefix);
    }

    public static void Show() => Overlay?.Open();

    public static void Hide() => Overlay?.Close();

    public static void Toggle()
    {
        if (Overlay is not { } overlay)
            return;
        if (overlay.IsOpen)
            overlay.Close();
        else
            overlay.Open();
    }

    public static bool IsVisible() => Overlay is { IsOpen: true };

    /// <summary>Writes a line (or one per line break) to the console only, at info level.</summary>
    public static void Log(string? text) => s_log?.Add(LogLevel.Info, text ?? "nil");

    /// <summary>Empties the console's log.</summary>
    public static void Clear() => s_log?.Clear();

    /// <summary>Adds the prompt command "/name": typing "/name the rest" calls <paramref name="fn"/> with "the rest" and shows what it returns.</summary>
    public static void AddCommand(string? name, ScriptFunction? fn)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Any(char.IsWhiteSpace) || ScriptFunction.IsNullOrDead(fn))
        {
            Engine.Log.Warning("DebugConsole.AddCommand: a command needs a name without spaces and a function");
            return;
        }
        s_commands.Add(name.TrimStart(ConsoleCommands.Marker), fn!);
    }

    /// <summary>Removes the prompt command "/name"; false when there was none.</summary>
    public static bool RemoveCommand(string? name) => name is not null && s_commands.Remove(name.TrimStart(ConsoleCommands.Marker));

    /// <summary>Back to a fresh process: no console, no log, no commands.</summary>
    internal static void Reset()
    {
        if (s_log is not null)
            Engine.Log.RemoveSink(s_log);
        if (s_diagnostics is not null)
            Diagnostics.RemoveSink(s_diagnostics);
        s_log = null;
        s_diagnostics = null;
        s_overlay = null;
        s_commands.Clear();
    }
}

/// <summary>The diagnostics channel into the console's log (any thread).</summary>
internal sealed class DiagnosticsFeed(ConsoleLog log) : ILogSink
{
    public void Write(LogLevel level, string text) => log.Report(text);
}
