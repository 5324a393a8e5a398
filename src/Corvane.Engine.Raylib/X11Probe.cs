using System.Runtime.InteropServices;

namespace Corvane.Engine.Raylib;

/// <summary>
/// Opens and closes an X display connection: Raylib does not stop when its window system fails to start
/// and crashes the process, so the display is tried first.
/// </summary>
internal static unsafe class X11Probe
{
    private const string LibraryName = "libX11.so.6";

    /// <summary>Null when the display opens; otherwise why it does not.</summary>
    public static string? TryOpen(string display)
    {
        if (!NativeLibrary.TryLoad(LibraryName, out var library))
            return $"the X11 client library {LibraryName} is missing (Debian package libx11-6)";
        try
        {
            var open = (delegate* unmanaged[Cdecl]<byte*, IntPtr>)NativeLibrary.GetExport(library, "XOpenDisplay");
            var close = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(library, "XCloseDisplay");
            var name = Marshal.StringToCoTaskMemUTF8(display);
            try
            {
                var connection = open((byte*)name);
                if (connection == IntPtr.Zero)
                    return $"cannot open the display '{display}': is the X server (or Xvfb) running?";
                close(connection);
                return null;
            }
            finally
            {
                Marshal.FreeCoTaskMem(name);
            }
        }
        finally
        {
            NativeLibrary.Free(library);
        }
    }
}
