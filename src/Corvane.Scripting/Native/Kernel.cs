using Corvane.Scripting.Objects;

namespace Corvane.Scripting.Native;

/// <summary>
/// The binding layer's Lua helpers, kept as registry references, and the one protected-call path
/// every host call into Lua goes through.
/// </summary>
internal sealed unsafe class Kernel
{
    private readonly ScriptState _state;
    private readonly int _traceback;
    private readonly int[] _helpers;

    public Kernel(ScriptState state)
    {
        _state = state;
        var L = state.L;
        Load(L, "kernel.lua");
        LuaApi.lua_pushlightuserdata(L, ErrorMarker.Value);
        PushFailureTable(L);
        Boot(L, 2, 1, "kernel");
        Load(L, "classes.lua");
        LuaApi.lua_pushvalue(L, -2);
        LuaApi.lua_pushcclosure(L, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&HostMetamethods.Collected, 0);
        LuaApi.lua_pushcclosure(L, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&HostMetamethods.Equal, 0);
        LuaApi.lua_pushcclosure(L, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&HostMetamethods.ToText, 0);
        Boot(L, 4, 0, "classes");
        Load(L, "print.lua");
        LuaStrings.Push(L, ScriptState.PrintPrefix);
        Boot(L, 1, 0, "print");
        Load(L, "guards.lua");
        LuaApi.lua_pushvalue(L, -2);
        LuaApi.lua_pushcclosure(L, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&HostMetamethods.ReportUnhandledError, 0);
        PushOwnSources(L);
        Boot(L, 3, 0, "guards");
        var table = LuaApi.lua_gettop(L);
        var names = Enum.GetNames<KernelFunction>();
        _helpers = new int[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            LuaStrings.Push(L, names[i].ToLowerInvariant());
            LuaApi.lua_rawget(L, table);
            if (LuaApi.lua_type(L, -1) != Lua.TFunction)
                throw new InvalidOperationException("the binding kernel lacks " + names[i]);
            _helpers[i] = LuaApi.luaL_ref(L, Lua.RegistryIndex);
        }
        _traceback = _helpers[(int)KernelFunction.Traceback];
        LuaApi.lua_settop(L, 0);
    }

    private static void Load(IntPtr L, string fileName) =>
        LoadChunk(L, EmbeddedScripts.Read(fileName), EmbeddedScripts.ChunkName(fileName));

    // Runs a boot chunk in pcall without the traceback handler, which does not exist yet.
    private static void Boot(IntPtr L, int arguments, int results, string name)
    {
        if (LuaApi.lua_pcall(L, arguments, results, 0) != Lua.Ok)
            throw new InvalidOperationException("the binding " + name + " failed to load: " + LuaStrings.ToString(L, -1));
    }

    // The table a failing entry leaves its message and error level in, kept in the registry under the failure key.
    private static void PushFailureTable(IntPtr L)
    {
        LuaApi.lua_pushlightuserdata(L, ErrorMarker.FailureKey);
        LuaApi.lua_createtable(L, 2, 0);
        LuaApi.lua_rawset(L, Lua.RegistryIndex);
        LuaApi.lua_pushlightuserdata(L, ErrorMarker.FailureKey);
        LuaApi.lua_rawget(L, Lua.RegistryIndex);
    }

    // The sources of the binding's own functions, as a set: the guards keep scripts out of them.
    private static void PushOwnSources(IntPtr L)
    {
        LuaApi.lua_createtable(L, 0, 8);
        foreach (var name in EmbeddedScripts.ChunkNames())
        {
            LuaStrings.Push(L, name);
            LuaApi.lua_pushboolean(L, 1);
            LuaApi.lua_rawset(L, -3);
        }
    }

    /// <summary>Pushes the traceback handler; its index is what <see cref="Call"/> and cleanup need.</summary>
    public int PushHandler(IntPtr L)
    {
        LuaApi.lua_rawgeti(L, Lua.RegistryIndex, _traceback);
        return LuaApi.lua_gettop(L);
    }

    public void PushHelper(IntPtr L, KernelFunction helper) =>
        LuaApi.lua_rawgeti(L, Lua.RegistryIndex, _helpers[(int)helper]);

    /// <summary>
    /// lua_pcall under the handler at <paramref name="handler"/>; on error the stack is cut back below
    /// the handler and the script error is thrown as <see cref="ScriptException"/>.
    /// </summary>
    public void Call(IntPtr L, int handler, int arguments, int results)
    {
        if (LuaApi.lua_pcall(L, arguments, results, handler) == Lua.Ok)
            return;
        var text = LuaStrings.ToString(L, -1) ?? "(error object is not a string)";
        // A call made on a coroutine (for the script thread that called the host) cleans that thread's stack.
        if (L == _state.L)
            _state.End(handler - 1);
        else
            LuaApi.lua_settop(L, handler - 1);
        throw ScriptException.FromHandlerText(text);
    }

    /// <summary>Compiles a chunk and leaves it on the stack; a syntax error is thrown as a script error.</summary>
    public static void LoadChunk(IntPtr L, ReadOnlySpan<byte> source, string chunkName)
    {
        var name = LuaStrings.ToCString(chunkName);
        int status;
        fixed (byte* s = source)
        fixed (byte* n = name)
            status = LuaApi.luaL_loadbuffer(L, s, (nuint)source.Length, n);
        if (status == Lua.Ok)
            return;
        var text = LuaStrings.ToString(L, -1) ?? "(syntax error)";
        LuaApi.lua_settop(L, -2);
        throw new ScriptException(text, "");
    }
}

/// <summary>The kernel table's functions, by their Lua names lower-cased.</summary>
internal enum KernelFunction
{
    Traceback,
    Lookup,
    GetField,
    SetField,
    ToString,
    AddSearchPath,
    FindFile,
    Module,
    Class,
    Method,
    RawMethod,
    Property,
    Finish,
    Enum,
    Lazy,
    Callable,
    Inject,
    Restore,
    Injected,
    RestoreAll,
    CallerStack,
    CallerLocals,
    Wrap,
}
