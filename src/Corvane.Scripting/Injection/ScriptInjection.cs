using Corvane.Engine;
using Corvane.Scripting.Native;
using Corvane.Scripting.Objects;

namespace Corvane.Scripting;

/// <summary>
/// Hot fixes from scripts: a script function stands in for a bound host function of a class (and of the classes
/// below it that share that function) until it is restored. A fix calls the original it was handed to keep the
/// host's behaviour around its own. Bad input is logged and answered with nil or false.
/// </summary>
public static unsafe class ScriptInjection
{
    /// <summary>Puts <paramref name="replacement"/> in place of <paramref name="name"/>; returns the host's original, or nil.</summary>
    public static ScriptFunction? Replace(ScriptCaller caller, ScriptTable? cls, string? name, ScriptFunction? replacement)
    {
        if (ScriptTable.IsNullOrDead(cls) || name is null || ScriptFunction.IsNullOrDead(replacement))
        {
            Log.Warning("Injection.Replace: expected a host class, a function name and a script function");
            return null;
        }
        var state = caller.State;
        var L = state.L;
        var handler = state.Kernel.PushHandler(L);
        state.Kernel.PushHelper(L, KernelFunction.Inject);
        cls!.Push(L);
        LuaStrings.Push(L, name);
        replacement!.Push(L);
        state.Kernel.Call(L, handler, 3, 2);
        ScriptFunction? original = null;
        if (LuaApi.lua_type(L, -2) == Lua.TFunction)
            original = new ScriptFunction(state, ValueMarshal.NewReference(L, -2));
        else
            Log.Warning("Injection.Replace: " + LuaStrings.ToString(L, -1));
        state.End(handler - 1);
        return original;
    }

    /// <summary>Puts the host's function back; false when <paramref name="name"/> was not replaced.</summary>
    public static bool Restore(ScriptCaller caller, ScriptTable? cls, string? name)
    {
        if (ScriptTable.IsNullOrDead(cls) || name is null)
            return false;
        var state = caller.State;
        var L = state.L;
        var handler = state.Kernel.PushHandler(L);
        state.Kernel.PushHelper(L, KernelFunction.Restore);
        cls!.Push(L);
        LuaStrings.Push(L, name);
        state.Kernel.Call(L, handler, 2, 1);
        var restored = LuaApi.lua_toboolean(L, -1) != 0;
        state.End(handler - 1);
        return restored;
    }

    /// <summary>Puts every replaced function back; returns how many.</summary>
    public static int RestoreAll(ScriptCaller caller)
    {
        var state = caller.State;
        var L = state.L;
        var handler = state.Kernel.PushHandler(L);
        state.Kernel.PushHelper(L, KernelFunction.RestoreAll);
        state.Kernel.Call(L, handler, 0, 1);
        var count = (int)LuaApi.lua_tonumber(L, -1);
        state.End(handler - 1);
        return count;
    }

    /// <summary>"Module.Class.Function" of every function replaced now, sorted.</summary>
    public static string[] Replaced(ScriptCaller caller)
    {
        var state = caller.State;
        var L = state.L;
        var handler = state.Kernel.PushHandler(L);
        state.Kernel.PushHelper(L, KernelFunction.Injected);
        state.Kernel.Call(L, handler, 0, 1);
        var count = (int)LuaApi.lua_objlen(L, -1);
        var paths = new string[count];
        for (var i = 0; i < count; i++)
        {
            LuaApi.lua_rawgeti(L, -1, i + 1);
            paths[i] = LuaStrings.ToString(L, -1) ?? "";
            LuaApi.lua_settop(L, -2);
        }
        state.End(handler - 1);
        return paths;
    }
}
