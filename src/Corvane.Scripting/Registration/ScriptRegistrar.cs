using Corvane.Scripting.Docs;
using Corvane.Scripting.Native;
using Corvane.Scripting.Objects;

namespace Corvane.Scripting;

/// <summary>
/// Builds the script-side module tree, class tables and enums. Generated bindings call it; classes are
/// opened into the module open at that moment, and their metatables are finished (bases flattened in)
/// when the registration pass ends.
/// </summary>
public sealed unsafe partial class ScriptRegistrar
{
    private readonly ScriptState _state;
    private readonly Stack<(int Reference, string Path)> _modules = new();
    private readonly Dictionary<Type, int> _records = [];
    private readonly List<Type> _pending = [];
    private (Type Type, int Record, string Path)? _class;

    internal ScriptRegistrar(ScriptState state)
    {
        _state = state;
        _state.Classes.RegisterOnFirstUse = RegisterLazyFor;
        BeginClass(typeof(object), "object", hidden: true);
        EndClass();
        Finish();
    }

    private IntPtr L => _state.L;

    /// <summary>Sees every registration as it is made, for the scripting reference; null in a running host.</summary>
    internal ScriptReferenceRecorder? Recorder { get; set; }

    /// <summary>Opens a module ("" is the global table; "A.B" opens A then B) under the one open now.</summary>
    public void BeginModule(string name)
    {
        var (parent, path) = _modules.Count > 0 ? _modules.Peek() : (Lua.NoRef, "");
        foreach (var part in name.Split('.', StringSplitOptions.RemoveEmptyEntries))
        {
            var handler = _state.Kernel.PushHandler(L);
            _state.Kernel.PushHelper(L, KernelFunction.Module);
            PushModule(parent);
            LuaStrings.Push(L, part);
            _state.Kernel.Call(L, handler, 2, 1);
            parent = Keep(handler);
            path = path.Length == 0 ? part : path + "." + part;
        }
        _modules.Push((parent, path));
        Recorder?.Module(path);
    }

    public void EndModule()
    {
        if (_modules.Count == 0)
            throw new InvalidOperationException("EndModule without BeginModule");
        var (reference, _) = _modules.Pop();
        if (reference != Lua.NoRef && !_modules.Any(m => m.Reference == reference))
            LuaApi.luaL_unref(L, Lua.RegistryIndex, reference);
    }

    /// <summary>
    /// Opens the class table <paramref name="name"/> in the current module for host type <paramref name="type"/>;
    /// the nearest registered base class is flattened into it when the pass ends.
    /// </summary>
    public void BeginClass(Type type, string name) => BeginClass(type, name, hidden: false);

    /// <summary>The current class's summary, for the scripting reference only.</summary>
    public void Describe(string summary)
    {
        CurrentClass();
        Recorder?.Describe(summary);
    }

    /// <summary>
    /// A function entry. Scripts call it through a wrapper that passes <paramref name="arity"/> arguments
    /// (all of them when <paramref name="varargs"/>) and refuses more with the binding's message.
    /// <paramref name="signatures"/> describes its overloads for the scripting reference, one a line.
    /// </summary>
    public void Function(string name, delegate* unmanaged[Cdecl]<IntPtr, int> entry, int arity, int results, bool varargs, string signatures)
    {
        var (_, record, path) = CurrentClass();
        Recorder?.Function(name, signatures);
        var tooMany = (name == "New" ? "invalid arguments to ctor method: " : "invalid arguments to method: ") + path + "." + name;
        var handler = _state.Kernel.PushHandler(L);
        _state.Kernel.PushHelper(L, KernelFunction.Method);
        LuaApi.lua_rawgeti(L, Lua.RegistryIndex, record);
        LuaStrings.Push(L, name);
        LuaApi.lua_pushcclosure(L, (IntPtr)entry, 0);
        LuaApi.lua_pushnumber(L, arity);
        LuaApi.lua_pushnumber(L, results);
        LuaApi.lua_pushboolean(L, varargs ? 1 : 0);
        LuaStrings.Push(L, tooMany);
        _state.Kernel.Call(L, handler, 7, 0);
        _state.End(handler - 1);
    }

    /// <summary>
    /// A property or field: getter(self) and setter(self, value), without self when static.
    /// <paramref name="type"/> is its script-side type for the scripting reference.
    /// </summary>
    public void Property(string name, delegate* unmanaged[Cdecl]<IntPtr, int> getter, delegate* unmanaged[Cdecl]<IntPtr, int> setter, bool isStatic,
        string type)
    {
        var (_, record, _) = CurrentClass();
        Recorder?.Property(name, type, getter != null, setter != null, isStatic);
        var handler = _state.Kernel.PushHandler(L);
        _state.Kernel.PushHelper(L, KernelFunction.Property);
        LuaApi.lua_rawgeti(L, Lua.RegistryIndex, record);
        LuaStrings.Push(L, name);
        PushEntryOrNil(getter);
        PushEntryOrNil(setter);
        LuaApi.lua_pushboolean(L, isStatic ? 1 : 0);
        _state.Kernel.Call(L, handler, 5, 0);
        _state.End(handler - 1);
    }

    /// <summary>op_Equality(a, b) for component classes: true when both are nil or destroyed, or the same object.</summary>
    public void ComponentEquality()
    {
        var (_, record, path) = CurrentClass();
        Recorder?.Function("op_Equality", ".(a: " + path + ", b: " + path + ") -> boolean");
        var handler = _state.Kernel.PushHandler(L);
        _state.Kernel.PushHelper(L, KernelFunction.RawMethod);
        LuaApi.lua_rawgeti(L, Lua.RegistryIndex, record);
        LuaStrings.Push(L, "op_Equality");
        LuaApi.lua_pushcclosure(L, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&HostMetamethods.OpEquality, 0);
        _state.Kernel.Call(L, handler, 3, 0);
        _state.End(handler - 1);
    }

    /// <summary>Calling an object of the current class, obj(...), runs its Invoke function (delegate types).</summary>
    public void CallsInvoke()
    {
        var (_, record, _) = CurrentClass();
        var handler = _state.Kernel.PushHandler(L);
        _state.Kernel.PushHelper(L, KernelFunction.Callable);
        LuaApi.lua_rawgeti(L, Lua.RegistryIndex, record);
        _state.Kernel.Call(L, handler, 1, 0);
        _state.End(handler - 1);
    }

    public void EndClass()
    {
        CurrentClass();
        _class = null;
    }

    /// <summary>An enum table in the current module: its members plus Push, CheckType and IntToEnum.</summary>
    public void Enum(string name, string[] names, double[] values)
    {
        var (module, path) = CurrentModule();
        Recorder?.Enum(path, Join(path, name), names, values);
        var handler = _state.Kernel.PushHandler(L);
        _state.Kernel.PushHelper(L, KernelFunction.Enum);
        PushModule(module);
        LuaStrings.Push(L, name);
        LuaStrings.Push(L, Join(path, name));
        LuaApi.lua_createtable(L, 0, names.Length);
        for (var i = 0; i < names.Length; i++)
        {
            LuaStrings.Push(L, names[i]);
            LuaApi.lua_pushnumber(L, values[i]);
            LuaApi.lua_rawset(L, -3);
        }
        _state.Kernel.Call(L, handler, 4, 0);
        _state.End(handler - 1);
    }

    /// <summary>Finishes the classes opened since the last pass, base classes first.</summary>
    internal void Finish()
    {
        if (_class is not null || _modules.Count > 0)
            throw new InvalidOperationException("registration ended inside an open class or module");
        var pending = _pending.OrderBy(Depth).ToList();
        _pending.Clear();
        foreach (var type in pending)
        {
            var handler = _state.Kernel.PushHandler(L);
            _state.Kernel.PushHelper(L, KernelFunction.Finish);
            LuaApi.lua_rawgeti(L, Lua.RegistryIndex, _records[type]);
            var nearest = NearestBase(type);
            if (nearest is null)
                LuaApi.lua_pushnil(L);
            else
                LuaApi.lua_rawgeti(L, Lua.RegistryIndex, _records[nearest]);
            Recorder?.Base(type, nearest);
            _state.Kernel.Call(L, handler, 2, 1);
            var metatable = Keep(handler);
            if (type == typeof(object))
                _state.Classes.SetFallback(metatable);
            else
                _state.Classes.Add(type, metatable);
        }
    }

    private void BeginClass(Type type, string name, bool hidden)
    {
        if (_class is not null)
            throw new InvalidOperationException("BeginClass inside class " + _class.Value.Path);
        if (_records.ContainsKey(type))
            throw new InvalidOperationException("class registered twice: " + type.FullName);
        var (module, path) = hidden ? (Lua.NoRef, "") : CurrentModule();
        var handler = _state.Kernel.PushHandler(L);
        _state.Kernel.PushHelper(L, KernelFunction.Class);
        if (hidden)
            LuaApi.lua_createtable(L, 0, 0);
        else
            PushModule(module);
        LuaStrings.Push(L, name);
        LuaStrings.Push(L, Join(path, name));
        _state.Kernel.Call(L, handler, 3, 1);
        var record = Keep(handler);
        _records[type] = record;
        _pending.Add(type);
        _class = (type, record, Join(path, name));
        if (!hidden)
            Recorder?.Class(type, path, _class.Value.Path);
    }

    // The base class whose members a class's table takes: the nearest registered one.
    private Type? NearestBase(Type type)
    {
        for (var t = type.BaseType; t is not null && t != typeof(object); t = t.BaseType)
        {
            if (_records.ContainsKey(t))
                return t;
        }
        return null;
    }

    private void PushModule(int reference)
    {
        if (reference == Lua.NoRef)
            LuaApi.lua_pushvalue(L, Lua.GlobalsIndex);
        else
            LuaApi.lua_rawgeti(L, Lua.RegistryIndex, reference);
    }

    private void PushEntryOrNil(delegate* unmanaged[Cdecl]<IntPtr, int> entry)
    {
        if (entry == null)
            LuaApi.lua_pushnil(L);
        else
            LuaApi.lua_pushcclosure(L, (IntPtr)entry, 0);
    }

    // Takes the single result above the handler into the registry and clears the handler.
    private int Keep(int handler)
    {
        var reference = LuaApi.luaL_ref(L, Lua.RegistryIndex);
        _state.End(handler - 1);
        return reference;
    }

    private (Type Type, int Record, string Path) CurrentClass() =>
        _class ?? throw new InvalidOperationException("no class is open");

    private (int Reference, string Path) CurrentModule() =>
        _modules.Count > 0 ? _modules.Peek() : throw new InvalidOperationException("no module is open");

    private static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;

    private static int Depth(Type type)
    {
        var depth = 0;
        for (var t = type.BaseType; t is not null; t = t.BaseType)
            depth++;
        return depth;
    }
}
