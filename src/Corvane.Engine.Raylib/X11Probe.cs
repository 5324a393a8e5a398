using System.Runtime.InteropServices;

namespace Corvane.Engine.Raylib;

/// <summary>
/// An X display connection opened before the window: Raylib does not stop when its window system fails
/// to start and crashes the process, so the display is tried first. The connection is held until the
/// window is open, because an X server with no other client resets when this one leaves, and a window
/// opened during the reset fails (often, on a busy machine).
/// </summary>
internal sealed unsafe class X11Probe : IDisposable
{
    private const string LibraryName = "libX11.so.6";

    private readonly delegate* unmanaged[Cdecl]<IntPtr, int> _close;
    private IntPtr _connection;

    private X11Probe(IntPtr connection, delegate* unmanaged[Cdecl]<IntPtr, int> close)
    {
        _connection = connection;
        _close = close;
    }

    /// <summary>The open connection, or null with why the display does not open.</summary>
    public static X11Probe? TryOpen(string display, out string? failure)
    {
        failure = null;
        // Stays loaded: the window system loads the same library right after.
        if (!NativeLibrary.TryLoad(LibraryName, out var library))
        {
            failure = $"the X11 client library {LibraryName} is missing (Debian package libx11-6)";
            return null;
        }
        var open = (delegate* unmanaged[Cdecl]<byte*, IntPtr>)NativeLibrary.GetExport(library, "XOpenDisplay");
        var close = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(library, "XCloseDisplay");
        var name = Marshal.StringToCoTaskMemUTF8(display);
        try
        {
            var connection = open((byte*)name);
            if (connection != IntPtr.Zero)
                return new X11Probe(connection, close);
            failure = $"cannot open the display '{display}': is the X server (or Xvfb) running?";
            return null;
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }
    }

    public void Dispose()
    {
        if (_connection == IntPtr.Zero)
            return;
        _close(_connection);
        _connection = IntPtr.Zero;
    }
}
