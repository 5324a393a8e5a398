/*
 * Translates single values between the host and the Lua stack. Push settles common numeric types
 * and bool from the static type and leaves the rest to PushAny, which looks at the run-time type
 * and delegates to LuaStrings, SequenceMarshal or ObjectMarshal. ToAny reads in the other
 * direction, and wraps tables and functions in registry references so that they outlive their
 * stack slot. A push adds one value to the stack, with nil standing for what cannot be passed on,
 * and a read leaves the stack height unchanged.
 */
using System.Runtime.CompilerServices;
using Corvane.Scripting.Native;

namespace Corvane.Scripting.Objects;

/// <summary>Host values to Lua values and back: numbers, booleans, strings, bytes, arrays, references and host objects.</summary>
internal static unsafe class ValueMarshal
{
    /// <summary>Typed push: numbers and booleans of a known type are never boxed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Push<T>(ScriptState state, IntPtr L, T value)
    {
        // The JIT settles these type tests for each value type, so one branch remains. Lua numbers
        // are doubles, so a long beyond 2^53 may be rounded.
        if (typeof(T) == typeof(double)) LuaApi.lua_pushnumber(L, Unsafe.As<T, double>(ref value));
        else if (typeof(T) == typeof(float)) LuaApi.lua_pushnumber(L, Unsafe.As<T, float>(ref value));
        else if (typeof(T) == typeof(int)) LuaApi.lua_pushnumber(L, Unsafe.As<T, int>(ref value));
        else if (typeof(T) == typeof(long)) LuaApi.lua_pushnumber(L, Unsafe.As<T, long>(ref value));
        else if (typeof(T) == typeof(uint)) LuaApi.lua_pushnumber(L, Unsafe.As<T, uint>(ref value));
        else if (typeof(T) == typeof(short)) LuaApi.lua_pushnumber(L, Unsafe.As<T, short>(ref value));
        else if (typeof(T) == typeof(byte)) LuaApi.lua_pushnumber(L, Unsafe.As<T, byte>(ref value));
        else if (typeof(T) == typeof(bool)) LuaApi.lua_pushboolean(L, Unsafe.As<T, bool>(ref value) ? 1 : 0);
        else PushAny(state, L, value);
    }

    public static void PushAny(ScriptState state, IntPtr L, object? value)
    {
        // The order matters: byte[] must come before the general array case to arrive as a Lua
        // string rather than a table, and script references before the default, which would wrap
        // them as host objects.
        switch (value)
        {
            case null:
                LuaApi.lua_pushnil(L);
                break;
            case string s:
                LuaStrings.Push(L, s);
                break;
            case bool b:
                LuaApi.lua_pushboolean(L, b ? 1 : 0);
                break;
            case double d:
                LuaApi.lua_pushnumber(L, d);
                break;
            case float f:
                LuaApi.lua_pushnumber(L, f);
                break;
            case int i:
                LuaApi.lua_pushnumber(L, i);
                break;
            case long l:
                LuaApi.lua_pushnumber(L, l);
                break;
            case Enum e:
                // An enum crosses as its underlying number, not its name.
                LuaApi.lua_pushnumber(L, Convert.ToDouble(e, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case byte[] bytes:
                LuaStrings.Push(L, bytes);
                break;
            // Multi-dimensional arrays fail this test and reach the default case as host objects.
            case Array array when array.GetType().IsSZArray:
                SequenceMarshal.PushAny(state, L, array);
                break;
            case ScriptReference reference:
                // A reference number means something only in the registry of its own state, so one
                // from another state, or one no longer alive, becomes nil.
                if (reference.IsAlive && ReferenceEquals(reference.State, state))
                    reference.Push(L);
                else
                    LuaApi.lua_pushnil(L);
                break;
            // Takes the numeric types without a case of their own, such as short, ulong and
            // decimal.
            case IConvertible c when IsNumber(c.GetTypeCode()):
                LuaApi.lua_pushnumber(L, c.ToDouble(System.Globalization.CultureInfo.InvariantCulture));
                break;
            default:
                // Host objects are found again by reference identity, so a struct boxed anew for
                // each push gets a new userdata each time.
                ObjectMarshal.Push(state, L, value);
                break;
        }
    }

    /// <summary>The Lua value at <paramref name="index"/> as a host value: numbers are doubles, tables and functions references.</summary>
    public static object? ToAny(ScriptState state, IntPtr L, int index)
    {
        switch (LuaApi.lua_type(L, index))
        {
            case Lua.TNumber:
                return LuaApi.lua_tonumber(L, index);
            case Lua.TBoolean:
                return LuaApi.lua_toboolean(L, index) != 0;
            case Lua.TString:
                return LuaStrings.ToString(L, index);
            case Lua.TTable:
                // Each read takes a new registry reference, even for a table that was read before.
                return new ScriptTable(state, NewReference(L, index));
            case Lua.TFunction:
                return new ScriptFunction(state, NewReference(L, index));
            case Lua.TUserdata:
                return ObjectMarshal.Get(L, index);
            // Nil, light userdata and coroutines all become null.
            default:
                return null;
        }
    }

    /// <summary>A registry reference to a copy of the value at <paramref name="index"/>.</summary>
    public static int NewReference(IntPtr L, int index)
    {
        // luaL_ref pops what it stores, so a copy is pushed to keep the caller's slot in place.
        LuaApi.lua_pushvalue(L, index);
        return LuaApi.luaL_ref(L, Lua.RegistryIndex);
    }

    /// <summary>
    /// The range runs from SByte to Decimal and leaves out Boolean, Char, DateTime and String, so a
    /// char is pushed as a host object.
    /// </summary>
    private static bool IsNumber(TypeCode code) => code is >= TypeCode.SByte and <= TypeCode.Decimal;
}
