namespace Corvane.TestSupport.Processes;

/// <summary>The content builder built beside the tests (a test project referencing it), run as its own process the way the command line does.</summary>
public static class BuilderProcess
{
    public static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    /// <summary>Runs the builder with <paramref name="args"/> ("build", the source folder, options) to its end.</summary>
    public static ProcessResult Run(IEnumerable<string> args) =>
        TestProcess.Run("dotnet", [Path.Combine(AppContext.BaseDirectory, "Corvane.Content.dll"), .. args], Timeout);
}
