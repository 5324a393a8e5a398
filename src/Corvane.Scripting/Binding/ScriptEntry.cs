using Corvane.Scripting.Native;

namespace Corvane.Scripting;

/// <summary>
/// The error side of every generated entry: it leaves the message in the state's failure table and
/// returns the error marker, which the Lua wrapper turns into a script error at the script's line.
/// Nothing here raises into Lua.
/// </summary>
public static unsafe class ScriptEntry
{
    // error() levels: 2 names the script line that called the host, 0 adds no location.
    private const int AtCaller = 2;
    private const int AsIs = 0;

    /// <summary>
    /// A script error (raised by a script function the host called) passes on as it is: it already names
    /// the line that raised it. Any other failure is named at the script line that called the host.
    /// </summary>
    public static int Fail(IntPtr L, Exception error) => error switch
    {
        ScriptException script => Raise(L, script.ToString(), AsIs),
        INamedScriptError named => Raise(L, named.ScriptErrorName + ": " + error.Message, AtCaller),
        _ => Raise(L, error.GetType().Name + ": " + error.Message, AtCaller),
    };

    /// <summary>No overload matched: "invalid arguments to method: Module.Class.Method".</summary>
    public static int NoMatch(IntPtr L, string path) => Raise(L, "invalid arguments to method: " + path, AtCaller);

    /// <summary>No constructor overload matched: "invalid arguments to ctor method: Module.Class.New".</summary>
    public static int NoCtorMatch(IntPtr L, string path) => Raise(L, "invalid arguments to ctor method: " + path, AtCaller);

    private static int Raise(IntPtr L, string message, int level)
    {
        LuaApi.lua_settop(L, 0);
        LuaApi.lua_pushlightuserdata(L, ErrorMarker.FailureKey);
        LuaApi.lua_rawget(L, Lua.RegistryIndex);
        LuaStrings.Push(L, message);
        LuaApi.lua_rawseti(L, 1, 1);
        LuaApi.lua_pushnumber(L, level);
        LuaApi.lua_rawseti(L, 1, 2);
        LuaApi.lua_settop(L, 0);
        LuaApi.lua_pushlightuserdata(L, ErrorMarker.Value);
        return 1;
    }
}
