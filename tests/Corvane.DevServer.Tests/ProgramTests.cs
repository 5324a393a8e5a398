using System.Diagnostics;
using Corvane.DevServer.Tests.Support;

namespace Corvane.DevServer.Tests;

/// <summary>The command-line server as a real process.</summary>
public sealed class ProgramTests : IDisposable
{
    private readonly ContentBuild _build = new();

    public void Dispose() => _build.Dispose();

    [Fact]
    public async Task It_prints_the_listening_line_and_serves_until_stopped()
    {
        using var process = Start("--content", _build.Content);
        try
        {
            var line = await process.StandardOutput.ReadLineAsync();

            Assert.Matches(@"^corvane dev server listening on http://127\.0\.0\.1:[0-9]+$", line);
            using var http = new HttpClient();
            var url = line!.Split(' ')[^1] + "/check?game=012&bundle=com.corvane.demo&node=St1&device=Android";
            Assert.StartsWith("com.corvane.demo,", await http.GetStringAsync(url));
        }
        finally
        {
            process.Kill();
            await process.WaitForExitAsync();
        }
    }

    [Fact]
    public async Task Attached_it_stops_once_its_input_closes()
    {
        using var process = Start(redirectInput: true, "--content", _build.Content, ChildProcess.AttachedFlag);
        try
        {
            var line = await process.StandardOutput.ReadLineAsync();
            Assert.StartsWith(ChildProcess.ListeningPrefix, line);
            // A Ctrl+C in the terminal reaches the whole process group; attached, the parent decides.
            using (var interrupt = Process.Start("kill", ["-INT", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
                await interrupt.WaitForExitAsync();
            Assert.False(process.WaitForExit(TimeSpan.FromSeconds(2)), "an interrupt stopped the attached server");

            process.StandardInput.Close();
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            await process.WaitForExitAsync(patience.Token);

            Assert.Equal(0, process.ExitCode);
        }
        finally
        {
            if (!process.HasExited)
                process.Kill();
        }
    }

    [Theory]
    [InlineData("--serve")]
    [InlineData("--content", "{missing}")]
    [InlineData("--content", "{content}", "--settings", "{missing}")]
    [InlineData("--content", "{content}")]
    public async Task Bad_options_print_one_line_and_exit_with_2(params string[] args)
    {
        // The content folder's own settings file injects nothing, which the last case refuses.
        _build.WriteSettings("""{ "faults": [ { "route": "/x" } ] }""");
        var missing = Path.Combine(_build.Content, "missing");
        using var process = Start(args.Select(arg => arg.Replace("{missing}", missing).Replace("{content}", _build.Content)).ToArray());

        var error = await process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();

        Assert.Equal(2, process.ExitCode);
        Assert.Single(error.TrimEnd('\n').Split('\n'));
        Assert.StartsWith("corvane dev server: ", error);
    }

    private static Process Start(params string[] args) => Start(redirectInput: false, args);

    private static Process Start(bool redirectInput, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = redirectInput,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Corvane.DevServer.dll"));
        foreach (var arg in args)
            info.ArgumentList.Add(arg);
        return Process.Start(info)!;
    }
}
