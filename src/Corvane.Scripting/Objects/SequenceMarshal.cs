/*
 * Copies host arrays into new Lua tables and reads Lua tables back into typed arrays. Pushing
 * hands each element to ValueMarshal, which returns here for an element that is itself an array,
 * so nested arrays become nested tables. Reading goes the other way through TryElement, which
 * picks a rule from the element type and refuses a mismatch instead of converting it. Both
 * directions work on the top of the Lua stack: a push leaves one table there, a read leaves the
 * stack at its starting height.
 */
using System.Runtime.CompilerServices;
using Corvane.Scripting.Native;

namespace Corvane.Scripting.Objects;

/// <summary>Host arrays to 1-based Lua sequence tables and back, element by element.</summary>
internal static unsafe class SequenceMarshal
{
    /// <summary>A new table holding the converted values at 1..n.</summary>
    public static void Push<T>(ScriptState state, IntPtr L, T[] values)
    {
        // Nested arrays recurse, two slots per level.
        if (LuaApi.lua_checkstack(L, 2) == 0)
            throw new InvalidOperationException("the Lua stack cannot hold a nested array");
        // The length is only a size hint that spares regrowth while the loop fills the table.
        LuaApi.lua_createtable(L, values.Length, 0);
        for (var i = 0; i < values.Length; i++)
        {
            // The element lands above the table, hence -2 below, and lua_rawseti pops it again.
            // Host index 0 goes to key 1; a null element is stored as nil, so its key stays
            // absent.
            ValueMarshal.Push(state, L, values[i]);
            LuaApi.lua_rawseti(L, -2, i + 1);
        }
    }

    /// <summary>Any single-dimension array whose element type is known only at run time.</summary>
    public static void PushAny(ScriptState state, IntPtr L, Array values)
    {
        // The typed cases reach the generic Push and avoid boxing each element. Array covariance
        // sends string[] and jagged arrays such as int[][] to the first case, where each element
        // is then pushed by its run-time type.
        switch (values)
        {
            case object?[] references:
                Push(state, L, references);
                break;
            case int[] ints:
                Push(state, L, ints);
                break;
            case float[] floats:
                Push(state, L, floats);
                break;
            case double[] doubles:
                Push(state, L, doubles);
                break;
            case bool[] flags:
                Push(state, L, flags);
                break;
            default:
                // Other value-type arrays, such as long[] or an array of structs, are read through
                // boxed elements. The two slots are the table and the element being stored.
                if (LuaApi.lua_checkstack(L, 2) == 0)
                    throw new InvalidOperationException("the Lua stack cannot hold a nested array");
                LuaApi.lua_createtable(L, values.Length, 0);
                for (var i = 0; i < values.Length; i++)
                {
                    ValueMarshal.PushAny(state, L, values.GetValue(i));
                    LuaApi.lua_rawseti(L, -2, i + 1);
                }
                break;
        }
    }

    /// <summary>
    /// The sequence table at <paramref name="index"/> (absolute) as a new array; false, and no array, as soon as
    /// one element is not a <typeparamref name="T"/> the way a parameter of that type would take it.
    /// </summary>
    public static bool TryRead<T>(ScriptState state, IntPtr L, int index, out T[]? values)
    {
        // This is the raw length, which ignores any __len metamethod. Zero gives an empty array
        // and true, not null.
        var length = (int)LuaApi.lua_objlen(L, index);
        var read = length == 0 ? [] : new T[length];
        for (var i = 0; i < length; i++)
        {
            LuaApi.lua_rawgeti(L, index, i + 1);
            var ok = TryElement(state, L, out read[i]);
            // Pops the element before the result is tested, so the early return leaves the stack
            // balanced too.
            LuaApi.lua_settop(L, -2);
            if (!ok)
            {
                values = null;
                return false;
            }
        }
        values = read;
        return true;
    }

    // The element on top of the stack; nil is a null element of a reference type.
    private static bool TryElement<T>(ScriptState state, IntPtr L, out T value)
    {
        const int top = -1;
        // Set first so that a refused element, or a nil accepted below, leaves the default in the
        // array.
        value = default!;
        var type = LuaApi.lua_type(L, top);
        // Must come before the nil test: an object element accepts whatever ToAny returns, null
        // included, so this branch cannot refuse.
        if (typeof(T) == typeof(object))
        {
            value = (T)ValueMarshal.ToAny(state, L, top)!;
            return true;
        }
        if (type == Lua.TNil)
            return !typeof(T).IsValueType;
        if (typeof(T) == typeof(string))
        {
            // A number is refused even though LuaStrings.ToString would format it.
            if (type != Lua.TString)
                return false;
            value = (T)(object)LuaStrings.ToString(L, top)!;
            return true;
        }
        if (typeof(T) == typeof(bool))
        {
            if (type != Lua.TBoolean)
                return false;
            var flag = LuaApi.lua_toboolean(L, top) != 0;
            // Reinterprets the bool as T without boxing, valid only because the test above proved
            // that T is bool.
            value = Unsafe.As<bool, T>(ref flag);
            return true;
        }
        if (IsNumeric<T>())
        {
            // The type is checked first because lua_tonumber would also convert a numeric string
            // such as "12".
            if (type != Lua.TNumber)
                return false;
            value = FromNumber<T>(LuaApi.lua_tonumber(L, top));
            return true;
        }
        if (typeof(T).IsEnum)
        {
            if (type != Lua.TNumber)
                return false;
            var number = LuaApi.lua_tonumber(L, top);
            // A fraction is refused, so 2 passes and 2.5 does not; NaN fails as well, being
            // unequal to itself. Whether the enum declares the value is not checked.
            if (number != Math.Floor(number))
                return false;
            value = (T)Enum.ToObject(typeof(T), (long)number);
            return true;
        }
        if (typeof(T) == typeof(ScriptFunction) || typeof(T) == typeof(ScriptTable))
        {
            // Matching the exact kind first keeps the cast below valid and avoids taking a
            // registry reference for a value that would be refused.
            if (type != (typeof(T) == typeof(ScriptFunction) ? Lua.TFunction : Lua.TTable))
                return false;
            value = (T)ValueMarshal.ToAny(state, L, top)!;
            return true;
        }
        // Get gives null for anything but a current host userdata, so a stale handle fails here
        // just like an object of the wrong type.
        if (ObjectMarshal.Get(L, top) is T host)
        {
            value = host;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Keep this list in step with FromNumber, whose last branch assumes decimal: a type added only
    /// here would have a decimal's bytes read as T.
    /// </summary>
    private static bool IsNumeric<T>() =>
        typeof(T) == typeof(double) || typeof(T) == typeof(float) || typeof(T) == typeof(int) || typeof(T) == typeof(long)
        || typeof(T) == typeof(short) || typeof(T) == typeof(byte) || typeof(T) == typeof(sbyte) || typeof(T) == typeof(ushort)
        || typeof(T) == typeof(uint) || typeof(T) == typeof(ulong) || typeof(T) == typeof(decimal);

    // The same narrowing cast a number parameter of that type gets.
    private static T FromNumber<T>(double d)
    {
        // The casts to integer types drop the fraction toward zero, so 2.9 becomes 2 and -2.9
        // becomes -2, where an enum element would be refused.
        if (typeof(T) == typeof(double)) return Unsafe.As<double, T>(ref d);
        if (typeof(T) == typeof(float)) { var v = (float)d; return Unsafe.As<float, T>(ref v); }
        if (typeof(T) == typeof(int)) { var v = (int)d; return Unsafe.As<int, T>(ref v); }
        if (typeof(T) == typeof(long)) { var v = (long)d; return Unsafe.As<long, T>(ref v); }
        if (typeof(T) == typeof(short)) { var v = (short)d; return Unsafe.As<short, T>(ref v); }
        if (typeof(T) == typeof(byte)) { var v = (byte)d; return Unsafe.As<byte, T>(ref v); }
        if (typeof(T) == typeof(sbyte)) { var v = (sbyte)d; return Unsafe.As<sbyte, T>(ref v); }
        if (typeof(T) == typeof(ushort)) { var v = (ushort)d; return Unsafe.As<ushort, T>(ref v); }
        if (typeof(T) == typeof(uint)) { var v = (uint)d; return Unsafe.As<uint, T>(ref v); }
        if (typeof(T) == typeof(ulong)) { var v = (ulong)d; return Unsafe.As<ulong, T>(ref v); }
        // Only decimal is left at this point. This conversion throws OverflowException for NaN and
        // for values outside the decimal range.
        var m = (decimal)d;
        return Unsafe.As<decimal, T>(ref m);
    }
}
