using Corvane.Engine;

namespace Corvane.Tests.Script;

/// <summary>LuaManager:Close() reached from the scripts themselves: the scripts end, the game goes on.</summary>
public sealed class LuaManagerCloseTests : IDisposable
{
    private readonly HostFixture _fixture = new();
    private readonly LuaManager _lua;

    public LuaManagerCloseTests()
    {
        _lua = new GameObject("GameRoot").AddComponent<LuaManager>();
        AppFacade.Me.AddManager(ManagerName.Lua, _lua);
    }

    public void Dispose() => _fixture.Dispose();

    // Stop(mgr) is called with the Lua manager; each closes it in its own way and goes on afterwards.
    [Theory]
    [InlineData("function Stop(mgr) mgr:Close() after = true end")]
    [InlineData("function Inner(mgr) mgr:Close() after = true end function Stop(mgr) mgr:CallFunction('Inner', mgr) end")]
    [InlineData("function Stop(mgr) UpdateBeat:Add(function() mgr:Close() after = true end) end")]
    [InlineData("function Stop(mgr) coroutine.start(function() coroutine.step(1) mgr:Close() after = true end) end")]
    public void A_script_closing_the_manager_ends_the_scripts_and_the_frames_go_on(string script)
    {
        _fixture.WriteScript("Main.lua", "function Main() end " + script);
        _lua.InitStart();

        _lua.CallFunction("Stop", _lua);
        _fixture.Host.Step(4);

        Assert.Null(_lua.GetLuaState());
        Assert.Null(_lua.CallFunction("Main"));
        Assert.DoesNotContain(_fixture.Host.Logs, l => l.Contains("Exception", StringComparison.Ordinal));
    }
}
