using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Corvane.Engine;
using Corvane.Scripting.Native;

namespace Corvane.Scripting.Objects;

/// <summary>Metamethods shared by every host class. None of them can raise: each catches everything.</summary>
internal static class HostMetamethods
{
    /// <summary>__gc: frees the object's slot (if this userdata is still its current one).</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int Collected(IntPtr L)
    {
        try
        {
            ObjectMarshal.Release(L, 1);
        }
        catch (Exception e)
        {
            Report(e);
        }
        return 0;
    }

    /// <summary>__eq between two userdata: the same host object.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static unsafe int Equal(IntPtr L)
    {
        var equal = false;
        try
        {
            var a = ObjectMarshal.Get(L, 1);
            equal = a is not null && (ReferenceEquals(a, ObjectMarshal.Get(L, 2)) || a.Equals(ObjectMarshal.Get(L, 2)));
        }
        catch (Exception e)
        {
            Report(e);
        }
        LuaApi.lua_pushboolean(L, equal ? 1 : 0);
        return 1;
    }

    /// <summary>__tostring: the object's own text.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int ToText(IntPtr L)
    {
        try
        {
            var value = ObjectMarshal.Get(L, 1);
            LuaStrings.Push(L, value is null ? "null" : value.ToString() ?? value.GetType().Name);
        }
        catch (Exception e)
        {
            Report(e);
            LuaStrings.Push(L, "(object text failed)");
        }
        return 1;
    }

    /// <summary>op_Equality(a, b) of component classes: both nil-or-dead, or the same live object.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static unsafe int OpEquality(IntPtr L)
    {
        var equal = false;
        try
        {
            var a = ObjectMarshal.Get(L, 1);
            var b = ObjectMarshal.Get(L, 2);
            var aGone = a is null || (a is EngineObject ea && !ea.IsAlive);
            var bGone = b is null || (b is EngineObject eb && !eb.IsAlive);
            equal = aGone ? bGone : !bGone && ReferenceEquals(a, b);
        }
        catch (Exception e)
        {
            Report(e);
        }
        LuaApi.lua_pushboolean(L, equal ? 1 : 0);
        return 1;
    }

    /// <summary>
    /// Script code LuaJIT ran on its own (a finalizer, a profiler callback) raised; the guard hands the
    /// message with its stack and where it ran here.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int ReportUnhandledError(IntPtr L)
    {
        try
        {
            var text = LuaStrings.ToString(L, 1) ?? "(error object is not a string)";
            var where = LuaStrings.ToString(L, 2) ?? "script code";
            ScriptState.TryOf(L)?.OnUnhandledError(ScriptException.FromHandlerText(text), where);
        }
        catch (Exception e)
        {
            Report(e);
        }
        return 0;
    }

    private static void Report(Exception e) => Log.Error("script binding: " + e);
}
