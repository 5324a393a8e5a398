/*
 * Starts the player against a served game whose package holds one script and whose server offers a
 * newer one, then checks the printed text line by line. InitializeAsync sets up that game for each
 * test, Start runs the player headless until the scripts have started, and Lines splits what it
 * wrote. The terminal test builds its own command, because Start captures output through a pipe
 * and a pipe gets no progress bar.
 */
using Corvane.Player.Tests.Support;
using Corvane.TestSupport.Processes;

namespace Corvane.Player.Tests.Reporting;

/// <summary>What the player prints while a start downloads one changed script and runs it, with and without --quiet.</summary>
public sealed class ConsoleOutputTests : IAsyncLifetime, IDisposable
{
    private const string Packaged = "Game = {} function Main() print('old script') end function Game.OnInitOK() end";

    /// <summary>
    /// In a raw string \n stays as two characters, so it is Lua that turns it into a line break:
    /// the third print is one call that gives two output lines.
    /// </summary>
    private const string Newer = """
        Game = {}
        function Main() print('new script') print('a', 1, nil) print('two\nlines') end
        function Game.OnInitOK() end
        """;

    private readonly TempDirectory _temp = new();
    private ScriptedGame? _game;

    public async Task InitializeAsync() => _game = await ScriptedGame.ServeAsync(Packaged, _temp, newerScript: Newer);

    public async Task DisposeAsync()
    {
        if (_game is not null)
            await _game.DisposeAsync();
    }

    public void Dispose() => _temp.Dispose();

    private ProcessResult Start(params string[] more) => PlayerProcess.Run(
        ["--headless", "--until-started", "--device", _temp.Combine("dev"), "--package", _game!.Package, "--server", _game.Server.CheckUrl, .. more]);

    [Fact]
    public void EveryStageOfAStartGetsOneLineInOrderAndAPipeGetsNoProgressBar()
    {
        var result = Start();

        Assert.True(result.ExitCode == 0, result.Output + result.Error);
        var stages = Lines(result.Output).Where(l => l.StartsWith("[start] ", StringComparison.Ordinal)).ToList();
        string[] expected =
        [
            $"[start] install: {_game!.Package} on the fresh device {_temp.Combine("dev")}",
            $"[start] check: {_game.Server.CheckUrl}?game=",
            "[start] extract: rebuilt ",
            "[start] configs: ",
            "[start] update: 1 files, ",
            "[start] scripts: started",
        ];
        // Checked before the loop so that indexing stages is in range, and so that an extra or
        // repeated stage line also fails.
        Assert.Equal(expected.Length, stages.Count);
        for (var i = 0; i < expected.Length; i++)
            Assert.StartsWith(expected[i], stages[i], StringComparison.Ordinal);
        Assert.Contains(" fetched from " + _game.Server.BaseUrl + "/Android/", stages[4], StringComparison.Ordinal);
        Assert.DoesNotContain('\r', result.Output);
    }

    [Fact]
    public async Task InATerminalTheUpdateDrawsItsBarAndEndsWithTheSummaryLine()
    {
        if (!File.Exists(TerminalRunner))
            Assert.Fail("util-linux 'script' is missing: it gives the player a terminal");
        string[] player = ["dotnet", PlayerProcess.Dll, "--headless", "--until-started",
            "--device", _temp.Combine("dev"), "--package", _game!.Package, "--server", _game.Server.CheckUrl];
        // Puts each argument in single quotes for the shell that script starts. A quote inside an
        // argument closes the string, adds an escaped quote and opens it again: it's becomes
        // 'it'\''s'.
        var command = string.Join(' ', player.Select(arg => "'" + arg.Replace("'", "'\\''", StringComparison.Ordinal) + "'"));

        // -c runs the command in a pseudo-terminal, -e passes on its exit code, which the check
        // below needs, and -q drops script's own messages; /dev/null takes the recording.
        using var process = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(TerminalRunner)
        {
            ArgumentList = { "-qec", command, "/dev/null" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        // Read before waiting for the exit: a process that fills this pipe with nobody reading
        // would block and never end.
        var output = await process.StandardOutput.ReadToEndAsync(timeout.Token);
        await process.WaitForExitAsync(timeout.Token);

        Assert.True(process.ExitCode == 0, output);
        Assert.Contains("\r\e[K[start] update: [##############################] 100% ", output, StringComparison.Ordinal);
        Assert.Contains("\r\e[K[start] update: 1 files, ", output, StringComparison.Ordinal);
    }

    private const string TerminalRunner = "/usr/bin/script";

    [Fact]
    public void ScriptPrintLinesCarryTheLuaPrefixEachLineOnItsOwn()
    {
        var result = Start();

        Assert.True(result.ExitCode == 0, result.Output + result.Error);
        // The order counts too. Lua's print joins its arguments with tabs and writes nil as a
        // word, and the text with a line break gets the prefix twice.
        Assert.Equal(["[lua] new script", "[lua] a\t1\tnil", "[lua] two", "[lua] lines"],
            Lines(result.Output).Where(l => l.StartsWith("[lua]", StringComparison.Ordinal)));
        // The downloaded script ran, and no printed line reached the output without its prefix.
        Assert.DoesNotContain(Lines(result.Output), l => l is "new script" or "lines" || l.Contains("old script", StringComparison.Ordinal));
    }

    [Fact]
    public void QuietLeavesOnlyWarningsErrorsAndPrintLines()
    {
        Assert.Equal(0, Start().ExitCode);

        // The device is installed now: a package given again is a warning.
        var result = Start("--quiet");

        Assert.True(result.ExitCode == 0, result.Output + result.Error);
        var lines = Lines(result.Output);
        Assert.Contains(lines, l => l.StartsWith("[Warning] ", StringComparison.Ordinal) && l.Contains("--package is ignored", StringComparison.Ordinal));
        Assert.Contains("[lua] new script", lines);
        // Any other prefix fails, so a [start] or [Info] line that slipped through would be shown
        // in the message.
        Assert.All(lines, l => Assert.True(l.StartsWith("[Warning] ", StringComparison.Ordinal) || l.StartsWith("[Error] ", StringComparison.Ordinal)
            || l.StartsWith("[lua] ", StringComparison.Ordinal), "not quiet: " + l));
    }

    private static List<string> Lines(string output) => output.Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();
}
