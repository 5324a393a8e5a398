using System.Diagnostics;

namespace Corvane.TestSupport.Processes;

/// <summary>What a finished process wrote and how it ended.</summary>
public sealed record ProcessResult(int ExitCode, string Output, string Error);

/// <summary>Runs a program as its own process with its output and error piped, bounded in time.</summary>
public static class TestProcess
{
    /// <summary>Starts the program; the caller reads its output and ends it.</summary>
    /// <param name="workingDirectory">The folder it runs in; the test output folder when null.</param>
    /// <param name="environment">Variables to set; a null value removes the variable.</param>
    public static Process Start(string program, IEnumerable<string> args, string? workingDirectory = null,
        IReadOnlyDictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workingDirectory ?? AppContext.BaseDirectory,
        };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        start.Environment["DOTNET_NOLOGO"] = "1";
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
                start.Environment.Remove(name);
            else
                start.Environment[name] = value;
        }
        return Process.Start(start) ?? throw new InvalidOperationException("could not start " + program);
    }

    /// <summary>Runs the program to its end; one still running after <paramref name="timeout"/> is killed and the wait fails.</summary>
    public static ProcessResult Run(string program, IEnumerable<string> args, TimeSpan timeout, string? workingDirectory = null,
        IReadOnlyDictionary<string, string?>? environment = null)
    {
        using var process = Start(program, args, workingDirectory, environment);
        return WaitForExit(process, timeout);
    }

    /// <summary>Reads a started process's output and error to their end; past <paramref name="timeout"/> it is killed and the wait fails.</summary>
    public static ProcessResult WaitForExit(Process process, TimeSpan timeout)
    {
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{process.StartInfo.FileName} {string.Join(' ', process.StartInfo.ArgumentList)} did not exit within {timeout.TotalSeconds} s; its errors so far:\n{error.Result}");
        }
        return new ProcessResult(process.ExitCode, output.Result, error.Result);
    }
}
