using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Corvane.Scripting.Native;

namespace Corvane.Scripting;

/// <summary>Classes registered on their first use rather than with the rest.</summary>
public sealed unsafe partial class ScriptRegistrar
{
    private readonly List<LazyGroup> _lazy = [];
    private readonly Dictionary<Type, int> _lazyTypes = [];

    /// <summary>
    /// Classes <paramref name="types"/> of the current module, named <paramref name="names"/> there, that register on
    /// the first index of any of those names, or when the host first hands scripts an object of one of the types:
    /// <paramref name="register"/> then runs as a pass of its own, once.
    /// </summary>
    public void Lazy(string[] names, Type[] types, Action<ScriptRegistrar> register)
    {
        var (module, path) = CurrentModule();
        _lazy.Add(new LazyGroup(path, names, register));
        foreach (var type in types)
            _lazyTypes[type] = _lazy.Count - 1;
        var handler = _state.Kernel.PushHandler(L);
        _state.Kernel.PushHelper(L, KernelFunction.Lazy);
        PushModule(module);
        LuaApi.lua_createtable(L, names.Length, 0);
        for (var i = 0; i < names.Length; i++)
        {
            LuaStrings.Push(L, names[i]);
            LuaApi.lua_rawseti(L, -2, i + 1);
        }
        LuaApi.lua_pushnumber(L, _lazy.Count - 1);
        LuaApi.lua_pushcclosure(L, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&LazyEntry, 0);
        _state.Kernel.Call(L, handler, 4, 0);
        _state.End(handler - 1);
    }

    /// <summary>Registers every lazy group not yet registered (the scripting reference shows them all).</summary>
    internal void RegisterAllLazy()
    {
        for (var i = 0; i < _lazy.Count; i++)
            RegisterLazy(i);
    }

    /// <summary>Registers the lazy group of <paramref name="type"/> or of its nearest base in one; false when there is none left.</summary>
    internal bool RegisterLazyFor(Type type)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (_lazyTypes.Remove(t, out var index))
            {
                RegisterLazy(index);
                return true;
            }
        }
        return false;
    }

    private void RegisterLazy(int index)
    {
        var group = _lazy[index];
        if (group.Done)
            return;
        group.Done = true;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        BeginModule(group.Module);
        try
        {
            group.Register(this);
        }
        finally
        {
            EndModule();
        }
        Finish();
        Corvane.Engine.Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Register lazy lua types {0} cost time: {1}",
            string.Join(", ", group.Names.Select(n => Join(group.Module, n))), watch.Elapsed.TotalSeconds));
    }

    // The first index of a lazy class's name; the Lua side has forgotten the group's names already.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int LazyEntry(IntPtr L)
    {
        try
        {
            return LazyBody(L);
        }
        catch (Exception e)
        {
            return ScriptEntry.Fail(L, e);
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int LazyBody(IntPtr L)
    {
        ScriptState.Of(L).Registrar.RegisterLazy((int)LuaApi.lua_tonumber(L, 1));
        return 0;
    }

    private sealed class LazyGroup(string module, string[] names, Action<ScriptRegistrar> register)
    {
        public string Module { get; } = module;

        public string[] Names { get; } = names;

        public Action<ScriptRegistrar> Register { get; } = register;

        public bool Done { get; set; }
    }
}
