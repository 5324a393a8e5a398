/*
 * Gives the binding layer its typed entry points into LuaJIT and the cjson library. The static
 * constructor loads the libraries, looks up each export by name and stores its address in a
 * readonly field, so the lookups happen once, before the first field is read. Callers then invoke
 * the fields like C functions and keep the Lua stack balanced themselves. A field's type is the
 * only description of the C signature, and it also says whether the call skips the GC transition,
 * so adding a function means a matching field and cast.
 */
using System.Runtime.InteropServices;

namespace Corvane.Scripting.Native;

/// <summary>
/// The LuaJIT C API as function pointers resolved from the loaded library. Only calls that never raise
/// into the caller are bound (no lua_error, luaL_error, luaL_check*, luaL_argerror or lua_call); calls that
/// neither allocate nor re-enter skip the GC transition.
/// </summary>
internal static unsafe class LuaApi
{
    /// <summary>
    /// Returns a null pointer when the state cannot be allocated.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl]<IntPtr> luaL_newstate;
    /// <summary>
    /// Closing a state runs the pending `__gc` metamethods, which can call back into the host, so
    /// this must keep the GC transition.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, void> lua_close;
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, void> luaL_openlibs;
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr> lua_atpanic;
    /// <summary>
    /// Returns 0 when the stack cannot grow to hold that many more values.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int, int> lua_checkstack;

    /// <summary>
    /// Without the transition the runtime cannot suspend this thread for a collection until the
    /// call returns, so only short calls that never reach managed code belong in this form.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int> lua_gettop;
    /// <summary>
    /// Also the way to pop, since `lua_pop` is a C macro with no export: index -2 makes the second
    /// value from the top the new top, removing one value, and 0 empties the stack.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void> lua_settop;
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void> lua_pushvalue;
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void> lua_remove;
    /// <summary>
    /// Moves the top value to the index and shifts the values above it up; `lua_replace` instead
    /// overwrites the slot there and pops the top.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void> lua_insert;
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void> lua_replace;

    /// <summary>
    /// Returns one of the `Lua.T...` constants, with `Lua.TNone` (-1) for an index that holds no
    /// value.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int> lua_type;
    /// <summary>
    /// Gives 0 for a value that is not convertible to a number, so a real 0 looks the same;
    /// `lua_tonumberx` tells them apart through the flag it writes to its `int*`.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, double> lua_tonumber;
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int*, double> lua_tonumberx;
    /// <summary>
    /// Returns 0 only for false and nil; the number 0 and the empty string count as true.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int> lua_toboolean;
    /// <summary>
    /// Gives the block address of a full userdata, the pointer itself for a light one, and null for
    /// other types.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, IntPtr> lua_touserdata;
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, IntPtr> lua_topointer;
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, IntPtr> lua_tothread;
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int, int> lua_rawequal;
    /// <summary>
    /// For a table this is the raw length, with no metamethod run.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, nuint> lua_objlen;

    // Converts numbers in place (allocates), so it keeps the transition.
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int, nuint*, byte*> lua_tolstring;

    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, void> lua_pushnil;
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, double, void> lua_pushnumber;
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void> lua_pushboolean;
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, IntPtr, void> lua_pushlightuserdata;
    /// <summary>
    /// Raw reads run no metamethods, so no script code can start inside them. This one pushes the
    /// element; `lua_rawget` replaces the key on top of the stack with its value.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int, void> lua_rawgeti;
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void> lua_rawget;

    /// <summary>
    /// Takes an explicit length, so the bytes may contain zeros, and Lua makes its own copy of
    /// them.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, nuint, void> lua_pushlstring;
    /// <summary>
    /// Pops as many upvalues as the last argument says. The address must be callable from C with
    /// the cdecl convention, as the host's unmanaged entry points are.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int, void> lua_pushcclosure;
    /// <summary>
    /// Pops the key and the value; a new key can make the table grow, which allocates.
    /// `lua_rawseti` pops only the value.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int, void> lua_rawset;
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int, int, void> lua_rawseti;
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int, int, void> lua_createtable;
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, nuint, IntPtr> lua_newuserdata;
    /// <summary>
    /// Returns 0 and pushes nothing when the value has no metatable, so pop only after a nonzero
    /// result.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int> lua_getmetatable;
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int, int> lua_setmetatable;

    /// <summary>
    /// Takes the argument count, the result count and the stack index of the message handler, 0 for
    /// none. It pops the function and its arguments: with the handler at 1, the function at 2 and
    /// arguments at 3 and 4, one result ends up at 2. A failure leaves a single error value there
    /// instead.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int> lua_pcall;
    /// <summary>
    /// The `byte*` must point to room for a whole `lua_Debug`, for which `Lua.DebugRecordSize`
    /// exists; 0 comes back when the level is deeper than the call stack.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, byte*, int> lua_getstack;
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int, int, int> lua_gc;
    /// <summary>
    /// Compiles without running: pushes the chunk as a function, or an error message when the
    /// status is not 0.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, nuint, byte*, int> luaL_loadbuffer;
    /// <summary>
    /// Pops the top value, stores it in the table at the index and returns its integer key; nil
    /// yields `Lua.RefNil`. After `luaL_unref` a key may be handed out again, so it must not be
    /// used any more.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int, int> luaL_ref;
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int, int, void> luaL_unref;

    /// <summary>
    /// Kept as plain addresses because they are module openers to be pushed with
    /// `lua_pushcclosure`, which takes an `IntPtr`.
    /// </summary>
    public static readonly IntPtr luaopen_cjson;
    public static readonly IntPtr luaopen_cjson_safe;

    static LuaApi()
    {
        // Must come first: the library handles read below depend on it.
        LuaLibrary.EnsureLoaded();
        var lj = LuaLibrary.LuaJit;
        // An export is a bare address, so the compiler can only hold the cast to the field's type;
        // nothing checks either against the C declaration. A wrong parameter type or count shows
        // up only as a corrupted call.
        luaL_newstate = (delegate* unmanaged[Cdecl]<IntPtr>)Get(lj, "luaL_newstate");
        lua_close = (delegate* unmanaged[Cdecl]<IntPtr, void>)Get(lj, "lua_close");
        luaL_openlibs = (delegate* unmanaged[Cdecl]<IntPtr, void>)Get(lj, "luaL_openlibs");
        lua_atpanic = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)Get(lj, "lua_atpanic");
        lua_checkstack = (delegate* unmanaged[Cdecl]<IntPtr, int, int>)Get(lj, "lua_checkstack");
        // `SuppressGCTransition` is part of the pointer type, so it has to be changed in the field
        // and the cast together.
        lua_gettop = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int>)Get(lj, "lua_gettop");
        lua_settop = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void>)Get(lj, "lua_settop");
        lua_pushvalue = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void>)Get(lj, "lua_pushvalue");
        lua_remove = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void>)Get(lj, "lua_remove");
        lua_insert = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void>)Get(lj, "lua_insert");
        lua_replace = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void>)Get(lj, "lua_replace");
        lua_type = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int>)Get(lj, "lua_type");
        lua_tonumber = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, double>)Get(lj, "lua_tonumber");
        lua_tonumberx = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int*, double>)Get(lj, "lua_tonumberx");
        lua_toboolean = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int>)Get(lj, "lua_toboolean");
        lua_touserdata = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, IntPtr>)Get(lj, "lua_touserdata");
        lua_topointer = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, IntPtr>)Get(lj, "lua_topointer");
        lua_tothread = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, IntPtr>)Get(lj, "lua_tothread");
        lua_rawequal = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int, int>)Get(lj, "lua_rawequal");
        lua_objlen = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, nuint>)Get(lj, "lua_objlen");
        lua_tolstring = (delegate* unmanaged[Cdecl]<IntPtr, int, nuint*, byte*>)Get(lj, "lua_tolstring");
        lua_pushnil = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, void>)Get(lj, "lua_pushnil");
        lua_pushnumber = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, double, void>)Get(lj, "lua_pushnumber");
        lua_pushboolean = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void>)Get(lj, "lua_pushboolean");
        lua_pushlightuserdata = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, IntPtr, void>)Get(lj, "lua_pushlightuserdata");
        lua_rawgeti = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int, void>)Get(lj, "lua_rawgeti");
        lua_rawget = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void>)Get(lj, "lua_rawget");
        lua_pushlstring = (delegate* unmanaged[Cdecl]<IntPtr, byte*, nuint, void>)Get(lj, "lua_pushlstring");
        lua_pushcclosure = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int, void>)Get(lj, "lua_pushcclosure");
        lua_rawset = (delegate* unmanaged[Cdecl]<IntPtr, int, void>)Get(lj, "lua_rawset");
        lua_rawseti = (delegate* unmanaged[Cdecl]<IntPtr, int, int, void>)Get(lj, "lua_rawseti");
        lua_createtable = (delegate* unmanaged[Cdecl]<IntPtr, int, int, void>)Get(lj, "lua_createtable");
        lua_newuserdata = (delegate* unmanaged[Cdecl]<IntPtr, nuint, IntPtr>)Get(lj, "lua_newuserdata");
        lua_getmetatable = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int>)Get(lj, "lua_getmetatable");
        lua_setmetatable = (delegate* unmanaged[Cdecl]<IntPtr, int, int>)Get(lj, "lua_setmetatable");
        lua_pcall = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int>)Get(lj, "lua_pcall");
        lua_getstack = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, byte*, int>)Get(lj, "lua_getstack");
        lua_gc = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int>)Get(lj, "lua_gc");
        luaL_loadbuffer = (delegate* unmanaged[Cdecl]<IntPtr, byte*, nuint, byte*, int>)Get(lj, "luaL_loadbuffer");
        luaL_ref = (delegate* unmanaged[Cdecl]<IntPtr, int, int>)Get(lj, "luaL_ref");
        luaL_unref = (delegate* unmanaged[Cdecl]<IntPtr, int, int, void>)Get(lj, "luaL_unref");
        // These two come from the cjson library's handle, not LuaJIT's.
        luaopen_cjson = Get(LuaLibrary.CJson, "luaopen_cjson");
        luaopen_cjson_safe = Get(LuaLibrary.CJson, "luaopen_cjson_safe");
    }

    /// <summary>
    /// Throws when the export is missing, which fails the type's initializer: a library lacking any
    /// one of these names is noticed at the first use of this class, not at the first call of that
    /// function.
    /// </summary>
    private static IntPtr Get(IntPtr library, string name) => NativeLibrary.GetExport(library, name);
}
