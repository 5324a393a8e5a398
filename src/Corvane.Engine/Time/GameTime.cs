using Corvane.Engine.Loop;

namespace Corvane.Engine;

/// <summary>The running loop's frame time for game code that holds no clock (scripts).</summary>
public static class GameTime
{
    /// <summary>Scaled seconds of this frame; during fixed steps, the fixed step length.</summary>
    public static float DeltaTime => FrameClock.Current.DeltaTime;

    public static float UnscaledDeltaTime => FrameClock.Current.UnscaledDeltaTime;

    /// <summary>Scaled seconds since the first frame; during fixed steps, the fixed-step time.</summary>
    public static float Time => FrameClock.Current.Time;

    public static float UnscaledTime => FrameClock.Current.UnscaledTime;

    public static float FixedTime => FrameClock.Current.FixedTime;

    public static int FrameCount => FrameClock.Current.FrameCount;

    public static float RealtimeSinceStartup => FrameClock.Current.RealtimeSinceStartup;

    public static float TimeScale
    {
        get => FrameClock.Current.TimeScale;
        set => Running.TimeScale = value;
    }

    public static float FixedDeltaTime
    {
        get => FrameClock.Current.FixedDeltaTime;
        set => Running.FixedDeltaTime = value;
    }

    // The idle clock stands in for reads only: a change there would outlive the code that made it.
    private static FrameClock Running =>
        EngineLoop.Current?.Clock ?? throw new InvalidOperationException("time settings change on a running engine loop, and none runs");
}
