using System.Diagnostics;
using Corvane.EndToEnd.Tests.Support;

namespace Corvane.EndToEnd.Tests.Diagnostics;

/// <summary>"./corvane run" with a command line the player refuses answers before it builds or serves anything.</summary>
public sealed class RunCommandTests
{
    [Fact]
    public void ABadCommandLineAnswersBeforeTheSampleIsBuiltOrServed()
    {
        var stamp = Path.Combine(DotnetRun.Repository, "build", ".Android.sources");
        var stampBefore = File.Exists(stamp) ? File.GetLastWriteTimeUtc(stamp) : (DateTime?)null;

        var (code, output, error) = RunEntryScript("run", "--headless", "--frames", "ten");

        Assert.Equal(2, code);
        Assert.Equal("corvane: bad value 'ten' for --frames: expected a whole number from 1 to 2147483647 (run with --help for usage)", error.Trim());
        Assert.DoesNotContain("Dev server serving", output);
        Assert.Equal(stampBefore, File.Exists(stamp) ? File.GetLastWriteTimeUtc(stamp) : null);
    }

    private static (int Code, string Output, string Error) RunEntryScript(params string[] args)
    {
        var start = new ProcessStartInfo("bash")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = DotnetRun.Repository,
        };
        start.ArgumentList.Add(Path.Combine(DotnetRun.Repository, "corvane"));
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start the entry script");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the entry script did not finish within three minutes");
        }
        return (process.ExitCode, output.Result, error.Result);
    }
}
