using Corvane.Scripting.Native;

namespace Corvane.Scripting.Objects;

/// <summary>Host objects on the Lua stack: one full userdata per object, found again through the proxy table.</summary>
internal static unsafe class ObjectMarshal
{
    public static void Push(ScriptState state, IntPtr L, object value)
    {
        var objects = state.Objects;
        LuaApi.lua_pushlightuserdata(L, ErrorMarker.ProxiesKey);
        LuaApi.lua_rawget(L, Lua.RegistryIndex);
        int generation;
        if (objects.TryGetSlot(value, out var slot))
        {
            LuaApi.lua_rawgeti(L, -1, slot);
            if (LuaApi.lua_type(L, -1) == Lua.TUserdata)
            {
                LuaApi.lua_remove(L, -2);
                return;
            }
            LuaApi.lua_settop(L, -2);
            // Renewed before allocating: the collector the allocation may run must see the old userdata as stale.
            generation = objects.Renew(slot);
        }
        else
        {
            slot = objects.Add(value, out generation);
        }
        var handle = (HostHandle*)LuaApi.lua_newuserdata(L, (nuint)sizeof(HostHandle));
        handle->Magic = HostHandle.ExpectedMagic;
        handle->State = state.Index;
        handle->Slot = slot;
        handle->Generation = generation;
        state.Classes.PushMetatable(L, value.GetType());
        LuaApi.lua_setmetatable(L, -2);
        LuaApi.lua_pushvalue(L, -1);
        LuaApi.lua_rawseti(L, -3, slot);
        LuaApi.lua_remove(L, -2);
    }

    /// <summary>The host object at <paramref name="index"/>, or null for anything else (or a collected one).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    /// <remarks>
    /// lua_touserdata alone stands in for the type check: it gives null for non-userdata, and the only
    /// light userdata scripts can hold are the binding's own keys and cjson.null (a null pointer).
    /// </remarks>
    public static object? Get(IntPtr L, int index)
    {
        var handle = (HostHandle*)LuaApi.lua_touserdata(L, index);
        if (handle == null || handle->Magic != HostHandle.ExpectedMagic)
            return null;
        return ScriptState.ByIndex(handle->State)?.Objects.Get(handle->Slot, handle->Generation);
    }

    /// <summary>Whether the value is one of our userdata, live or not.</summary>
    public static bool IsHostUserdata(IntPtr L, int index) =>
        LuaApi.lua_type(L, index) == Lua.TUserdata
        && ((HostHandle*)LuaApi.lua_touserdata(L, index))->Magic == HostHandle.ExpectedMagic;

    public static void Release(IntPtr L, int index)
    {
        if (!IsHostUserdata(L, index))
            return;
        var handle = (HostHandle*)LuaApi.lua_touserdata(L, index);
        ScriptState.ByIndex(handle->State)?.Objects.Free(handle->Slot, handle->Generation);
    }
}
