using Corvane.Engine.Loop;

namespace Corvane.Engine;

/// <summary>The screen of the running platform, in pixels.</summary>
public static class Screen
{
    public static int Width => EngineLoop.Current?.Platform.ScreenWidth ?? 0;

    public static int Height => EngineLoop.Current?.Platform.ScreenHeight ?? 0;

    /// <summary>Pixels per inch of the emulated phone's screen; 0 when no device is emulated.</summary>
    public static float Dpi => Application.Profile?.Dpi ?? 0;

    /// <summary>Landscape when the screen is wider than tall, otherwise portrait.</summary>
    public static ScreenOrientation Orientation => Width > Height ? ScreenOrientation.Landscape : ScreenOrientation.Portrait;

    /// <summary>Keeps the display from dimming while the game runs.</summary>
    public static bool NeverSleep { get; set; }

    internal static void Reset() => NeverSleep = false;
}
