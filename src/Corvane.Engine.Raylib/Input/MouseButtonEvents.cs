using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Corvane.Engine.Input;
using Corvane.Engine.Raylib.Native;

namespace Corvane.Engine.Raylib.Input;

/// <summary>
/// Keeps every mouse-button press and release the window reports between two polls, in order. The window
/// library reports each in a callback during Raylib's event poll and Raylib keeps only the last state, so
/// a tap shorter than a frame would leave no trace; this callback runs in front of Raylib's own. One window
/// per process; the callback runs on the main thread, inside the poll.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    private const string SetCallbackFunction = "glfwSetMouseButtonCallback";
    private const int Capacity = 64;
    private const int PressAction = 1;
    private const int ReleaseAction = 0;

    [ProcessWide("transitions the window's button callback queued since the last frame, drained each frame")]
    private static readonly (int Button, bool Pressed)[] s_events = new (int, bool)[Capacity];
    [ProcessWide("how many of those transitions are queued")]
    private static int s_count;
    [ProcessWide("the one window the callback is installed on")]
    private static IntPtr s_window;
    [ProcessWide("the window library's callback setter, resolved once")]
    private static delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>> s_setCallback;
    [ProcessWide("the window library's own callback, which ours passes every event on to")]
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> s_raylibCallback;

    /// <summary>Puts the callback in front of Raylib's; null when done, otherwise why it cannot be.</summary>
    public static string? Install(IntPtr window)
    {
        Uninstall();
        var setCallback = RaylibInternals.TryFind(SetCallbackFunction, out var problem);
        if (setCallback == IntPtr.Zero)
            return problem;
        s_setCallback = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>>)setCallback;
        s_raylibCallback = s_setCallback(window, &OnButton);
        s_window = window;
        return null;
    }

    /// <summary>Gives the window back to Raylib's callback alone; call before the window closes.</summary>
    public static void Uninstall()
    {
        if (s_window != IntPtr.Zero)
            s_setCallback(s_window, s_raylibCallback);
        s_window = IntPtr.Zero;
        s_count = 0;
    }

    /// <summary>Hands the presses and releases since the last call to the input, oldest first.</summary>
    public static void Drain(InputState input)
    {
        for (var i = 0; i < s_count; i++)
            input.QueueMouseButton(s_events[i].Button, s_events[i].Pressed);
        s_count = 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        // Nothing here can throw: an exception may not cross back into native code.
        if ((uint)button < InputState.MouseButtonCount && action is PressAction or ReleaseAction && s_count < Capacity)
            s_events[s_count++] = (button, action == PressAction);
        if (s_raylibCallback != null)
            s_raylibCallback(window, button, action, mods);
    }
}
