using Corvane.Engine;
using Corvane.Scripting;

namespace Corvane;

/// <summary>Script helpers: host types by name, the managers, and calls of script functions with received data.</summary>
[ScriptClass("Corvane", Order = ScriptOrder.LuaHelper)]
public static class LuaHelper
{
    /// <summary>The host type of that full name in any loaded assembly, or null.</summary>
    public static Type? GetType(string? classname)
    {
        if (string.IsNullOrEmpty(classname)) return null;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            var type = assembly.GetType(classname, throwOnError: false);
            if (type != null) return type;
        }
        return null;
    }

    public static PanelManager? GetPanelManager() => AppFacade.Me.GetManager<PanelManager>(ManagerName.Panel);

    public static ResourceManager? GetResManager() => AppFacade.Me.GetManager<ResourceManager>(ManagerName.Resource);

    public static NetworkManager? GetNetManager() => AppFacade.Me.GetManager<NetworkManager>(ManagerName.Network);

    public static SoundManager? GetSoundManager() => AppFacade.Me.GetManager<SoundManager>(ManagerName.Sound);

    /// <summary>Calls <paramref name="func"/> with the byte buffer, then logs the buffer's length.</summary>
    public static void OnCallLuaFunc(byte[]? data, ScriptFunction? func)
    {
        if (!ScriptFunction.IsNullOrDead(func)) func!.Call(data);
        Log.Warning("OnCallLuaFunc length:>>" + (data?.Length ?? 0));
    }

    /// <summary>Logs the text and its length, then calls <paramref name="func"/> with it.</summary>
    public static void OnJsonCallFunc(string? data, ScriptFunction? func)
    {
        Log.Warning("OnJsonCallback data:>>" + data + " lenght:>>" + (data?.Length ?? 0));
        if (!ScriptFunction.IsNullOrDead(func)) func!.Call(data);
    }
}
