using Corvane.Engine.Loop;

namespace Corvane.Engine;

/// <summary>The screen of the running platform, in pixels.</summary>
public static class Screen
{
    public static int Width => EngineLoop.Current?.Platform.ScreenWidth ?? 0;

    public static int Height => EngineLoop.Current?.Platform.ScreenHeight ?? 0;

    /// <summary>Keeps the display from dimming while the game runs.</summary>
    public static bool NeverSleep { get; set; }

    internal static void Reset() => NeverSleep = false;
}
