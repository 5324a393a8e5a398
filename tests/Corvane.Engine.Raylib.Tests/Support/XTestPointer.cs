using System.Runtime.InteropServices;

namespace Corvane.Engine.Raylib.Tests.Support;

/// <summary>Moves the X pointer and presses its buttons through the XTest extension, as a user's mouse would.</summary>
internal sealed unsafe partial class XTestPointer : IDisposable
{
    public const uint LeftButton = 1;

    private readonly IntPtr _display;

    public XTestPointer()
    {
        _display = XOpenDisplay(null);
        if (_display == IntPtr.Zero)
            throw new InvalidOperationException("cannot open the X display for XTest");
    }

    /// <summary>Puts the pointer at a point of the screen (origin top-left).</summary>
    public void MoveTo(int x, int y)
    {
        Require(XTestFakeMotionEvent(_display, -1, x, y, 0), "motion");
        _ = XSync(_display, 0);
    }

    /// <summary>Presses and releases the button in one request batch: the window receives both in one poll.</summary>
    public void Tap(uint button, int times = 1)
    {
        for (var i = 0; i < times; i++)
        {
            Require(XTestFakeButtonEvent(_display, button, 1, 0), "button press");
            Require(XTestFakeButtonEvent(_display, button, 0, 0), "button release");
        }
        _ = XSync(_display, 0);
    }

    public void Dispose() => _ = XCloseDisplay(_display);

    private static void Require(int status, string what)
    {
        if (status == 0)
            throw new InvalidOperationException("XTest did not take the fake " + what);
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(byte* name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);
}
