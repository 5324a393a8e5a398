using System.Diagnostics;
using Corvane.Engine.Input;
using Corvane.Engine.Platform;

namespace Corvane.Player.Startup;

/// <summary>
/// Holds a windowless backend to the target frame rate, as a device's display would, so a real-time
/// headless run lets game time pass the way a windowed one does and does not spin a core.
/// </summary>
public sealed class PacedPlatform(IPlatformBackend inner) : IPlatformBackend
{
    public const int DefaultFrameRate = 60;

    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private TimeSpan _frameTime = FrameTimeOf(DefaultFrameRate);
    private TimeSpan _nextFrame;

    public int ScreenWidth => inner.ScreenWidth;

    public int ScreenHeight => inner.ScreenHeight;

    public bool CloseRequested => inner.CloseRequested;

    public void PollInput(InputState input) => inner.PollInput(input);

    public void Present()
    {
        inner.Present();
        var now = _watch.Elapsed;
        // After a stall the schedule restarts from now instead of racing to catch up.
        _nextFrame = _nextFrame + _frameTime < now ? now : _nextFrame + _frameTime;
        var wait = _nextFrame - now;
        if (wait > TimeSpan.Zero)
            Thread.Sleep(wait);
    }

    public void SetTargetFrameRate(int fps)
    {
        inner.SetTargetFrameRate(fps);
        _frameTime = FrameTimeOf(fps > 0 ? fps : DefaultFrameRate);
    }

    public void SaveScreenshot(string pngPath) => inner.SaveScreenshot(pngPath);

    public void Dispose() => inner.Dispose();

    private static TimeSpan FrameTimeOf(int fps) => TimeSpan.FromSeconds(1.0 / fps);
}
