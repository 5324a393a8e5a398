using Corvane.Player.Tests.Support;
using Corvane.TestSupport.Processes;

namespace Corvane.Player.Tests.Startup;

/// <summary>
/// The libraries a player maps, each holding file handles for good: all it will map late is mapped before its
/// first start, and a restart maps none the game never used.
/// </summary>
public sealed class FirstStartLibrariesTests : IAsyncLifetime, IDisposable
{
    // The ones a long run of the sample saw mapped late, when the HTTP, web socket and zip code was compiled again.
    private static readonly string[] s_mappedLate =
        ["System.Net.Quic", "System.Net.WebHeaderCollection", "System.Collections.Specialized", "System.Security.Cryptography.Primitives"];

    private readonly TempDirectory _temp = new();
    private ScriptedGame? _game;

    public async Task InitializeAsync() =>
        _game = await ScriptedGame.ServeAsync("Game = {} function Main() end function Game.OnInitOK() end", _temp);

    public async Task DisposeAsync()
    {
        if (_game is not null)
            await _game.DisposeAsync();
    }

    public void Dispose() => _temp.Dispose();

    // Prints, for each library named, whether this process has it mapped; in the start given, then restarts once.
    private string[] MappedAfter(int start, params string[] names)
    {
        var script = _temp.Combine("maps.lua");
        var listed = string.Join(", ", names.Select(name => $"\"{name}\""));
        File.WriteAllText(script, $$"""
            local start = ...
            if start < {{start}} then
                Corvane.Util.Shutdown()
                coroutine.step()
                error("the restart did not happen")
            end
            local file = assert(io.open("/proc/self/maps"))
            local maps = file:read("*a")
            file:close()
            for _, name in ipairs({ {{listed}} }) do
                print("start " .. start .. " mapped " .. name .. " " .. tostring(maps:find("/" .. name .. ".dll", 1, true) ~= nil))
            end
            """);

        var result = PlayerProcess.Run(
            ["--headless", "--device", _temp.Combine("dev"), "--package", _game!.Package, "--server", _game.Server.CheckUrl, "--after-start", script]);

        Assert.True(result.ExitCode == 0, result.Output + result.Error);
        return result.Output.Split('\n').Select(line => line.Trim()).ToArray();
    }

    [Fact]
    public void The_first_start_already_maps_the_libraries_a_later_recompile_would_map()
    {
        var lines = MappedAfter(1, s_mappedLate);

        Assert.All(s_mappedLate, name => Assert.Contains($"[lua] start 1 mapped {name} true", lines));
    }

    [Fact]
    public void A_restart_maps_no_decoder_the_game_never_used()
    {
        // The game plays no sound: nothing needs the sound decoder's library.
        var lines = MappedAfter(2, "NVorbis");

        Assert.Contains("[lua] start 2 mapped NVorbis false", lines);
    }
}
