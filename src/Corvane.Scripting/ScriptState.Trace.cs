using System.Globalization;
using System.Text;
using Corvane.Scripting.Native;
using Corvane.Scripting.Objects;

namespace Corvane.Scripting;

public sealed unsafe partial class ScriptState
{
    // Long strings on the stack (a JSON payload, say) would drown the log line.
    private const int TracedStringLength = 200;

    /// <summary>
    /// The trace host log lines append: the values on the stack of the running call, one per line, then the Lua
    /// call stack. Values are read raw: describing them runs no script code.
    /// </summary>
    public string TraceText()
    {
        ThrowIfClosed();
        var text = new StringBuilder("stack values:");
        var top = LuaApi.lua_gettop(L);
        if (top == 0)
            text.Append(" none");
        for (var i = 1; i <= top; i++)
            text.Append("\n  [").Append(i.ToString(CultureInfo.InvariantCulture)).Append("] ").Append(Describe(i));
        return text.Append('\n').Append(Traceback()).ToString();
    }

    private string Describe(int index)
    {
        switch (LuaApi.lua_type(L, index))
        {
            case Lua.TNil:
                return "nil";
            case Lua.TBoolean:
                return LuaApi.lua_toboolean(L, index) != 0 ? "true" : "false";
            case Lua.TNumber:
                return LuaApi.lua_tonumber(L, index).ToString("R", CultureInfo.InvariantCulture);
            case Lua.TString:
                var value = LuaStrings.ToString(L, index) ?? "";
                return "\"" + (value.Length > TracedStringLength ? value[..TracedStringLength] + "..." : value) + "\"";
            case Lua.TUserdata when ObjectMarshal.Get(L, index) is { } host:
                return "userdata " + HostText(host);
            case var type:
                return TypeName(type) + ": 0x" + ((long)LuaApi.lua_topointer(L, index)).ToString("x", CultureInfo.InvariantCulture);
        }
    }

    // A component is known by its object's name; a host ToString may fail, the trace must not.
    private static string HostText(object host)
    {
        try
        {
            if (host is Corvane.Engine.Component { GameObject: { } owner })
                return owner.Name + " (" + host.GetType().Name + ")";
            return host.ToString() ?? host.GetType().Name;
        }
        catch (Exception)
        {
            return host.GetType().Name;
        }
    }

    private static string TypeName(int type) => type switch
    {
        Lua.TLightUserdata => "light userdata",
        Lua.TTable => "table",
        Lua.TFunction => "function",
        Lua.TUserdata => "userdata",
        Lua.TThread => "thread",
        _ => "value",
    };
}
