/*
 * Puts host results on the Lua stack of L. Numbers and booleans go straight to LuaApi; the other
 * methods push nil for null and otherwise hand the value to a marshaller. Those whose marshaller
 * needs the script state find it from L, after the null test.
 */
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Corvane.Scripting.Native;
using Corvane.Scripting.Objects;

namespace Corvane.Scripting;

/// <summary>Result pushes for generated binding entries.</summary>
[SuppressMessage("Naming", "CA1720", Justification = "Named after the Lua value each pushes, as the generated bindings call them.")]
public static unsafe class ScriptResults
{
    /// <summary>
    /// Integer results widen to double, so a long beyond 2^53 can lose its low digits.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Number(IntPtr L, double value) => LuaApi.lua_pushnumber(L, value);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Boolean(IntPtr L, bool value) => LuaApi.lua_pushboolean(L, value ? 1 : 0);

    public static void String(IntPtr L, string? value)
    {
        if (value is null)
            LuaApi.lua_pushnil(L);
        else
            ScriptState.Of(L).Strings.Push(L, value);
    }

    /// <summary>
    /// Needs no state lookup: LuaStrings takes the bytes directly, whereas String goes through the
    /// state's own Strings.
    /// </summary>
    public static void Bytes(IntPtr L, byte[]? value)
    {
        if (value is null)
            LuaApi.lua_pushnil(L);
        else
            LuaStrings.Push(L, value);
    }

    /// <summary>A host object as its one userdata; null as nil.</summary>
    public static void Object(IntPtr L, object? value)
    {
        if (value is null)
            LuaApi.lua_pushnil(L);
        else
            ObjectMarshal.Push(ScriptState.Of(L), L, value);
    }

    /// <summary>Any value, converted by its runtime type.</summary>
    public static void Any(IntPtr L, object? value)
    {
        if (value is null)
            LuaApi.lua_pushnil(L);
        else
            ValueMarshal.PushAny(ScriptState.Of(L), L, value);
    }

    /// <summary>An array as a new 1-based table of converted values.</summary>
    public static void Array<T>(IntPtr L, T[]? values)
    {
        // Only null gives nil; an empty array still goes to SequenceMarshal. From {5, 7} a script
        // reads t[1] = 5 and t[2] = 7.
        if (values is null)
            LuaApi.lua_pushnil(L);
        else
            SequenceMarshal.Push(ScriptState.Of(L), L, values);
    }
}
