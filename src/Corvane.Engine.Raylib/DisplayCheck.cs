namespace Corvane.Engine.Raylib;

/// <summary>Tells before opening a window whether there is a display to open it on.</summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage = "no display available: run under a desktop session or Xvfb, or pass --headless";

    /// <summary>True when an X11 or Wayland display is named in <paramref name="environment"/>.</summary>
    public static bool IsAvailable(Func<string, string?> environment)
        => !string.IsNullOrWhiteSpace(environment("DISPLAY")) || !string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"));

    public static bool IsAvailable() => IsAvailable(Environment.GetEnvironmentVariable);

    /// <summary>
    /// Windows and macOS always have one; on Linux the session must name it, and a named X display must
    /// accept a connection. A Wayland-only session is left to the window library. Dispose the result once
    /// the window is open: it holds the X connection until then.
    /// </summary>
    public static IDisposable? EnsureAvailable()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        if (!IsAvailable())
            throw new NoDisplayException(NoDisplayMessage);
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
            return null;
        return X11Probe.TryOpen(display, out var failure) ?? throw new NoDisplayException(failure!);
    }
}

public sealed class NoDisplayException(string message) : Exception(message);
