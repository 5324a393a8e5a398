using System.Globalization;
using Corvane.Engine;
using Corvane.Engine.Assets;
using Corvane.Engine.Scenes;
using Corvane.Scripting;

namespace Corvane;

/// <summary>Script-facing helpers: calls by module and name, the error log with the script stack, small utilities.</summary>
[ScriptClass("Corvane", Order = ScriptOrder.Util)]
public sealed partial class Util
{
    private static LuaManager? Lua => AppFacade.Me.GetManager<LuaManager>(ManagerName.Lua);

    public static object?[]? CallMethod(string module, string func, params object?[] args) =>
        Lua?.CallFunction(module + "." + func, args);

    /// <summary>Logs an error line followed by the script call stack, so the line shows which script call caused it.</summary>
    public static void OutputTrace(string msg)
    {
        var trace = "";
        Lua?.OutputTrace(out trace, out _);
        Log.Error(msg + "\n" + trace);
    }

    public static long GetTime() => (long)(DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;

    public static string NumberString(long size)
    {
        var k = size / 1024.0;
        return k >= 1024
            ? string.Format(CultureInfo.InvariantCulture, "{0:F}MB", k / 1024)
            : string.Format(CultureInfo.InvariantCulture, "{0:F}KB", k);
    }

    public static void ClearMemory()
    {
        Lua?.LuaGC();
        // Aggressive: the collector also gives back the pages it emptied, which it otherwise keeps committed
        // for later allocations; scripts call this between scenes to shrink the process, not every frame.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
        LooseAssets.UnloadUnreferenced();
    }

    public static int NetStatus() => (int)Application.InternetReachability;

    public static void SetClipboard(string str) => Clipboard.Text = str;

    public static string GetClipboard() => Clipboard.Text;

    /// <summary>Restarts the host: the facade shuts down, then the first scene is loaded again alone.</summary>
    public static void Shutdown()
    {
        ProcessState.ResetRun();
        SceneManager.LoadScene(0);
    }

    public static bool Is64BitProcess() => Application.Is64BitProcess;
}
