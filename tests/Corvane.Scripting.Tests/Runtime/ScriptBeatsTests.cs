/*
 * Checks the events a host drives once per frame or fixed step, and the Lua Time values that go
 * with them. Each test starts a fresh state, adds Lua handlers to the global beat tables, calls
 * the host-side beat methods and reads back what the handlers left in Lua globals. The last test
 * drives one beat table directly through a host handle instead.
 */
namespace Corvane.Scripting.Tests.Runtime;

public sealed class ScriptBeatsTests : IDisposable
{
    private readonly ScriptState _lua = new();

    public ScriptBeatsTests()
    {
        _lua.Start();
    }

    public void Dispose() => _lua.Dispose();

    private object? Eval(string chunk) => _lua.DoString(chunk)?[0];

    [Fact]
    public void Update_refreshes_Time_and_dispatches_the_update_beat()
    {
        _lua.DoString("calls = 0 UpdateBeat:Add(function() calls = calls + 1 end)");
        _lua.Beats.Update(0.25f, 0.5f);
        _lua.Beats.Update(0.25f, 0.5f);
        // After two updates time is 0.25 + 0.25 = 0.5 and frameCount is 2, while both deltas hold
        // the last values only; timeScale matches 0.25 / 0.5.
        Assert.Equal("2|0.25|0.5|0.5|2|0.5", Eval("return table.concat({ calls, Time.deltaTime, Time.unscaledDeltaTime, Time.time, Time.frameCount, Time.timeScale }, '|')"));
    }

    [Fact]
    public void Late_and_fixed_beats_dispatch_with_self()
    {
        _lua.DoString("""
            log = {}
            local obj = { name = 'o' }
            function obj:Late() log[#log + 1] = 'late ' .. self.name end
            LateUpdateBeat:Add(obj.Late, obj)
            FixedUpdateBeat:Add(function() log[#log + 1] = 'fixed ' .. Time.fixedDeltaTime end)
            """);
        _lua.Beats.FixedUpdate(0.02f);
        _lua.Beats.LateUpdate();
        // The float 0.02 widened to a double is slightly below 0.02, and Lua prints 14 significant
        // digits of it.
        Assert.Equal("fixed 0.019999999552965|late o", Eval("return table.concat(log, '|')"));
    }

    [Fact]
    public void Handlers_added_or_removed_during_dispatch_are_safe()
    {
        _lua.DoString("""
            log = {}
            local function c() log[#log + 1] = 'c' end
            local function b() log[#log + 1] = 'b' end
            local function a()
                log[#log + 1] = 'a'
                UpdateBeat:Remove(b)
                UpdateBeat:Add(c)
            end
            UpdateBeat:Add(a)
            UpdateBeat:Add(b)
            """);
        // In the first update a removes b before its turn, and the c it adds waits for the next
        // dispatch. The second runs a again and then c, which gives a|a|c.
        _lua.Beats.Update(0.1f, 0.1f);
        _lua.Beats.Update(0.1f, 0.1f);
        Assert.Equal("a|a|c", Eval("return table.concat(log, '|')"));
    }

    [Fact]
    public void A_beat_error_reaches_the_host_and_the_next_beat_runs()
    {
        _lua.DoString("ticks = 0 UpdateBeat:Add(function() ticks = ticks + 1 if ticks == 1 then error('first tick fails') end end)");
        var error = Assert.Throws<ScriptException>(() => _lua.Beats.Update(0.1f, 0.1f));
        Assert.Contains("first tick fails", error.Message);
        Assert.Contains("stack traceback:", error.ScriptStack);
        // The handler counts before it raises, so 2 ticks show that its error did not unsubscribe
        // it.
        _lua.Beats.Update(0.1f, 0.1f);
        Assert.Equal(2.0, Eval("return ticks"));
    }

    [Fact]
    public void A_beat_event_handle_adds_removes_and_dispatches_from_the_host()
    {
        using var table = _lua.GetTable("UpdateBeat")!;
        using var beat = new ScriptBeatEvent(table);
        using var handler = (ScriptFunction)_lua.DoString("hits = 0 return function() hits = hits + 1 end")![0]!;
        beat.Add(handler);
        beat.Dispatch();
        // Removal goes by the same function handle that was added, so the second dispatch finds no
        // handler and hits stays at 1.
        beat.Remove(handler);
        beat.Dispatch();
        Assert.Equal(1.0, Eval("return hits"));
    }
}
