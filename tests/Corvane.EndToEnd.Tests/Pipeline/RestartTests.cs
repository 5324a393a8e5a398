/*
 * Starts the game once, calls Util.Shutdown on it and steps until it settles, then checks that the
 * old scripts and objects are gone and that a second start built new ones.
 */
using Corvane.EndToEnd.Tests.Support;
using Corvane.Engine;

namespace Corvane.EndToEnd.Tests.Pipeline;

public sealed class RestartTests
{
    [Fact]
    public void A_restart_shuts_the_scripts_down_and_runs_the_whole_start_again()
    {
        using var host = new PipelineHost();
        var content = host.NewContent();
        host.Install(content);
        host.Publish(content);
        host.StartAndSettle();
        // Both are looked up before the shutdown, because the same lookups afterwards return the
        // new start's objects.
        var oldRoot = GameObject.Find("GameRoot");
        var oldLua = AppFacade.Me.GetManager<LuaManager>(ManagerName.Lua)!;

        Util.Shutdown();
        host.RunUntilSettled();

        Assert.True(GameManager.Started);
        // Three entries of the first start, two of the shutdown, three of the second start.
        Assert.Equal(
            ["Main", "Game.OnInitOK", "Network.Start", "Network.Unload", "Game.OnDestroy", "Main", "Game.OnInitOK", "Network.Start"],
            host.Journal);
        Assert.Equal(1, host.LogCount("~GameManager was destroyed"));
        Assert.False(oldRoot!.IsAlive);
        Assert.Null(oldLua.GetLuaState());
        var newRoot = GameObject.Find("GameRoot");
        Assert.NotNull(newRoot);
        Assert.NotSame(oldRoot, newRoot);
        Assert.Same(newRoot, AppFacade.Me.GetManager<GameManager>(ManagerName.Game)!.GameObject);
    }
}
