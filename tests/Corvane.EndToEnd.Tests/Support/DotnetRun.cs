using System.Diagnostics;

namespace Corvane.EndToEnd.Tests.Support;

/// <summary>
/// Runs one of the repository's executables the way the entry script does, with "dotnet run -c Release",
/// so the release outputs are built on demand and the debug outputs the tests load are left alone.
/// </summary>
public static class DotnetRun
{
    public sealed record Result(int ExitCode, string Output, string Error);

    public static string Repository { get; } = FindRepository();

    /// <param name="project">The project folder relative to the repository, e.g. "tools/Corvane.Content".</param>
    public static Result Run(string project, IReadOnlyList<string> args, TimeSpan timeout)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Repository,
        };
        foreach (var arg in (string[])["run", "-c", "Release", "--project", Path.Combine(Repository, project), "--"])
            start.ArgumentList.Add(arg);
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        start.Environment["DOTNET_NOLOGO"] = "1";
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";

        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start dotnet for " + project);
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{project} did not finish within {timeout}");
        }
        return new Result(process.ExitCode, output.Result, error.Result);
    }

    private static string FindRepository()
    {
        for (var directory = new DirectoryInfo(AppContext.BaseDirectory); directory is not null; directory = directory.Parent)
        {
            if (File.Exists(Path.Combine(directory.FullName, "Corvane.sln")))
                return directory.FullName;
        }
        throw new InvalidOperationException("the repository (Corvane.sln) is not above " + AppContext.BaseDirectory);
    }
}
