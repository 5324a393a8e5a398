/*
 * Checks what a script state does with the chunks it runs: how results become host values, how
 * errors reach the host, which libraries scripts find, and what happens when a script closes its
 * own state. Each test has its own state, and those that use the Test table register the bindings
 * first. The closing tests put the state's Close method into the static Boundary.During, which
 * Test.Boundary.Poke('close') calls from Lua. They reset it in a finally block, since a static
 * value would outlive the test.
 */
using Corvane.Scripting.Tests.Fixtures;

namespace Corvane.Scripting.Tests;

public sealed class ScriptStateTests : IDisposable
{
    private readonly ScriptState _lua = new();

    /// <summary>
    /// The closing tests reach this with a state that is already closed, so disposing has to accept
    /// that.
    /// </summary>
    public void Dispose() => _lua.Dispose();

    [Fact]
    public void DoString_returns_every_result_and_null_for_none()
    {
        // The nil in the fourth place must keep its position, so the array has five entries.
        // Numbers arrive as doubles, and a chunk without results gives null, not an empty array.
        var results = _lua.DoString("return 1, 'two', true, nil, {}");
        Assert.NotNull(results);
        Assert.Equal(5, results!.Length);
        Assert.Equal(1.0, results[0]);
        Assert.Equal("two", results[1]);
        Assert.Equal(true, results[2]);
        Assert.Null(results[3]);
        Assert.IsType<ScriptTable>(results[4]);
        Assert.Null(_lua.DoString("local x = 1"));
    }

    [Fact]
    public void Script_error_carries_message_and_stack_and_state_keeps_working()
    {
        var error = Assert.Throws<ScriptException>(() => _lua.DoString("local function f() error('boom') end f()", "errs"));
        Assert.Contains("boom", error.Message);
        Assert.StartsWith("stack traceback:", error.ScriptStack);
        Assert.Contains("errs", error.ScriptStack);
        // An error must leave the Lua stack usable, so an ordinary chunk still runs on the same
        // state.
        Assert.Equal(2.0, _lua.DoString("return 1 + 1")![0]);
    }

    [Fact]
    public void Syntax_error_is_a_script_error()
    {
        // A chunk that does not compile fails with the same exception type as one that fails while
        // running, and its chunk name is in the message.
        var error = Assert.Throws<ScriptException>(() => _lua.DoString("return +", "bad"));
        Assert.Contains("bad", error.Message);
    }

    [Fact]
    public void Json_modules_are_preloaded_and_bit_is_present()
    {
        // Emptying both paths keeps require from finding the modules as files, so they have to
        // come from the state itself. The safe decoder returns nil for bad input where an error
        // would end the chunk, and 6 and 3 share only the bit worth 2.
        var results = _lua.DoString("""
            package.path = ''
            package.cpath = ''
            local cjson, safe = require('cjson'), require('cjson.safe')
            return cjson.encode({ a = 1 }), safe.decode('{bad'), type(cjson.decode), bit.band(6, 3)
            """);
        Assert.Equal("{\"a\":1}", results![0]);
        Assert.Null(results[1]);
        Assert.Equal("function", results[2]);
        Assert.Equal(2.0, results[3]);
    }

    [Fact]
    public void Newproxy_is_removed()
    {
        Assert.Equal(true, _lua.DoString("return newproxy == nil")![0]);
    }

    // The guards against raising finalizers and hooks leave ordinary uses of these libraries as they were.
    [Theory]
    [InlineData("local ffi = require('ffi') local n = 0 ffi.gc(ffi.new('char[1]'), function() n = n + 1 end) collectgarbage() return n", 1.0)]
    [InlineData("""
        local ffi = require('ffi')
        ffi.cdef('typedef struct { int v; } legit_t;')
        local freed = 0
        local T = ffi.metatype('legit_t', { __index = { get = function(s) return s.v end }, __gc = function() freed = freed + 1 end })
        local v = T(5):get()
        collectgarbage()
        return v * 10 + freed
        """, 51.0)]
    [InlineData("package.loaded.ffi = nil return type(require('ffi').new)", "function")]
    [InlineData("local lines = 0 debug.sethook(function() lines = lines + 1 end, 'l')\nlocal a = 1\nlocal b = 2\ndebug.sethook() return lines > 1", true)]
    [InlineData("local function h() end debug.sethook(h, 'c') local same = debug.gethook() == h debug.sethook() return same", true)]
    [InlineData("return getmetatable(Test.Counter.New()) == Test.Counter and debug.getmetatable(Test.Counter.New()) == Test.Counter", true)]
    [InlineData("local x = 7 local function f() return x end local _, v = debug.getupvalue(f, 1) return v", 7.0)]
    [InlineData("local t = {} debug.setmetatable(t, { __index = { a = 3 } }) return t.a", 3.0)]
    [InlineData("local mt = { __metatable = 'locked' } local t = setmetatable({}, mt) return getmetatable(t) .. debug.getmetatable(t)", "lockedlocked")]
    public void Guarded_libraries_keep_their_ordinary_uses(string chunk, object expected)
    {
        // Some of the chunks use Test.Counter, so the bindings are registered for each case.
        _lua.Register(ScriptBindings.RegisterAll);
        // Where a finalizer is involved, the result shows that it ran exactly once: the metatype
        // case gives 5 * 10 + 1 = 51.
        Assert.Equal(expected, _lua.DoString(chunk)![0]);
    }

    // Test.Boundary.Poke('close') closes the state from inside the script; each chunk goes on afterwards.
    [Theory]
    [InlineData("Test.Boundary.Poke('close') return 'finished'")]
    [InlineData("Test.Counter.New():Each(1, function() Test.Boundary.Poke('close') end) return 'finished'")]
    [InlineData("coroutine.wrap(function() Test.Boundary.Poke('close') end)() return 'finished'")]
    [InlineData("Test.Boundary.Poke('close') return Test.Counter.New():Describe('finished'):sub(1, 8)")]
    [InlineData("local ffi = require('ffi') ffi.gc(ffi.new('char[1]'), function() Test.Boundary.Poke('close') end) collectgarbage() return 'finished'")]
    public void Closing_the_state_from_a_script_waits_until_the_outermost_call_returns(string chunk)
    {
        _lua.Register(ScriptBindings.RegisterAll);
        Boundary.During = _lua.Close;
        try
        {
            // The close request comes from plain script code, a host callback, a coroutine or a
            // finalizer. In the nested cases an inner call returns first, and that must not close
            // the state, because the outer chunk still has to run on and deliver its result.
            Assert.Equal("finished", _lua.DoString(chunk)![0]);
        }
        finally
        {
            Boundary.During = null;
        }
        // By the time DoString has returned the postponed close has been carried out, so further
        // calls are refused.
        Assert.True(_lua.IsClosed);
        Assert.Throws<ObjectDisposedException>(() => _lua.DoString("return 1"));
    }

    [Fact]
    public void A_script_error_after_the_script_closed_the_state_still_reaches_the_host()
    {
        _lua.Register(ScriptBindings.RegisterAll);
        // The function is fetched before Boundary.During is set, so run.Call is the outermost call
        // when the close is requested. The handle is disposed after the state has closed, which
        // must not throw.
        using var run = _lua.DoString("return function() Test.Boundary.Poke('close') error('after close') end")![0] as ScriptFunction;
        Boundary.During = _lua.Close;
        try
        {
            // The close is carried out while the error is on its way out, and it must not replace
            // or swallow that error.
            var error = Assert.Throws<ScriptException>(() => run!.Call());
            Assert.Contains("after close", error.Message);
        }
        finally
        {
            Boundary.During = null;
        }
        Assert.True(_lua.IsClosed);
    }
}
