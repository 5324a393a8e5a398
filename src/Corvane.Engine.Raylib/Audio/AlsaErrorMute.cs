using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Corvane.Engine.Raylib.Audio;

/// <summary>
/// Keeps ALSA from printing its own errors to stderr while the audio device is probed: on a machine without
/// a sound card it writes a dozen lines for what the engine reports in one. Elsewhere it does nothing.
/// </summary>
internal static unsafe class AlsaErrorMute
{
    private const string LibraryName = "libasound.so.2";

    public static void Run(Action probe)
    {
        var setHandler = FindSetHandler(out var library);
        try
        {
            if (setHandler != null)
                setHandler((delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>)&Ignore);
            probe();
        }
        finally
        {
            // Back to ALSA's default printer, so later faults of a working device are still seen.
            if (setHandler != null)
                setHandler(null);
            if (library != IntPtr.Zero)
                NativeLibrary.Free(library);
        }
    }

    private static delegate* unmanaged[Cdecl]<void*, int> FindSetHandler(out IntPtr library)
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad(LibraryName, out library))
        {
            library = IntPtr.Zero;
            return null;
        }
        return NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var export)
            ? (delegate* unmanaged[Cdecl]<void*, int>)export
            : null;
    }

    // ALSA's handler is variadic; the fixed arguments arrive as in any call, the rest are left unread.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }
}
