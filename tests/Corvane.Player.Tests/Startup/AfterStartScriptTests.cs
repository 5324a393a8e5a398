/*
 * Runs the built player headless against a served scripted game and passes it a Lua file through
 * --after-start. Each test writes its script with Write, starts the player with Run and judges the
 * exit code and the lines on the two output streams. The game's Main sets the global ready, which
 * the scripts print to show that they share the game's Lua state. xUnit awaits InitializeAsync
 * before each test, so Run can rely on _game being set.
 */
using Corvane.Player.Tests.Support;
using Corvane.TestSupport.Processes;

namespace Corvane.Player.Tests.Startup;

/// <summary>A developer's Lua file run once the scripts started: it waits like game code, and the run ends when it returns.</summary>
public sealed class AfterStartScriptTests : IAsyncLifetime, IDisposable
{
    private readonly TempDirectory _temp = new();
    private ScriptedGame? _game;

    public async Task InitializeAsync() =>
        _game = await ScriptedGame.ServeAsync("Game = {} function Main() ready = 'yes' end function Game.OnInitOK() end", _temp);

    public async Task DisposeAsync()
    {
        // The field stays null when serving failed in InitializeAsync, so there may be nothing to
        // stop.
        if (_game is not null)
            await _game.DisposeAsync();
    }

    /// <summary>
    /// xUnit calls this after DisposeAsync, so the server has stopped before its folder is deleted.
    /// </summary>
    public void Dispose() => _temp.Dispose();

    // No frame limit unless given: only the file's end can end these runs.
    private ProcessResult Run(string afterStart, params string[] more) => PlayerProcess.Run(
        ["--headless", "--device", _temp.Combine("dev"), "--package", _game!.Package, "--server", _game.Server.CheckUrl, "--after-start", afterStart, .. more]);

    private string Write(string name, string lua)
    {
        // The folder name holds spaces, double quotes and a backslash, so each run of a written
        // script also checks that such a path survives the command line. The file keeps the plain
        // name, which is what the error reports are matched by, as in "broken.lua:2:".
        var path = _temp.Combine(name + " \"quoted\" \\ dir", name + ".lua");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, lua);
        return path;
    }

    [Fact]
    public void The_file_sees_the_game_waits_frames_and_ends_the_run_when_it_returns()
    {
        // Printing ready proves that Main ran before the file did; without it, joining nil to a
        // string would be a Lua error.
        var result = Run(Write("steps", "print('first ' .. ready) coroutine.step(5) print('after five frames')"));

        Assert.True(result.ExitCode == 0, result.Output + result.Error);
        var lines = result.Output.Split('\n');
        Assert.True(Array.IndexOf(lines, "[lua] first yes") < Array.IndexOf(lines, "[lua] after five frames"), result.Output);
        Assert.Contains("[lua] after five frames", lines);
    }

    [Fact]
    public void An_error_in_the_file_is_reported_with_its_line_and_still_ends_the_run()
    {
        var result = Run(Write("broken", "coroutine.step()\nerror('no such screen')"));

        Assert.True(result.ExitCode == 0, result.Output + result.Error);
        Assert.Contains("broken.lua:2: no such screen", result.Error);
    }

    [Fact]
    public void An_error_before_the_first_wait_is_reported_once_and_ends_the_run()
    {
        // The frame limit only ends a run the error did not end, after many reports.
        var result = Run(Write("early", "error('no screen yet')"), "--frames", "600");

        Assert.True(result.ExitCode == 0, result.Output + result.Error);
        Assert.Single(result.Error.Split('\n'), line => line.Contains("early.lua:1: no screen yet", StringComparison.Ordinal));
    }

    [Fact]
    public void A_restart_runs_the_file_again_in_the_new_start_with_its_number()
    {
        // Starts 1 and 2 shut the game down and then wait; start 3 skips the branch and returns,
        // which ends the run. The frame limit bounds the run should the restarts never get to 3.
        var result = Run(Write("restarts", """
            local start = ...
            print('start ' .. start .. ' ' .. ready)
            if start < 3 then
                Corvane.Util.Shutdown()
                coroutine.step(10)
                print('the closed start ' .. start .. ' went on')
            end
            """), "--frames", "20000");

        Assert.True(result.ExitCode == 0, result.Output + result.Error);
        // Comparing the whole list of script lines checks the order and also that no "went on"
        // line appears, so a coroutine of a closed start was not resumed.
        var printed = result.Output.Split('\n').Where(line => line.StartsWith("[lua] ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(["[lua] start 1 yes", "[lua] start 2 yes", "[lua] start 3 yes"], printed);
    }

    [Fact]
    public void A_missing_file_stops_the_run_before_it_starts()
    {
        var missing = _temp.Combine("missing.lua");

        var result = Run(missing);

        Assert.Equal(1, result.ExitCode);
        // Equality on the whole error output means one message and no stack trace.
        Assert.Equal("corvane: --after-start: no such file: " + missing, result.Error.Trim());
    }
}
