using System.Diagnostics;

namespace Corvane.Engine;

/// <summary>
/// Frame time for everything that waits or animates. Real time in the player; stepped by a fixed delta in
/// tests, so seconds of game time pass without sleeping.
/// </summary>
public sealed class FrameClock
{
    private static readonly FrameClock s_idle = Stepped(1f / 30f);

    private readonly Stopwatch? _realTime;
    private readonly float _stepDelta;
    private double _lastRealSeconds;
    private double _steppedRealSeconds;
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;
    private float _frameDeltaTime;

    private FrameClock(Stopwatch? realTime, float stepDelta)
    {
        _realTime = realTime;
        _stepDelta = stepDelta;
    }

    /// <summary>The running loop's clock (a stepped idle clock when no loop exists).</summary>
    public static FrameClock Current => Loop.EngineLoop.Current?.Clock ?? s_idle;

    /// <summary>A clock that measures the wall clock between frames.</summary>
    public static FrameClock Real() => new(Stopwatch.StartNew(), 0f);

    /// <summary>A clock that advances exactly <paramref name="secondsPerFrame"/> every frame.</summary>
    public static FrameClock Stepped(float secondsPerFrame)
    {
        if (!(secondsPerFrame > 0f))
            throw new ArgumentOutOfRangeException(nameof(secondsPerFrame), secondsPerFrame, "a stepped clock needs a positive frame time");
        return new FrameClock(null, secondsPerFrame);
    }

    public bool IsStepped => _realTime is null;

    /// <summary>Scaled seconds of this frame; during fixed steps, the fixed step length.</summary>
    public float DeltaTime => InFixedStep ? _fixedDeltaTime : _frameDeltaTime;

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the first frame; during fixed steps, the fixed-step time.</summary>
    public float Time => InFixedStep ? FixedTime : FrameTime;

    public float UnscaledTime { get; private set; }

    public float FixedTime { get; private set; }

    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "the fixed step must be positive");
            _fixedDeltaTime = value;
        }
    }

    /// <summary>Longest frame the clock admits, so a stall does not turn into a burst of game time.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public int FrameCount { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "the time scale cannot be negative");
            _timeScale = value;
        }
    }

    /// <summary>Seconds since the clock was made; wall clock for a real clock, frame sum for a stepped one.</summary>
    public float RealtimeSinceStartup => (float)(_realTime?.Elapsed.TotalSeconds ?? _steppedRealSeconds);

    internal float FrameTime { get; private set; }

    internal bool InFixedStep { get; set; }

    /// <summary>Called by the loop at the start of each frame.</summary>
    internal void BeginFrame()
    {
        float unscaled;
        if (_realTime is null)
        {
            unscaled = _stepDelta;
            _steppedRealSeconds += _stepDelta;
        }
        else
        {
            var now = _realTime.Elapsed.TotalSeconds;
            unscaled = FrameCount == 0 ? 0f : (float)(now - _lastRealSeconds);
            _lastRealSeconds = now;
        }

        unscaled = MathF.Min(unscaled, MaximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = unscaled;
        UnscaledTime += unscaled;
        _frameDeltaTime = unscaled * _timeScale;
        FrameTime += _frameDeltaTime;
    }

    /// <summary>Called by the loop before each fixed step.</summary>
    internal void AdvanceFixedTime() => FixedTime += _fixedDeltaTime;
}
