using Corvane.Player.Tests.Support;
using Corvane.TestSupport.Processes;

namespace Corvane.Player.Tests.Startup;

/// <summary>"--until-started" with "--server": the built player against a dev server on loopback.</summary>
public sealed class StartWatchTests : IAsyncLifetime
{
    private readonly TempDirectory _temp = new();
    private ScriptedGame? _game;

    // The scripts leave a mark when the host hands over to them.
    private string MainScript => $"Game = {{}} function Main() end function Game.OnInitOK() io.open('{StartedMark}', 'w'):close() end";

    private string StartedMark => _temp.Combine("started.mark");

    public async Task InitializeAsync()
    {
        _game = await ScriptedGame.ServeAsync(MainScript, _temp);
    }

    public async Task DisposeAsync()
    {
        if (_game is not null)
            await _game.DisposeAsync();
        _temp.Dispose();
    }

    [Fact]
    public void ARunUntilStartedQuitsWithZeroOnceTheScriptsRun()
    {
        var result = Run("--server", _game!.Server.CheckUrl);

        Assert.True(result.ExitCode == 0, result.Error);
        Assert.True(File.Exists(StartedMark));
        // The package carries no game settings, so the host asks as a game without a name.
        Assert.Contains("web check url:" + _game.Server.CheckUrl + "?game=" + GameIdentity.UnnamedGameId + "&bundle=com.corvane.game&node=Local&", result.Output);
        Assert.Equal("", result.Error);
    }

    [Theory]
    [InlineData("""{ "check": { "line": "not a check answer" } }""", "读取CheckUrl失败:格式不正确.")]
    [InlineData("""{ "faults": [ { "route": "/Android/Android_files.txt", "status": 503 } ] }""", "更新下载错误:HTTP/1.1 503 Service Unavailable")]
    public void AStartThatStopsWithAnErrorPrintsItAsOneLineAndExitsWithOne(string settings, string error)
    {
        File.WriteAllText(_temp.Combine("server", "devserver.json"), settings);

        var result = Run("--server", _game!.Server.CheckUrl);

        Assert.Equal(PlayerRunner.ExitFailure, result.ExitCode);
        Assert.Equal("corvane: " + error, Assert.Single(ReportedLines(result)));
        Assert.False(File.Exists(StartedMark));
    }

    [Fact]
    public void AServerThatCannotBeReachedIsTheStartsError()
    {
        // Port 1 on loopback: nothing listens there, so the check fails as a network error.
        var result = Run("--server", "http://127.0.0.1:1/check");

        Assert.Equal(PlayerRunner.ExitFailure, result.ExitCode);
        Assert.StartsWith("corvane: 读取CheckUrl失败:", Assert.Single(ReportedLines(result)));
    }

    [Fact]
    public void FramesRunningOutBeforeTheStartAreAFailure()
    {
        File.WriteAllText(_temp.Combine("server", "devserver.json"), """{ "faults": [ { "route": "/check", "delayMs": 3000 } ] }""");

        var result = Run("--server", _game!.Server.CheckUrl, "--frames", "5");

        Assert.Equal(PlayerRunner.ExitFailure, result.ExitCode);
        Assert.Equal("corvane: the game did not start: the run ended before the scripts were started", Assert.Single(ReportedLines(result)));
    }

    private ProcessResult Run(params string[] more) => PlayerProcess.Run(
        ["--headless", "--until-started", "--frames", "3000", "--device", _temp.Combine("dev"), "--package", _game!.Package, .. more]);

    // A report may carry a stack on the lines after it; the report is the line that starts with the player's name.
    private static IEnumerable<string> ReportedLines(ProcessResult result) =>
        result.Error.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.StartsWith("corvane: ", StringComparison.Ordinal));
}
