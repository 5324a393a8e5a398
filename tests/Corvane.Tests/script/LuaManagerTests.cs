/*
 * Exercises LuaManager from script start to Close: the required Main function, the optional hooks,
 * the per-frame beats run by LuaLooper, function lookup and scene loads. Most tests write a
 * Main.lua through the fixture, call InitStart, step the headless host and read Lua globals back
 * with DoString. Main.lua must be written before InitStart, which runs Main. DelegateSink at the
 * end is a small native binding that one test registers to create a short-lived delegate.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Corvane.Engine;
using Corvane.Engine.Input;
using Corvane.Engine.UI;
using Corvane.Scripting;

namespace Corvane.Tests.Script;

public sealed class LuaManagerTests : IDisposable
{
    private readonly HostFixture _fixture = new();
    private readonly LuaManager _lua;

    public LuaManagerTests()
    {
        // The Lua state is available as soon as the component is added, so tests may call DoString
        // without InitStart.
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

        // The state still answers after the quit, and tonumber shows that CallFunction reaches
        // Lua's built-in globals as well as script functions.
        Assert.Equal(1.0, _lua.CallFunction("tonumber", "1")![0]);
        Assert.Equal(1.0, _lua.GetLuaState()!.DoString("return ran")![0]);
        // Five frames pass without a scene load, pause, key or touch, and still each name is
        // logged exactly once: a missing hook is reported without its event and not again per
        // frame. OnApplicationQuit is missing too but leaves no line.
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
        // Drops whatever the frames with the key and button down recorded. The next step is the
        // one that sees both releases, so the list holds the events of that single frame.
        _lua.DoString("order = {}");
        _fixture.Host.Step();

        Assert.Equal("escape|touch 12,34|beat", (string)_lua.GetLuaState()!.DoString("return table.concat(order, '|')")![0]!);
    }

    [Fact]
    public void An_Escape_that_cancels_typing_does_not_reach_the_escape_hook_and_a_plain_one_does()
    {
        _fixture.WriteScript("Main.lua", "escapes = 0 function Main() end function OnEscape() escapes = escapes + 1 end");
        _lua.InitStart();
        // The on-screen keyboard reads the desktop keys in the UI's pass, which runs once a canvas exists.
        new GameObject("Canvas").AddComponent<Canvas>();
        // While this keyboard is open it takes the first Escape and ends as Canceled.
        var keyboard = TouchScreenKeyboard.Open("typing");
        // Sends one full press and release, a frame for each, and returns the total count so far.
        // The totals 0 and then 1 show that only the second Escape reached the hook.
        double Escape()
        {
            _fixture.Host.Platform.PressKey(KeyCode.Escape);
            _fixture.Host.Step();
            _fixture.Host.Platform.ReleaseKey(KeyCode.Escape);
            _fixture.Host.Step();
            return (double)_lua.GetLuaState()!.DoString("return escapes")![0]!;
        }

        Assert.Equal(0.0, Escape());
        Assert.Equal(TouchScreenKeyboardStatus.Canceled, keyboard.Status);
        Assert.Equal(1.0, Escape());
    }

    [Fact]
    public void A_missing_beat_table_stops_the_looper_before_any_beat_and_other_calls_still_work()
    {
        // Main removes LateUpdateBeat after subscribing to UpdateBeat. The count of beats stays 0
        // although UpdateBeat is intact, so the tables are checked before the first beat is run.
        _fixture.WriteScript("Main.lua", """
            beats = 0
            function Main() UpdateBeat:Add(function() beats = beats + 1 end) LateUpdateBeat = nil end
            function Ping() return 'pong' end
            """);
        _lua.InitStart();
        _fixture.Host.Step(3);
        // The count after three frames is compared with the count after three more; equal values
        // show that the looper no longer repeats the lookup.
        var reported = Count("Lua table LateUpdateBeat not exists");
        _fixture.Host.Step(3);

        Assert.NotEqual(0, reported);
        Assert.Equal(reported, Count("Lua table LateUpdateBeat not exists"));
        Assert.Equal(0.0, _lua.GetLuaState()!.DoString("return beats")![0]);
        Assert.Null(_lua.GameObject.GetComponent<LuaLooper>());
        Assert.Equal("pong", _lua.CallFunction("Ping")![0]);
    }

    [Fact]
    public void A_script_error_in_a_beat_is_reported_and_the_next_frame_runs()
    {
        // The counter goes up before the error is raised, so the failing second frame counts too.
        // Four steps give 4 only if the handler stays subscribed after its error.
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
        // The failure comes before the looper is added, so no frame work is left running without a
        // program.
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

        // The trailing nil is kept as a third element, so the array length equals the number of
        // values returned.
        Assert.Equal(new object?[] { 5.0, "two", null }, _lua.CallFunction("T.f", 2, 3));
        // A function without results gives null, not an empty array, so callers must check before
        // indexing. A value that is not a function and a missing table give null as well.
        Assert.Null(_lua.CallFunction("Nothing"));
        Assert.Null(_lua.CallFunction("T.value"));
        // g exists only in Base, behind __index, and is not found: this lookup ignores metatables,
        // unlike the one LuaBehaviour uses for its panel table.
        Assert.Null(_lua.CallFunction("Child.g"));
        Assert.Null(_lua.CallFunction("Missing.f"));
        Assert.Equal(Util.CallMethod("T", "f", 1, 1), _lua.CallFunction("T.f", 1, 1));
    }

    [Fact]
    public void A_scene_load_before_the_start_calls_nothing_and_after_it_reaches_the_script_with_the_index()
    {
        // Without this the scene load would destroy the manager's object together with the old
        // scene.
        EngineObject.DontDestroyOnLoad(_lua.GameObject);
        _fixture.WriteScript("Main.lua", "function Main() end");
        _lua.DoString("loads = {} function OnLevelWasLoaded(i) loads[#loads + 1] = i end");

        _fixture.Host.LoadScene("""{ "objects": [] }""", 2);
        // The hook is already defined, so the empty list shows that the manager holds back the
        // call until InitStart. Load 2 is not delivered later either: the final list is just 3.
        Assert.Equal(0.0, _lua.GetLuaState()!.DoString("return #loads")![0]);

        _lua.InitStart();
        _fixture.Host.LoadScene("""{ "objects": [] }""", 3);
        Assert.Equal("3", _lua.GetLuaState()!.DoString("return table.concat(loads, ',')")![0]);
    }

    [Fact]
    public void A_scene_load_forgets_the_delegates_of_script_functions_nobody_holds()
    {
        EngineObject.DontDestroyOnLoad(_lua.GameObject);
        var state = _lua.GetLuaState()!;
        state.Register(DelegateSink.Register);
        state.DoString("DelegateSink.Take(function() end)");
        // The delegate made by Take is held by nobody. Collecting it and waiting for finalizers
        // makes it dead before the scene load, which can then forget it.
        GC.Collect();
        GC.WaitForPendingFinalizers();

        _fixture.Host.LoadScene("""{ "objects": [] }""");

        // Zero means that this call found nothing left to drop, because the load had already done
        // it.
        Assert.Equal(0, state.PruneDelegates());
    }

    [Fact]
    public void After_Close_lookups_return_null_and_the_looper_is_inert()
    {
        _fixture.WriteScript("Main.lua", """
            function Main() UpdateBeat:Add(function() end) end
            function OnEscape() end
            function OnTouch() end
            """);
        _lua.InitStart();
        _fixture.Host.Step(2);
        // The baseline is taken before Close so that only errors logged afterwards can make the
        // last check fail.
        var errors = _fixture.Host.LogEntries.Count(e => e.Level == LogLevel.Error);

        _lua.Close();
        var platform = _fixture.Host.Platform;
        // Escape, a touch and further frames are sent on purpose: they are what would make the
        // looper use the closed state.
        platform.PressKey(KeyCode.Escape);
        platform.SetMouseButton(0, true);
        _fixture.Host.Step();
        platform.ReleaseKey(KeyCode.Escape);
        platform.SetMouseButton(0, false);
        _fixture.Host.Step(2);

        Assert.Null(_lua.GetLuaState());
        Assert.Null(_lua.CallFunction("Main"));
        Assert.Null(_lua.GetFunction("Main"));
        Assert.Null(_lua.GetTable("UpdateBeat"));
        var looper = _lua.GameObject.GetComponent<LuaLooper>();
        Assert.NotNull(looper);
        // The looper component stays on the object after Close; it is idle because it no longer
        // has a state.
        Assert.Null(looper.luaState);
        Assert.Equal(errors, _fixture.Host.LogEntries.Count(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void Pause_reaches_the_script_hook_with_its_state()
    {
        // The initial 'none' makes a hook that never ran distinguishable from one that received
        // false.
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

/// <summary>A host function that turns a script function into a delegate and drops it at once.</summary>
internal static unsafe class DelegateSink
{
    /// <summary>
    /// Class and module are closed in the reverse order of opening, and Take has to be added while
    /// its class is open. Scripts then call it as DelegateSink.Take.
    /// </summary>
    public static void Register(ScriptRegistrar registrar)
    {
        registrar.BeginModule("");
        registrar.BeginClass(typeof(DelegateSinkClass), "DelegateSink");
        registrar.Function("Take", &Take, 1, 0, false, ".(f: function)");
        registrar.EndClass();
        registrar.EndModule();
    }

    /// <summary>
    /// Native code calls this through a function pointer, and a managed exception must not cross
    /// that boundary. Each one is caught and handed to ScriptEntry.Fail, whose result is returned
    /// to Lua.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Take(IntPtr L)
    {
        try
        {
            // The Action is deliberately not stored, so it can be collected at once. Returning 0
            // tells Lua that there are no results.
            ScriptArgs.ToDelegate(L, 1, static f => new Action(f.Call));
            return 0;
        }
        catch (Exception e)
        {
            return ScriptEntry.Fail(L, e);
        }
    }

    /// <summary>
    /// Has no members; it only gives BeginClass a type to register under.
    /// </summary>
    private sealed class DelegateSinkClass;
}
