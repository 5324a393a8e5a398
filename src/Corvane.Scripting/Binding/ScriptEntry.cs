using Corvane.Scripting.Native;

namespace Corvane.Scripting;

/// <summary>
/// The error side of every generated entry: it returns the error marker and a message, and the Lua
/// wrapper raises them at the script's line. Nothing here raises into Lua.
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
        LuaApi.lua_pushlightuserdata(L, ErrorMarker.Value);
        LuaStrings.Push(L, message);
        return 2;
    }
}
