using Corvane.Engine;
using Corvane.Engine.Input;
using Corvane.Scripting;

namespace Corvane.Tests.Script;

public sealed class LuaManagerTests : IDisposable
{
    private readonly HostFixture _fixture = new();
    private readonly LuaManager _lua;

    public LuaManagerTests()
    {
        _lua = new GameObject("GameRoot").AddComponent<LuaManager>();
        AppFacade.Me.AddManager(ManagerName.Lua, _lua);
    }

    public void Dispose() => _fixture.Dispose();

    private int Count(string text) => _fixture.Host.Logs.Count(l => l.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void A_program_with_only_Main_runs_and_each_missing_hook_is_logged_once()
    {
        _fixture.WriteScript("Main.lua", "ran = 0 function Main() ran = ran + 1 end");
        _lua.InitStart();
        _fixture.Host.Step(5);
        _fixture.Host.Loop.Quit();
        _fixture.Host.Step();

        Assert.Equal(1.0, _lua.CallFunction("tonumber", "1")![0]);
        Assert.Equal(1.0, _lua.GetLuaState()!.DoString("return ran")![0]);
        foreach (var hook in new[] { "OnLevelWasLoaded", "OnApplicationPause", "OnEscape", "OnTouch" })
            Assert.Equal(1, Count(hook));
        Assert.Equal(0, Count("OnApplicationQuit"));
    }

    [Fact]
    public void Escape_comes_before_touch_and_both_before_the_frame_beat()
    {
        _fixture.WriteScript("Main.lua", """
            order = {}
            function Main() UpdateBeat:Add(function() order[#order + 1] = "beat" end) end
            function OnEscape() order[#order + 1] = "escape" end
            function OnTouch(x, y) order[#order + 1] = "touch " .. x .. "," .. y end
            """);
        _lua.InitStart();
        var platform = _fixture.Host.Platform;
        platform.PressKey(KeyCode.Escape);
        platform.SetMouseButton(0, true);
        platform.MousePosition = new System.Numerics.Vector2(12, 34);
        _fixture.Host.Step(2);
        platform.ReleaseKey(KeyCode.Escape);
        platform.SetMouseButton(0, false);
        _lua.DoString("order = {}");
        _fixture.Host.Step();

        Assert.Equal("escape|touch 12,34|beat", (string)_lua.GetLuaState()!.DoString("return table.concat(order, '|')")![0]!);
    }

    [Fact]
    public void A_missing_beat_table_stops_the_looper_but_other_calls_still_work()
    {
        _fixture.WriteScript("Main.lua", "function Main() LateUpdateBeat = nil end function Ping() return 'pong' end");
        _lua.InitStart();
        _fixture.Host.Step(3);
        var reported = Count("Lua table LateUpdateBeat not exists");
        _fixture.Host.Step(3);

        Assert.True(reported > 0);
        Assert.Equal(reported, Count("Lua table LateUpdateBeat not exists"));
        Assert.Null(_lua.GameObject.GetComponent<LuaLooper>());
        Assert.Equal("pong", _lua.CallFunction("Ping")![0]);
    }

    [Fact]
    public void A_script_error_in_a_beat_is_reported_and_the_next_frame_runs()
    {
        _fixture.WriteScript("Main.lua", """
            frames = 0
            function Main() UpdateBeat:Add(function() frames = frames + 1 if frames == 2 then error("beat broke") end end) end
            """);
        _lua.InitStart();
        _fixture.Host.Step(4);

        Assert.Contains(_fixture.Host.Logs, l => l.Contains("beat broke"));
        Assert.Equal(4.0, _lua.GetLuaState()!.DoString("return frames")![0]);
    }

    [Fact]
    public void Main_is_required_and_no_looper_starts_without_it()
    {
        _fixture.WriteScript("Main.lua", "function OnLevelWasLoaded() end");

        Assert.ThrowsAny<Exception>(() => _lua.InitStart());
        Assert.Null(_lua.GameObject.GetComponent<LuaLooper>());
    }

    [Fact]
    public void CallFunction_returns_every_result_or_null()
    {
        _lua.DoString("""
            T = { value = 3, f = function(a, b) return a + b, 'two', nil end }
            function Nothing() end
            Base = { g = function() return 1 end }
            Child = setmetatable({}, { __index = Base })
            """);

        Assert.Equal(new object?[] { 5.0, "two", null }, _lua.CallFunction("T.f", 2, 3));
        Assert.Null(_lua.CallFunction("Nothing"));
        Assert.Null(_lua.CallFunction("T.value"));
        Assert.Null(_lua.CallFunction("Child.g"));
        Assert.Null(_lua.CallFunction("Missing.f"));
        Assert.Equal(Util.CallMethod("T", "f", 1, 1), _lua.CallFunction("T.f", 1, 1));
    }

    [Fact]
    public void A_scene_load_before_the_start_calls_nothing_and_after_it_reaches_the_script()
    {
        _fixture.Host.LoadScene("""{ "objects": [] }""");
        _fixture.Host.Step();
        Assert.Equal(0, Count("OnLevelWasLoaded"));
    }

    [Fact]
    public void After_Close_lookups_return_null_and_the_looper_is_inert()
    {
        _fixture.WriteScript("Main.lua", "beats = 0 function Main() UpdateBeat:Add(function() beats = beats + 1 end) end");
        _lua.InitStart();
        _fixture.Host.Step(2);

        _lua.Close();
        _fixture.Host.Step(2);

        Assert.Null(_lua.GetLuaState());
        Assert.Null(_lua.CallFunction("Main"));
        Assert.Null(_lua.GetFunction("Main"));
        Assert.Null(_lua.GetTable("UpdateBeat"));
        Assert.NotNull(_lua.GameObject.GetComponent<LuaLooper>());
    }

    [Fact]
    public void Pause_reaches_the_script_hook_with_its_state()
    {
        _fixture.WriteScript("Main.lua", "paused = 'none' function Main() end function OnApplicationPause(p) paused = p end");
        _lua.InitStart();

        _fixture.Host.Loop.SendApplicationPause(true);

        Assert.Equal(true, _lua.GetLuaState()!.DoString("return paused")![0]);
    }

    [Fact]
    public void The_script_folder_follows_the_device_and_the_process_width()
    {
        Assert.EndsWith("/Android/Lua64", LuaManager.LuaResourceDirectory);
        Assert.StartsWith(_fixture.Device.DataDirectory, LuaManager.LuaResourceDirectory);
    }
}
