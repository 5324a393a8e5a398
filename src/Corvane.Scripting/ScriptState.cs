using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Corvane.Engine;
using Corvane.Scripting.Native;
using Corvane.Scripting.Objects;

namespace Corvane.Scripting;

/// <summary>
/// One LuaJIT state with its libraries, the binding kernel and the host object table. Main thread only,
/// except that finalizers of references may queue releases from any thread.
/// </summary>
public sealed unsafe partial class ScriptState : IDisposable
{
    [ProcessWide("open states, each leaving when it closes; only its owner closes it")]
    private static ScriptState?[] s_states = new ScriptState?[4];
    [ProcessWide("open states, each leaving when it closes; only its owner closes it")]
    private static ScriptState? s_last;

    /// <summary>In front of every line a script prints, in every state opened from now on; none by default.</summary>
    [ProcessWide("set once by the program that embeds the scripts, before any state opens")]
    public static string PrintPrefix { get; set; } = "";

    private readonly ConcurrentQueue<int> _releases = new();
    private bool _closed;
    private bool _shutPending;

    public ScriptState()
    {
        L = LuaApi.luaL_newstate();
        if (L == IntPtr.Zero)
            throw new InvalidOperationException("LuaJIT could not create a state");
        LuaApi.lua_atpanic(L, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&OnPanic);
        LuaApi.luaL_openlibs(L);
        Index = Claim(this);
        LuaApi.lua_pushlightuserdata(L, ErrorMarker.StateKey);
        LuaApi.lua_pushnumber(L, Index);
        LuaApi.lua_rawset(L, Lua.RegistryIndex);
        Objects = new ObjectTable(this);
        CreateProxyTable();
        Kernel = new Kernel(this);
        OpenJson();
        LuaApi.lua_settop(L, 0);
        Registrar = new ScriptRegistrar(this);
    }

    /// <summary>The main thread's lua_State.</summary>
    internal IntPtr L { get; }

    internal int Index { get; }

    internal ObjectTable Objects { get; }

    internal Kernel Kernel { get; }

    internal ScriptRegistrar Registrar { get; }

    internal ClassRegistry Classes { get; } = new();

    internal DelegateCache Delegates { get; } = new();

    internal StringCache Strings { get; } = new();

    /// <summary>Where the scripts' breakpoints stop; null sends them to the log.</summary>
    internal ScriptFunction? BreakHandler { get; set; }

    /// <summary>True once <see cref="Close"/> was called; every reference made from the state is dead from then on.</summary>
    public bool IsClosed => _closed;

    /// <summary>The state that owns <paramref name="L"/> (its main thread or one of its coroutines).</summary>
    internal static ScriptState Of(IntPtr L)
    {
        var last = s_last;
        if (last is not null && last.L == L)
            return last;
        LuaApi.lua_pushlightuserdata(L, ErrorMarker.StateKey);
        LuaApi.lua_rawget(L, Lua.RegistryIndex);
        var index = (int)LuaApi.lua_tonumber(L, -1);
        LuaApi.lua_settop(L, -2);
        var state = s_states[index] ?? throw new InvalidOperationException("the script state is closed");
        if (state.L == L)
            s_last = state;
        return state;
    }

    internal static ScriptState? ByIndex(int index) =>
        (uint)index < (uint)s_states.Length ? s_states[index] : null;

    /// <summary>
    /// Runs one registration pass (generated XxxBinding.Register or ScriptBindings.RegisterAll calls),
    /// then finishes the new classes' metatables.
    /// </summary>
    public void Register(Action<ScriptRegistrar> register)
    {
        ThrowIfClosed();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        register(Registrar);
        Registrar.Finish();
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Register lua type cost time: {0}", watch.Elapsed.TotalSeconds));
    }

    /// <summary>Releases queued by finalizers are applied here, on the main thread (once per frame).</summary>
    public void Collect()
    {
        if (_closed)
            return;
        while (_releases.TryDequeue(out var reference))
            LuaApi.luaL_unref(L, Lua.RegistryIndex, reference);
    }

    /// <summary>Forgets delegates made from script functions that the host no longer holds; returns how many.</summary>
    public int PruneDelegates() => Delegates.Prune();

    /// <summary>The queued releases, then a full garbage-collection cycle of the state.</summary>
    public void FullCollect()
    {
        ThrowIfClosed();
        Collect();
        var top = LuaApi.lua_gettop(L);
        LuaApi.lua_gc(L, Lua.GcCollect, 0);
        End(top);
    }

    /// <summary>Host objects the state's scripts currently hold.</summary>
    public int HostObjectCount => Objects.Count;

    /// <summary>Kilobytes the state holds.</summary>
    public int MemoryKilobytes => _closed ? 0 : LuaApi.lua_gc(L, Lua.GcCount, 0);

    /// <summary>
    /// Closes the state; every reference made from it is dead afterwards. Asked while a script runs (from a
    /// host function a script called, a callback or a finalizer), the state is closed for the host at once,
    /// and LuaJIT's own close waits until the outermost call into Lua has returned: the running code still
    /// stands on the Lua stack.
    /// </summary>
    public void Close()
    {
        if (_closed)
            return;
        _closed = true;
        _releases.Clear();
        if (ScriptRunning())
            _shutPending = true;
        else
            Shut();
    }

    public void Dispose() => Close();

    internal void QueueRelease(int reference) => _releases.Enqueue(reference);

    /// <summary>
    /// Where every host operation on the stack ends: the stack back to <paramref name="top"/>, then a close
    /// asked meanwhile is completed once no script runs any more.
    /// </summary>
    internal void End(int top)
    {
        LuaApi.lua_settop(L, top);
        if (_shutPending && !ScriptRunning())
        {
            _shutPending = false;
            Shut();
        }
    }

    // Any active function on the main thread: a script, or C called from one (coroutines run under it).
    private bool ScriptRunning()
    {
        var record = stackalloc byte[Lua.DebugRecordSize];
        return LuaApi.lua_getstack(L, 0, record) != 0;
    }

    private void Shut()
    {
        LuaApi.lua_close(L);
        if (ReferenceEquals(s_last, this))
            s_last = null;
        s_states[Index] = null;
        Objects.Clear();
    }

    internal void ThrowIfClosed()
    {
        if (_closed)
            throw new ObjectDisposedException(nameof(ScriptState), "the script state is closed");
    }

    // slot -> userdata with weak values, so one object keeps one userdata while scripts hold it.
    private void CreateProxyTable()
    {
        LuaApi.lua_pushlightuserdata(L, ErrorMarker.ProxiesKey);
        LuaApi.lua_createtable(L, 0, 0);
        LuaApi.lua_createtable(L, 0, 1);
        LuaStrings.Push(L, "__mode");
        LuaStrings.Push(L, "v");
        LuaApi.lua_rawset(L, -3);
        LuaApi.lua_setmetatable(L, -2);
        LuaApi.lua_rawset(L, Lua.RegistryIndex);
    }

    private void OpenJson()
    {
        LuaStrings.Push(L, "_LOADED");
        LuaApi.lua_rawget(L, Lua.RegistryIndex);
        var loaded = LuaApi.lua_gettop(L);
        OpenModule(loaded, LuaApi.luaopen_cjson, "cjson");
        OpenModule(loaded, LuaApi.luaopen_cjson_safe, "cjson.safe");
    }

    // The opener runs in pcall: it allocates, and an error raised there must not cross this frame.
    private void OpenModule(int loaded, IntPtr opener, string name)
    {
        var handler = Kernel.PushHandler(L);
        LuaApi.lua_pushcclosure(L, opener, 0);
        Kernel.Call(L, handler, 0, 1);
        LuaStrings.Push(L, name);
        LuaApi.lua_insert(L, -2);
        LuaApi.lua_rawset(L, loaded);
        LuaApi.lua_settop(L, handler - 1);
    }

    private static int Claim(ScriptState state)
    {
        lock (s_states.SyncRoot)
        {
            var index = Array.IndexOf(s_states, null);
            if (index < 0)
            {
                index = s_states.Length;
                Array.Resize(ref s_states, index * 2);
            }
            s_states[index] = state;
            return index;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnPanic(IntPtr L)
    {
        var message = "LuaJIT panic: " + (LuaStrings.ToString(L, -1) ?? "(no message)");
        try
        {
            Log.Error(message);
        }
        finally
        {
            Environment.FailFast(message);
        }
        return 0;
    }
}
