/*
 * Registers a bare C function as a Lua global that forwards three numbers to BenchHost. The target
 * sits in a static field, since the unmanaged callback has no instance; a later Install redirects
 * it for functions already registered.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Corvane.Scripting;
using Corvane.Scripting.Native;

namespace Corvane.Bench.Binding;

/// <summary>The floor the generated binding is measured against: three number reads and the call, no checks, no wrapper.</summary>
internal static unsafe class RawEntry
{
    private static BenchTarget s_target = new();

    public static void Install(ScriptState state, BenchTarget target, string globalName)
    {
        s_target = target;
        var L = state.L;
        // The stack becomes globals, name, closure; rawset pops the last two and settop the table.
        LuaApi.lua_pushvalue(L, Lua.GlobalsIndex);
        LuaStrings.Push(L, globalName);
        LuaApi.lua_pushcclosure(L, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&SetLocalPosition, 0);
        LuaApi.lua_rawset(L, -3);
        LuaApi.lua_settop(L, -2);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int SetLocalPosition(IntPtr L)
    {
        BenchHost.SetLocalPosition(s_target, (float)LuaApi.lua_tonumber(L, 1), (float)LuaApi.lua_tonumber(L, 2), (float)LuaApi.lua_tonumber(L, 3));
        return 0;
    }
}
