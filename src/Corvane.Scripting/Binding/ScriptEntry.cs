using Corvane.Scripting.Native;

namespace Corvane.Scripting;

/// <summary>
/// The error side of every generated entry: it leaves the message in the state's failure table and
/// returns the error marker, which the Lua wrapper turns into a script error at the script's line.
/// Nothing here raises into Lua.
/// </summary>
public static unsafe class ScriptEntry
{
    public static int Fail(IntPtr L, Exception error)
    {
        var message = error switch
        {
            ScriptException script => script.ToString(),
            _ => error.GetType().Name + ": " + error.Message,
        };
        return Raise(L, message);
    }

    /// <summary>No overload matched: "invalid arguments to method: Module.Class.Method".</summary>
    public static int NoMatch(IntPtr L, string path) => Raise(L, "invalid arguments to method: " + path);

    /// <summary>No constructor overload matched: "invalid arguments to ctor method: Module.Class.New".</summary>
    public static int NoCtorMatch(IntPtr L, string path) => Raise(L, "invalid arguments to ctor method: " + path);

    private static int Raise(IntPtr L, string message)
    {
        LuaApi.lua_settop(L, 0);
        LuaApi.lua_pushlightuserdata(L, ErrorMarker.FailureKey);
        LuaApi.lua_rawget(L, Lua.RegistryIndex);
        LuaStrings.Push(L, message);
        LuaApi.lua_rawseti(L, 1, 1);
        LuaApi.lua_settop(L, 0);
        LuaApi.lua_pushlightuserdata(L, ErrorMarker.Value);
        return 1;
    }
}
