using Corvane.Player.Tests.Support;
using Corvane.TestSupport.Processes;

namespace Corvane.Player.Tests.Startup;

/// <summary>"--until-progress": the built player updating from a dev server on loopback whose last file is held back.</summary>
public sealed class UpdateProgressStopTests : IDisposable
{
    // Four files of one size: each one fetched is a quarter of the update's bytes.
    private static readonly (string Name, string Text)[] Added =
        [.. "abcd".Select(c => ($"Lua64/{c}.lua", "-- " + new string(c, 997)))];

    private static readonly string HoldTheLastFile = """{ "faults": [ { "route": "/Android/*Lua64/d.lua@*", "delayMs": 300000 } ] }""";

    private readonly TempDirectory _temp = new();

    private string MainScript => $"Game = {{}} function Main() end function Game.OnInitOK() io.open('{StartedMark}', 'w'):close() end";

    private string StartedMark => _temp.Combine("started.mark");

    public void Dispose() => _temp.Dispose();

    [Fact]
    public async Task The_run_ends_with_zero_once_the_share_is_fetched_before_the_update_ends()
    {
        await using var game = await Serve(Added);

        var result = Run(game, "--until-progress", "50");

        Assert.True(result.ExitCode == 0, result.Output + result.Error);
        var stages = result.Output.Split('\n').Where(l => l.StartsWith("[start] ", StringComparison.Ordinal)).ToList();
        Assert.True(stages[^1].StartsWith("[start] configs: ", StringComparison.Ordinal), result.Output);
        Assert.False(File.Exists(StartedMark));
        Assert.Equal("", result.Error);
    }

    private const string RefuseTheFirstFile = """{ "faults": [ { "route": "/Android/*Lua64/a.lua@*", "status": 503 } ] }""";

    public static TheoryData<bool, string?, string[], string> Misses() => new()
    {
        // files the server adds, its settings (null holds the last file back), the rest of the command line, what
        // the player reports; without a frame limit only the player's own stop ends the run
        { false, null, ["--until-progress", "50"], "the update did not reach 50%: it ended first (nothing to fetch: the server has resource version 1, the device 1)" },
        { true, null, ["--until-progress", "100", "--frames", "300"], "the update did not reach 100%: the run ended at 75%" },
        { true, RefuseTheFirstFile, ["--until-progress", "50"], "更新下载错误:HTTP/1.1 503 Service Unavailable" },
    };

    [Theory]
    [MemberData(nameof(Misses))]
    public async Task A_share_the_update_does_not_reach_is_reported_and_exits_with_one(bool adds, string? settings, string[] more, string report)
    {
        await using var game = await Serve(adds ? Added : null);
        if (settings is not null)
            File.WriteAllText(_temp.Combine("server", "devserver.json"), settings);

        var result = Run(game, more);

        Assert.Equal(PlayerRunner.ExitFailure, result.ExitCode);
        Assert.Equal("corvane: " + report, result.Error.Trim());
    }

    private async Task<ScriptedGame> Serve((string Name, string Text)[]? added)
    {
        var game = await ScriptedGame.ServeAsync(MainScript, _temp, addedFiles: added);
        File.WriteAllText(_temp.Combine("server", "devserver.json"), HoldTheLastFile);
        return game;
    }

    private ProcessResult Run(ScriptedGame game, params string[] more) => PlayerProcess.Run(
        ["--headless", "--device", _temp.Combine("dev"), "--package", game.Package, "--server", game.Server.CheckUrl, .. more]);
}
