using Corvane.Engine;
using Corvane.Scripting.Native;

namespace Corvane.Scripting;

public sealed unsafe partial class ScriptState
{
    private readonly Dictionary<string, ScriptReference> _byName = new(StringComparer.Ordinal);

    /// <summary>
    /// The script function named by a dotted path ("Game.OnInitOK"): every part but the last names a table
    /// reached from the globals, the last field is read raw. Null (and logged, when asked) if it is missing
    /// or not a function. The caller owns one count of the result.
    /// </summary>
    public ScriptFunction? GetFunction(string? dottedName, bool logMissing = true) =>
        (ScriptFunction?)Lookup(dottedName, Lua.TFunction, logMissing);

    /// <summary>The script table named by a dotted path, by the same rules as <see cref="GetFunction"/>.</summary>
    public ScriptTable? GetTable(string? dottedName, bool logMissing = true) =>
        (ScriptTable?)Lookup(dottedName, Lua.TTable, logMissing);

    private ScriptReference? Lookup(string? name, int type, bool logMissing)
    {
        ThrowIfClosed();
        // A script may pass nil for the name: no value has that name.
        name ??= "";
        var handler = Kernel.PushHandler(L);
        Kernel.PushHelper(L, KernelFunction.Lookup);
        LuaStrings.Push(L, name);
        Kernel.Call(L, handler, 1, 1);
        if (LuaApi.lua_type(L, -1) != type)
        {
            End(handler - 1);
            if (logMissing)
                Log.Warning((type == Lua.TFunction ? "Lua function " : "Lua table ") + name + " not exists");
            return null;
        }
        // Handed-out references stay cached by name; the same value found again shares the reference.
        if (_byName.TryGetValue(name, out var cached) && cached.IsAlive)
        {
            cached.Push(L);
            if (LuaApi.lua_rawequal(L, -1, -2) != 0)
            {
                End(handler - 1);
                cached.AddRef();
                return cached;
            }
            LuaApi.lua_settop(L, -2);
        }
        var reference = LuaApi.luaL_ref(L, Lua.RegistryIndex);
        End(handler - 1);
        ScriptReference created = type == Lua.TFunction
            ? new ScriptFunction(this, reference)
            : new ScriptTable(this, reference);
        _byName[name] = created;
        return created;
    }
}
