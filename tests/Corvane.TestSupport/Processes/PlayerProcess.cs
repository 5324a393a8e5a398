using System.Diagnostics;

namespace Corvane.TestSupport.Processes;

/// <summary>The player built beside the tests (a test project referencing the player), run as its own process the way the command line does.</summary>
public static class PlayerProcess
{
    public static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    public static string Dll => Path.Combine(AppContext.BaseDirectory, "corvane-player.dll");

    /// <param name="workingDirectory">The caller's folder; the test output folder when null.</param>
    /// <param name="timeout">How long the player may run; <see cref="Timeout"/> when null.</param>
    public static ProcessResult Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null,
        string? workingDirectory = null, TimeSpan? timeout = null)
    {
        using var process = Start(args, environment, workingDirectory);
        return TestProcess.WaitForExit(process, timeout ?? Timeout);
    }

    /// <summary>Starts the player with its output piped, for a test that reads it while the game runs; the caller ends it.</summary>
    public static Process Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, string? workingDirectory = null) =>
        TestProcess.Start("dotnet", [Dll, .. args], workingDirectory, environment);
}
