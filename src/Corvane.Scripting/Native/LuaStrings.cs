/*
 * Encodes .NET strings as UTF-8 and hands them to Lua with an explicit length, and decodes Lua
 * strings back to text or raw bytes. The readers check the slot's type before touching its
 * content, so they leave the stack as they found it. Names for the C API go through a separate
 * zero-terminated form.
 */
using System.Buffers;
using System.Text;

namespace Corvane.Scripting.Native;

/// <summary>UTF-8 conversions between .NET strings and the Lua stack.</summary>
internal static unsafe class LuaStrings
{
    private const int StackLimit = 512;

    public static void Push(IntPtr L, string value)
    {
        // The worst case is 3 bytes for each char plus one spare char: 169 chars give 510 and use
        // the stack, 170 give 513 and rent.
        var max = Encoding.UTF8.GetMaxByteCount(value.Length);
        if (max <= StackLimit)
        {
            var buffer = stackalloc byte[max];
            var length = Encoding.UTF8.GetBytes(value, new Span<byte>(buffer, max));
            LuaApi.lua_pushlstring(L, buffer, (nuint)length);
            return;
        }
        // The rented array may be longer than asked, so only the encoded length is pushed. Lua
        // copies the bytes, which lets the array go back at once.
        var rented = ArrayPool<byte>.Shared.Rent(max);
        try
        {
            var length = Encoding.UTF8.GetBytes(value, rented);
            fixed (byte* p = rented)
                LuaApi.lua_pushlstring(L, p, (nuint)length);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    public static void Push(IntPtr L, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* p = bytes)
            LuaApi.lua_pushlstring(L, p, (nuint)bytes.Length);
    }

    /// <summary>The string or number at <paramref name="index"/> as text; null for any other type.</summary>
    public static string? ToString(IntPtr L, int index)
    {
        var type = LuaApi.lua_type(L, index);
        if (type == Lua.TNumber)
            return FormatNumber(LuaApi.lua_tonumber(L, index));
        if (type != Lua.TString)
            return null;
        nuint length;
        var p = LuaApi.lua_tolstring(L, index, &length);
        return p == null ? null : Encoding.UTF8.GetString(p, (int)length);
    }

    // lua_tolstring would turn the slot itself into a string, so numbers are formatted here.
    public static string FormatNumber(double value) =>
        value == Math.Floor(value) && Math.Abs(value) < 1e15
            ? ((long)value).ToString(System.Globalization.CultureInfo.InvariantCulture)
            : value.ToString("G14", System.Globalization.CultureInfo.InvariantCulture);

    public static byte[]? ToBytes(IntPtr L, int index)
    {
        // Unlike ToString, a number gives null here rather than its text.
        if (LuaApi.lua_type(L, index) != Lua.TString)
            return null;
        nuint length;
        var p = LuaApi.lua_tolstring(L, index, &length);
        return new ReadOnlySpan<byte>(p, (int)length).ToArray();
    }

    /// <summary>Zero-terminated UTF-8 for API names and chunk names.</summary>
    public static byte[] ToCString(string value)
    {
        // The extra byte stays zero from allocation and is the terminator: "ab" gives 3 bytes.
        var bytes = new byte[Encoding.UTF8.GetByteCount(value) + 1];
        Encoding.UTF8.GetBytes(value, bytes);
        return bytes;
    }
}
