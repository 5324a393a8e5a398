using Corvane.Player.Tests.Support;
using Corvane.TestSupport.Processes;

namespace Corvane.Player.Tests.Startup;

/// <summary>
/// Libraries the runtime would otherwise map only when a method called often is compiled again, at a later
/// restart, each holding file handles from then on: a player maps them before its first start.
/// </summary>
public sealed class FirstStartLibrariesTests : IAsyncLifetime, IDisposable
{
    // The ones a long run of the sample saw mapped late, by the HTTP, web socket and zip code.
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

    [Fact]
    public void The_first_start_already_maps_the_libraries_a_later_recompile_would_map()
    {
        var script = _temp.Combine("maps.lua");
        var names = string.Join(", ", s_mappedLate.Select(name => $"\"{name}\""));
        File.WriteAllText(script, $$"""
            local file = assert(io.open("/proc/self/maps"))
            local maps = file:read("*a")
            file:close()
            for _, name in ipairs({ {{names}} }) do
                print("mapped " .. name .. " " .. tostring(maps:find("/" .. name .. ".dll", 1, true) ~= nil))
            end
            """);

        var result = PlayerProcess.Run(
            ["--headless", "--device", _temp.Combine("dev"), "--package", _game!.Package, "--server", _game.Server.CheckUrl, "--after-start", script]);

        Assert.True(result.ExitCode == 0, result.Output + result.Error);
        var lines = result.Output.Split('\n').Select(line => line.Trim()).ToArray();
        Assert.All(s_mappedLate, name => Assert.Contains($"[lua] mapped {name} true", lines));
    }
}
