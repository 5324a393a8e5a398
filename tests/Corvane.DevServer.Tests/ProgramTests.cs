/*
 * Runs the built server as a child process and checks what a shell or parent process sees of it:
 * the order of its output lines, its errors, its exit codes and when it stops. The first output
 * line ends with the base URL, which tests cut off to send requests. Start serves the plain runs,
 * while StartAttached adds the attached flag and holds the input pipe whose closing ends the
 * server. Tests that leave a server running kill it in a finally block, so a failed assert leaves
 * no process behind.
 */
using System.Diagnostics;
using Corvane.DevServer.Tests.Support;
using Corvane.TestSupport.Processes;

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
            // Also serves as the wait for startup, since the request below needs a listening
            // server.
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

    /// <summary>
    /// In the last case nothing is built, yet both devices are still listed and the warning
    /// appears.
    /// </summary>
    public static TheoryData<string[], string[], bool> Folders => new()
    {
        // Devices built, the web URL lines expected, and whether the folder is refused as no content build.
        { ["Android"], ["Android"], false },
        { ["Android", "iOS"], ["Android", "iOS"], false },
        { [], ["Android", "iOS"], true },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public async Task It_prints_the_check_and_web_urls_and_warns_when_the_folder_holds_no_build(string[] built, string[] listed, bool warned)
    {
        // A files list is enough for a device to count as built; no bundles are needed.
        foreach (var device in built)
            _build.WriteFilesList(device, "20261223|1|\n");
        using var process = Start("--content", _build.Content);
        try
        {
            var listening = await process.StandardOutput.ReadLineAsync();
            var baseUrl = listening!.Split(' ')[^1];
            var lines = new List<string>();
            // Reads exactly one check line and one line per listed device, so three for two
            // devices. The server keeps running, so asking for a line that never comes would hang.
            for (var i = 0; i < 1 + listed.Length; i++)
                lines.Add((await process.StandardOutput.ReadLineAsync())!);

            Assert.Equal([$"check URL: {baseUrl}/check (the player's --server)", .. listed.Select(d => $"web URL ({d}): {baseUrl}/{d}/")], lines);
            using var http = new HttpClient();
            var answer = await http.GetStringAsync(baseUrl + "/check?game=012&bundle=b&node=St1&device=" + listed[0]);
            // The check answer is one comma-separated line, and its sixth field is the web URL.
            Assert.Equal($"{baseUrl}/{listed[0]}/", answer.Split(',')[5]);
            // Standard error ends only when the process does, so the kill must come before
            // ReadToEndAsync.
            process.Kill();
            await process.WaitForExitAsync();
            var error = await process.StandardError.ReadToEndAsync();
            Assert.Equal(warned, error.Contains($"corvane dev server: warning: {_build.Content} holds no content build", StringComparison.Ordinal));
        }
        finally
        {
            // The test body has normally stopped the process by now; this covers an assert that
            // failed before that.
            if (!process.HasExited)
                process.Kill();
        }
    }

    [Fact]
    public async Task The_web_url_line_names_the_server_the_check_answer_points_at()
    {
        _build.WriteFilesList("Android", "20261223|1|\n");
        using var process = Start("--content", _build.Content, "--web-url", "https://cdn.example.com/game/{device}/");
        try
        {
            // Passes over the listening line and the check URL line to reach the web URL.
            await process.StandardOutput.ReadLineAsync();
            await process.StandardOutput.ReadLineAsync();

            Assert.Equal("web URL (Android): https://cdn.example.com/game/Android/", await process.StandardOutput.ReadLineAsync());
        }
        finally
        {
            process.Kill();
            await process.WaitForExitAsync();
        }
    }

    /// <summary>
    /// Two steps in order: an interrupt must leave the server running for two seconds, then closing
    /// its input must end it with code 0. The interrupt is sent with the kill command, so the test
    /// needs a system that has one.
    /// </summary>
    [Fact]
    public async Task Attached_it_stops_once_its_input_closes()
    {
        using var process = StartAttached("--content", _build.Content);
        try
        {
            var line = await process.StandardOutput.ReadLineAsync();
            Assert.StartsWith(ChildProcess.ListeningPrefix, line);
            // A Ctrl+C in the terminal reaches the whole process group; attached, the parent decides.
            using (var interrupt = Process.Start("kill", ["-INT", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
                await interrupt.WaitForExitAsync();
            Assert.False(process.WaitForExit(TimeSpan.FromSeconds(2)), "an interrupt stopped the attached server");

            process.StandardInput.Close();
            // Turns a server that ignores the closed input into a failed test after 30 seconds
            // instead of an endless wait.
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

    /// <summary>
    /// Attribute arguments must be constants, so {missing} and {content} stand in for paths that
    /// are known only once the test runs.
    /// </summary>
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

        // Reads before waiting for the exit: a child that fills the pipe would block on its write
        // and never end.
        var error = await process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();

        Assert.Equal(2, process.ExitCode);
        // Without the trim, the final line break would add an empty second entry and fail a
        // correct one-line message.
        Assert.Single(error.TrimEnd('\n').Split('\n'));
        Assert.StartsWith("corvane dev server: ", error);
    }

    /// <summary>
    /// Runs the server assembly that lies beside the tests in their output folder.
    /// </summary>
    private static Process Start(params string[] args) =>
        TestProcess.Start("dotnet", [Path.Combine(AppContext.BaseDirectory, "Corvane.DevServer.dll"), .. args]);

    // The parent's end of an attached server's input, which the test closes.
    private static Process StartAttached(params string[] args)
    {
        // Redirecting the input gives the test the pipe it closes later; without it, StandardInput
        // would throw.
        var info = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in (string[])[Path.Combine(AppContext.BaseDirectory, "Corvane.DevServer.dll"), .. args, ChildProcess.AttachedFlag])
            info.ArgumentList.Add(arg);
        return Process.Start(info)!;
    }
}
