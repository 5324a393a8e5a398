namespace Corvane.Engine.Raylib;

/// <summary>Tells before opening a window whether there is a display to open it on.</summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage = "no display available: run under a desktop session or Xvfb, or pass --headless";

    /// <summary>True when an X11 or Wayland display is named in <paramref name="environment"/>.</summary>
    public static bool IsAvailable(Func<string, string?> environment)
        => !string.IsNullOrWhiteSpace(environment("DISPLAY")) || !string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"));

    public static bool IsAvailable() => IsAvailable(Environment.GetEnvironmentVariable);

    /// <summary>Windows and macOS always have one; on Linux the session must name it.</summary>
    public static void EnsureAvailable()
    {
        if (OperatingSystem.IsLinux() && !IsAvailable())
            throw new NoDisplayException(NoDisplayMessage);
    }
}

public sealed class NoDisplayException(string message) : Exception(message);
