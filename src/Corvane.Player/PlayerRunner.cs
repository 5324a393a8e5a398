using Corvane.Engine;
using Corvane.Player.Cli;
using Corvane.Player.Reporting;
using Corvane.Player.Startup;

namespace Corvane.Player;

/// <summary>The player's entry: parses, runs a session and turns every outcome into one line and an exit code.</summary>
public sealed class PlayerRunner(TextWriter output, TextWriter error)
{
    public const int ExitClean = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    /// <summary>The first scene's text; the embedded file unless a test supplies another.</summary>
    public Func<string> FirstScene { get; init; } = Scenes.FirstScene.Read;

    public string CurrentDirectory { get; init; } = Environment.CurrentDirectory;

    /// <summary>True when a person watches <c>output</c>: progress bars are drawn and warnings coloured.</summary>
    public bool OutputIsTerminal { get; init; }

    public int Run(IReadOnlyList<string> args)
    {
        PlayerOptions options;
        try
        {
            options = OptionParser.Parse(args);
        }
        catch (UsageException e)
        {
            error.WriteLine($"corvane: {e.Message} ({Usage.Hint})");
            return ExitUsage;
        }

        if (options.CheckOnly)
            return ExitClean;
        if (options.ShowHelp)
        {
            output.Write(Usage.Text);
            return ExitClean;
        }

        // The engine log (governed by the game's log switch) and the start's stages go to standard output;
        // standard error is the diagnostics channel, which the switch never silences.
        var screen = new ConsoleScreen(output, OutputIsTerminal);
        var engineLog = new EngineLogPrinter(screen, options.Quiet ? LogLevel.Warning : LogLevel.Info);
        var stages = options.Quiet ? null : new StagePrinter(screen);
        var diagnostics = new DiagnosticsWriter(error);
        DiagnosticsWriter? logFile = null;
        Log.AddSink(engineLog);
        if (stages is not null)
            StartStages.AddListener(stages);
        Diagnostics.AddSink(diagnostics);
        try
        {
            if (options.LogFile is { } path)
            {
                logFile = DiagnosticsWriter.OpenFile(Path.GetFullPath(path, CurrentDirectory));
                Diagnostics.AddSink(logFile);
            }
            return new PlayerSession(options, FirstScene, CurrentDirectory).Run() ? ExitClean : ExitFailure;
        }
        catch (Exception e)
        {
            Diagnostics.Report(options.Verbose ? Describe(e) + Environment.NewLine + e : Describe(e));
            return ExitFailure;
        }
        finally
        {
            Diagnostics.RemoveSink(diagnostics);
            if (logFile is not null)
            {
                Diagnostics.RemoveSink(logFile);
                logFile.Dispose();
            }
            if (stages is not null)
                StartStages.RemoveListener(stages);
            screen.EndBar();
            Log.RemoveSink(engineLog);
        }
    }

    /// <summary>One line: the message alone where it says everything, with the type where it may not.</summary>
    private static string Describe(Exception e)
    {
        var message = e.Message.ReplaceLineEndings(" ").Trim();
        var selfExplaining = e is StartupException or Engine.Raylib.NoDisplayException or Engine.Scenes.SceneFormatException
            or IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException;
        return selfExplaining && message.Length > 0 ? message : $"{e.GetType().Name}: {message}";
    }
}
