using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Corvane.Engine.Raylib.Logging;

/// <summary>Sends Raylib's own messages to the engine log, warnings and worse only, so runs stay quiet.</summary>
public static unsafe class RaylibLogBridge
{
    private const int MessageCapacity = 1024;

    public static void Install()
    {
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.SetTraceLogCallback(&OnTraceLog);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTraceLog(int level, sbyte* format, sbyte* args)
    {
        // Called from inside Raylib: nothing may escape back into native code.
        try
        {
            Forward((TraceLogLevel)level, format, args);
        }
        catch
        {
            // a failing log sink must not take the window down with it
        }
    }

    private static void Forward(TraceLogLevel level, sbyte* format, sbyte* args)
    {
        if (level < TraceLogLevel.Warning || level == TraceLogLevel.None)
            return;
        // One vsnprintf call: a va_list can be walked only once on x64 Linux.
        var buffer = stackalloc byte[MessageCapacity];
        var written = VsnPrintf(buffer, MessageCapacity, format, args);
        if (written < 0)
            return;
        var length = Math.Min(written, MessageCapacity - 1);
        var line = "Raylib: " + Encoding.UTF8.GetString(buffer, length);
        if (level == TraceLogLevel.Warning)
            Log.Warning(line);
        else
            Log.Error(line);
    }

    [DllImport("libc", EntryPoint = "vsnprintf")]
    private static extern int VsnPrintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
