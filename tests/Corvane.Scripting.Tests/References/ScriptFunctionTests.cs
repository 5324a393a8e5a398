/*
 * Checks calls from the host into script functions and the lifetime of the references the host
 * holds. The call tests cover argument conversion, multiple results and errors. The lifetime tests
 * cover counted release, closing the state, and wrappers that are dropped without being released,
 * where the .NET finalizer has to run before the Lua collection can free the value.
 */
namespace Corvane.Scripting.Tests.References;

public sealed class ScriptFunctionTests : IDisposable
{
    private readonly ScriptState _lua = new();

    public void Dispose() => _lua.Dispose();

    /// <summary>
    /// The chunk must be a Lua expression that evaluates to a function, since it is placed after
    /// "return".
    /// </summary>
    private ScriptFunction Function(string chunk) => (ScriptFunction)_lua.DoString("return " + chunk)![0]!;

    [Fact]
    public void Typed_calls_pass_numbers_strings_booleans_tables_and_functions()
    {
        _lua.DoString("seen = {}");
        var record = Function("function(a, b, c, d) seen[#seen + 1] = table.concat({ tostring(a), tostring(b), tostring(c), type(d) }, ',') end");
        var table = (ScriptTable)_lua.DoString("return {}")![0]!;
        record.Call(1.5, "x", true, table);
        record.Call(7, 2f, false, record);
        // A bare null gives the compiler nothing to infer from, so the type arguments are spelled
        // out. The two bytes arrive as the string AB, and the parameters not passed are nil.
        record.Call<object?, object?>(null, new byte[] { 65, 66 });
        Assert.Equal("1.5,x,true,table|7,2,false,function|nil,AB,nil,nil", _lua.DoString("return table.concat(seen, '|')")![0]);
    }

    [Fact]
    public void Invoke_returns_every_result_or_null_for_none()
    {
        // The nil in the middle keeps its place as null, so later results do not shift.
        Assert.Equal(new object?[] { 3.0, "a", null, false }, Function("function(x) return x + 1, 'a', nil, false end").Invoke(2));
        Assert.Null(Function("function() end").Invoke());
    }

    [Fact]
    public void A_script_error_in_a_call_throws_with_stack_and_the_state_keeps_working()
    {
        var fail = Function("function(msg) local t = nil; return t.field .. msg end");
        var error = Assert.Throws<ScriptException>(() => fail.Call("x"));
        Assert.Contains("attempt to index", error.Message);
        Assert.Contains("stack traceback:", error.ScriptStack);
        // A failed call must leave nothing behind on the Lua stack.
        Assert.Equal(0, Top());
        Assert.Equal(new object?[] { 2.0 }, Function("function() return 2 end").Invoke());
    }

    [Fact]
    public void Released_references_are_dead_and_equal_null()
    {
        var f = Function("function() end");
        f.AddRef();
        // The reference starts with a count of one and AddRef makes it two, so this first Release
        // leaves it alive and the second kills it.
        f.Release();
        Assert.True(f.IsAlive);
        Assert.False(f == null);
        f.Release();
        Assert.False(f.IsAlive);
        // The variable still holds an object; the type's own equality reports a dead reference as
        // null.
        Assert.True(f == null);
        Assert.True(ScriptFunction.IsNullOrDead(f));
        Assert.Throws<ObjectDisposedException>(() => f!.Call());
    }

    [Fact]
    public void Closing_the_state_kills_every_reference()
    {
        var f = Function("function() end");
        var t = (ScriptTable)_lua.DoString("return {}")![0]!;
        _lua.Close();
        Assert.True(f == null);
        Assert.True(t == null);
        // Releasing after the state has closed must not throw.
        f!.Release();
    }

    [Fact]
    public void Dropped_references_are_released_by_the_collect_step()
    {
        // A table with weak values, so the probe itself does not keep the value alive.
        _lua.DoString("probe = setmetatable({}, { __mode = 'v' })");
        HoldOnlyFromHost();
        // Lua's collector alone cannot free the table here, because the host's reference still
        // holds it.
        _lua.FullCollect();
        Assert.Equal(true, _lua.DoString("return probe[1] ~= nil")![0]);

        // Finalizers must finish first; the following FullCollect can then let go of the dropped
        // reference and collect the table.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        _lua.FullCollect();
        Assert.Equal(true, _lua.DoString("return probe[1] == nil")![0]);
    }

    /// <summary>
    /// Kept out of line so that no local in the calling test keeps the wrapper reachable.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void HoldOnlyFromHost()
    {
        var table = (ScriptTable)_lua.DoString("local t = {} probe[1] = t return t")![0]!;
        GC.KeepAlive(table);
    }

    private unsafe int Top() => Corvane.Scripting.Native.LuaApi.lua_gettop(_lua.L);
}
