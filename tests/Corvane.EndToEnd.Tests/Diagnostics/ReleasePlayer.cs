using System.Diagnostics;
using Corvane.EndToEnd.Tests.Support;

namespace Corvane.EndToEnd.Tests.Diagnostics;

/// <summary>
/// The release player as "./corvane run" starts it, run from its built file so a time bound measures the
/// player and not the build; the first use builds it.
/// </summary>
public static class ReleasePlayer
{
    private static readonly Lazy<string> s_built = new(Build);

    public sealed record Result(int ExitCode, string Output, string Error);

    /// <summary>Runs to the end; a player still running after <paramref name="timeout"/> is killed and the test fails.</summary>
    public static Result Run(IEnumerable<string> args, TimeSpan timeout)
    {
        using var process = Start(args);
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the player did not exit within {timeout.TotalSeconds} s; its errors so far:\n{error.Result}");
        }
        return new Result(process.ExitCode, output.Result, error.Result);
    }

    /// <summary>
    /// Runs until a line of standard error starting with <paramref name="prefix"/> arrives, then ends the player;
    /// that line, or null when none came within <paramref name="timeout"/>.
    /// </summary>
    public static async Task<string?> FirstErrorLineAsync(IEnumerable<string> args, string prefix, TimeSpan timeout)
    {
        using var process = Start(args);
        _ = process.StandardOutput.ReadToEndAsync();
        using var bound = new CancellationTokenSource(timeout);
        try
        {
            while (await process.StandardError.ReadLineAsync(bound.Token) is { } line)
            {
                if (line.StartsWith(prefix, StringComparison.Ordinal))
                    return line;
            }
            return null;
        }
        catch (OperationCanceledException)
        {
            return null;
        }
        finally
        {
            process.Kill(entireProcessTree: true);
        }
    }

    private static Process Start(IEnumerable<string> args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = DotnetRun.Repository,
        };
        start.ArgumentList.Add(s_built.Value);
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        start.Environment["DOTNET_NOLOGO"] = "1";
        return Process.Start(start) ?? throw new InvalidOperationException("could not start the player");
    }

    private static string Build()
    {
        var result = DotnetRun.Run("src/Corvane.Player", ["--help"], TimeSpan.FromMinutes(3));
        if (result.ExitCode != 0)
            throw new InvalidOperationException($"the player did not build ({result.ExitCode}):\n{result.Output}\n{result.Error}");
        return Path.Combine(DotnetRun.Repository, "src", "Corvane.Player", "bin", "Release", "net10.0", "corvane-player.dll");
    }
}
