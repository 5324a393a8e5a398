using System.Runtime.CompilerServices;
using Corvane.Scripting.Native;

namespace Corvane.Scripting.Objects;

/// <summary>
/// Strings the host pushes again and again (names, constants) kept as registry references: pushing one
/// from the registry is a table read instead of an encode and an intern lookup. Direct-mapped by string
/// identity; a slot changes hands only after repeated misses, so passing strings do not evict hot ones.
/// </summary>
internal sealed unsafe class StringCache
{
    private const int Slots = 256;
    private const int MissesBeforeReplace = 4;

    private readonly string?[] _keys = new string?[Slots];
    private readonly int[] _references = new int[Slots];
    private readonly byte[] _misses = new byte[Slots];

    public void Push(IntPtr L, string value)
    {
        var slot = RuntimeHelpers.GetHashCode(value) & (Slots - 1);
        if (ReferenceEquals(_keys[slot], value))
        {
            LuaApi.lua_rawgeti(L, Lua.RegistryIndex, _references[slot]);
            return;
        }
        LuaStrings.Push(L, value);
        if (_keys[slot] is not null && ++_misses[slot] < MissesBeforeReplace)
            return;
        if (_keys[slot] is not null)
            LuaApi.luaL_unref(L, Lua.RegistryIndex, _references[slot]);
        LuaApi.lua_pushvalue(L, -1);
        _references[slot] = LuaApi.luaL_ref(L, Lua.RegistryIndex);
        _keys[slot] = value;
        _misses[slot] = 0;
    }
}
