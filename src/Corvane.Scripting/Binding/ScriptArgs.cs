using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Corvane.Scripting.Native;
using Corvane.Scripting.Objects;

namespace Corvane.Scripting;

/// <summary>Argument checks and reads for generated binding entries. Checks never raise; reads assume a passed check.</summary>
public static unsafe class ScriptArgs
{
    /// <summary>The exact argument count (vararg wrappers pass every argument through).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Top(IntPtr L) => LuaApi.lua_gettop(L);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsNumber(IntPtr L, int i) => LuaApi.lua_type(L, i) == Lua.TNumber;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsBoolean(IntPtr L, int i) => LuaApi.lua_type(L, i) == Lua.TBoolean;

    /// <summary>A string, or nil for a null string.</summary>
    public static bool IsString(IntPtr L, int i) => LuaApi.lua_type(L, i) is Lua.TString or Lua.TNil;

    public static bool IsFunction(IntPtr L, int i) => LuaApi.lua_type(L, i) is Lua.TFunction or Lua.TNil;

    /// <summary>A function, nil excluded.</summary>
    public static bool IsScriptFunction(IntPtr L, int i) => LuaApi.lua_type(L, i) == Lua.TFunction;

    /// <summary>A delegate parameter: a script function, a delegate of that type scripts made or got, or nil.</summary>
    public static bool IsDelegate<TDelegate>(IntPtr L, int i) where TDelegate : Delegate =>
        LuaApi.lua_type(L, i) switch
        {
            Lua.TFunction or Lua.TNil => true,
            Lua.TUserdata => ObjectMarshal.Get(L, i) is TDelegate,
            _ => false,
        };

    public static bool IsTable(IntPtr L, int i) => LuaApi.lua_type(L, i) is Lua.TTable or Lua.TNil;

    /// <summary>Any value: parameters typed object accept everything.</summary>
    public static bool IsAny(IntPtr L, int i) => true;

    /// <summary>An integer number (enum parameters take unnamed values too).</summary>
    public static bool IsInteger(IntPtr L, int i)
    {
        if (LuaApi.lua_type(L, i) != Lua.TNumber)
            return false;
        var d = LuaApi.lua_tonumber(L, i);
        return d == Math.Floor(d);
    }

    /// <summary>Check and read of the receiver in one step.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryInstance<T>(IntPtr L, int i, [NotNullWhen(true)] out T? value) where T : class
    {
        value = ObjectMarshal.Get(L, i) as T;
        return value is not null;
    }

    /// <summary>Check and read of a host-object parameter in one step; nil reads as null.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryObject<T>(IntPtr L, int i, out T? value) where T : class
    {
        value = ObjectMarshal.Get(L, i) as T;
        return value is not null || LuaApi.lua_type(L, i) == Lua.TNil;
    }

    /// <summary>
    /// Check and read of an array parameter in one step: nil reads as null, a host array as itself, a sequence
    /// table as a new array when every element fits <typeparamref name="T"/>.
    /// </summary>
    public static bool TryArray<T>(IntPtr L, int i, out T[]? value)
    {
        switch (LuaApi.lua_type(L, i))
        {
            case Lua.TNil:
                value = null;
                return true;
            case Lua.TTable:
                return SequenceMarshal.TryRead(ScriptState.Of(L), L, i, out value);
            default:
                value = ObjectMarshal.Get(L, i) as T[];
                return value is not null;
        }
    }

    /// <summary>
    /// Check and read of a number in one call; like luaL_checknumber it also takes numeric strings, so only
    /// functions without overloads use it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryNumber(IntPtr L, int i, out double value)
    {
        int isNumber;
        value = LuaApi.lua_tonumberx(L, i, &isNumber);
        return isNumber != 0;
    }

    /// <summary>A host object of type <typeparamref name="T"/> only (value-type parameters).</summary>
    public static bool IsValue<T>(IntPtr L, int i) => ObjectMarshal.Get(L, i) is T;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double ToNumber(IntPtr L, int i) => LuaApi.lua_tonumber(L, i);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool ToBoolean(IntPtr L, int i) => LuaApi.lua_toboolean(L, i) != 0;

    public static string? ToString(IntPtr L, int i) => LuaStrings.ToString(L, i);

    public static byte[]? ToBytes(IntPtr L, int i) => LuaStrings.ToBytes(L, i);

    public static T ToValue<T>(IntPtr L, int i) => (T)ObjectMarshal.Get(L, i)!;

    public static object? ToAny(IntPtr L, int i) => ValueMarshal.ToAny(ScriptState.Of(L), L, i);

    public static ScriptFunction? ToFunction(IntPtr L, int i) =>
        LuaApi.lua_type(L, i) == Lua.TFunction ? new ScriptFunction(ScriptState.Of(L), ValueMarshal.NewReference(L, i)) : null;

    public static ScriptTable? ToTable(IntPtr L, int i) =>
        LuaApi.lua_type(L, i) == Lua.TTable ? new ScriptTable(ScriptState.Of(L), ValueMarshal.NewReference(L, i)) : null;

    /// <summary>
    /// A script function wrapped in a delegate (made by the generated <paramref name="wrap"/>), a host delegate as
    /// itself; null for nil.
    /// </summary>
    public static TDelegate? ToDelegate<TDelegate>(IntPtr L, int i, Func<ScriptFunction, TDelegate> wrap) where TDelegate : Delegate
    {
        if (LuaApi.lua_type(L, i) != Lua.TFunction)
            return ObjectMarshal.Get(L, i) as TDelegate;
        var state = ScriptState.Of(L);
        var identity = LuaApi.lua_topointer(L, i);
        if (state.Delegates.TryGet(identity, out TDelegate? cached))
            return cached;
        var made = wrap(new ScriptFunction(state, ValueMarshal.NewReference(L, i)));
        state.Delegates.Add(identity, made);
        return made;
    }

    /// <summary>Arguments from <paramref name="first"/> to the top, converted to <typeparamref name="T"/> (params arrays).</summary>
    public static T[] ToParams<T>(IntPtr L, int first, Func<object?, T> convert)
    {
        var top = LuaApi.lua_gettop(L);
        if (top < first)
            return [];
        var values = new T[top - first + 1];
        for (var i = first; i <= top; i++)
            values[i - first] = convert(ToAny(L, i));
        return values;
    }
}
