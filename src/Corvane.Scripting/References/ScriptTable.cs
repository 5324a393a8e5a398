/*
 * Reads and writes a Lua table held in a registry slot, by two routes. The indexers, Length and
 * GetFunction start with PushSelf, which notes the stack top and pushes the table, then use raw
 * Lua calls and hand that top to State.End. GetField and SetField may run script metamethods, so
 * they call a kernel helper under a handler instead. On both routes a result is converted or
 * referenced before State.End is called, because it is still on the Lua stack until then.
 */
using Corvane.Scripting.Native;
using Corvane.Scripting.Objects;

namespace Corvane.Scripting;

/// <summary>
/// A counted reference to a Lua table. Indexers read and write raw (no metamethods);
/// <see cref="GetField"/> and <see cref="SetField"/> go through metamethods in pcall.
/// </summary>
public sealed unsafe class ScriptTable : ScriptReference
{
    internal ScriptTable(ScriptState state, int reference)
        : base(state, reference)
    {
    }

    public static bool IsNullOrDead(ScriptTable? table) => table is null || !table.IsAlive;

    public static bool operator ==(ScriptTable? a, ScriptTable? b) => BothGoneOrSame(a, b);

    public static bool operator !=(ScriptTable? a, ScriptTable? b) => !BothGoneOrSame(a, b);

    /// <summary>
    /// Compares identity alone, so a dead table equals null under == but not through this method.
    /// </summary>
    public override bool Equals(object? obj) => base.Equals(obj);

    public override int GetHashCode() => base.GetHashCode();

    public object? this[string key]
    {
        get
        {
            var L = PushSelf(out var top);
            LuaStrings.Push(L, key);
            // The key lies above the table, hence -2; the raw get replaces the key with the value,
            // leaving it on top for TakeResult.
            LuaApi.lua_rawget(L, -2);
            return TakeResult(L, top);
        }
        set
        {
            var L = PushSelf(out var top);
            LuaStrings.Push(L, key);
            ValueMarshal.PushAny(State, L, value);
            // Key and value sit above the table, which puts it at -3; the call pops both.
            LuaApi.lua_rawset(L, -3);
            State.End(top);
        }
    }

    /// <summary>
    /// The index goes to Lua unchanged, so the first element of an ordinary Lua array is 1, not 0.
    /// </summary>
    public object? this[int index]
    {
        get
        {
            var L = PushSelf(out var top);
            LuaApi.lua_rawgeti(L, -1, index);
            return TakeResult(L, top);
        }
        set
        {
            var L = PushSelf(out var top);
            ValueMarshal.PushAny(State, L, value);
            LuaApi.lua_rawseti(L, -2, index);
            State.End(top);
        }
    }

    /// <summary>The raw length (#t without metamethods).</summary>
    public int Length
    {
        get
        {
            var L = PushSelf(out var top);
            // For a table with holes, Lua may report any border, so this is not a count of
            // entries.
            var length = (int)LuaApi.lua_objlen(L, -1);
            State.End(top);
            return length;
        }
    }

    /// <summary>The raw field <paramref name="key"/> when it holds a function; null otherwise.</summary>
    public ScriptFunction? GetFunction(string key)
    {
        var L = PushSelf(out var top);
        LuaStrings.Push(L, key);
        LuaApi.lua_rawget(L, -2);
        ScriptFunction? function = null;
        // luaL_ref pops the function into a new registry slot owned by the returned wrapper, whose
        // single count the caller must release. Another type stays on the stack for State.End.
        if (LuaApi.lua_type(L, -1) == Lua.TFunction)
            function = new ScriptFunction(State, LuaApi.luaL_ref(L, Lua.RegistryIndex));
        State.End(top);
        return function;
    }

    /// <summary>t[key] with metamethods; a script error there is thrown as <see cref="ScriptException"/>.</summary>
    public object? GetField(string key)
    {
        ThrowIfDead();
        var L = State.L;
        var handler = State.Kernel.PushHandler(L);
        State.Kernel.PushHelper(L, KernelFunction.GetField);
        Push(L);
        LuaStrings.Push(L, key);
        // Two arguments, table and key, and one result, which lands just above the handler and is
        // therefore at -1.
        State.Kernel.Call(L, handler, 2, 1);
        var value = ValueMarshal.ToAny(State, L, -1);
        State.End(handler - 1);
        return value;
    }

    /// <summary>t[key] = value with metamethods; a script error there is thrown as <see cref="ScriptException"/>.</summary>
    public void SetField(string key, object? value)
    {
        ThrowIfDead();
        var L = State.L;
        var handler = State.Kernel.PushHandler(L);
        State.Kernel.PushHelper(L, KernelFunction.SetField);
        Push(L);
        LuaStrings.Push(L, key);
        ValueMarshal.PushAny(State, L, value);
        State.Kernel.Call(L, handler, 3, 0);
        State.End(handler - 1);
    }

    /// <summary>
    /// The top is recorded before the table is pushed, so ending at it covers the table and
    /// whatever was stacked above.
    /// </summary>
    private IntPtr PushSelf(out int top)
    {
        ThrowIfDead();
        var L = State.L;
        top = LuaApi.lua_gettop(L);
        Push(L);
        return L;
    }

    private object? TakeResult(IntPtr L, int top)
    {
        var value = ValueMarshal.ToAny(State, L, -1);
        State.End(top);
        return value;
    }
}
