using Corvane.Player.Tests.Support;
using Corvane.TestSupport.Processes;

namespace Corvane.Player.Tests.Reporting;

/// <summary>What scripts print reaches a piped standard output while the game runs, not only at exit.</summary>
public sealed class ScriptOutputTests : IAsyncLifetime
{
    private const string Greeting = "hello from Main";

    // Bounds a hang only: the line comes within the first second of a good run.
    private static readonly TimeSpan LineTimeout = TimeSpan.FromSeconds(30);

    private readonly TempDirectory _temp = new();
    private ScriptedGame? _game;

    public async Task InitializeAsync() =>
        _game = await ScriptedGame.ServeAsync($"Game = {{}} function Main() print('{Greeting}') end function Game.OnInitOK() end", _temp);

    public async Task DisposeAsync()
    {
        if (_game is not null)
            await _game.DisposeAsync();
        _temp.Dispose();
    }

    [Fact]
    public async Task APrintedLineArrivesWhileTheGameRuns()
    {
        // No frame limit: the game runs until the test ends it, so nothing is flushed by an exit.
        using var player = PlayerProcess.Start(["--headless", "--device", _temp.Combine("dev"), "--package", _game!.Package, "--server", _game.Server.CheckUrl]);
        _ = player.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(LineTimeout);
        var seen = false;
        try
        {
            while (!seen && await player.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
                seen = line == "[lua] " + Greeting;
        }
        catch (OperationCanceledException)
        {
        }
        finally
        {
            player.Kill(entireProcessTree: true);
        }

        Assert.True(seen, $"'{Greeting}' did not reach standard output as '[lua] ...' within {LineTimeout.TotalSeconds} s");
    }
}
