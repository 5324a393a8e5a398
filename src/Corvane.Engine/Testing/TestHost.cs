using Corvane.Engine.Input;
using Corvane.Engine.Loop;
using Corvane.Engine.Platform;
using Corvane.Engine.Scenes;

namespace Corvane.Engine.Testing;

/// <summary>
/// A fresh engine for one test: headless platform, a clock stepped 1/30 s per frame, captured log lines.
/// Creating it and disposing it each put all process-wide state back (the host's too), so the next test starts clean.
/// </summary>
public sealed class TestHost : IDisposable
{
    public const float SecondsPerFrame = 1f / 30f;

    private readonly CaptureLogSink _logs = new();

    public TestHost(int screenWidth = 720, int screenHeight = 1280)
    {
        ProcessState.ResetAll();
        Platform = new HeadlessPlatform(screenWidth, screenHeight);
        Clock = FrameClock.Stepped(SecondsPerFrame);
        Loop = new EngineLoop(Platform, Clock);
        Log.AddSink(_logs);
    }

    public EngineLoop Loop { get; }

    public FrameClock Clock { get; }

    public HeadlessPlatform Platform { get; }

    /// <summary>The input state of the frame that ran last.</summary>
    public InputState Input => Loop.Input;

    /// <summary>Every log line so far, oldest first.</summary>
    public IReadOnlyList<string> Logs => _logs.Lines;

    public IReadOnlyList<LogEntry> LogEntries => _logs.Entries;

    public void Step(int frames = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        for (var i = 0; i < frames; i++)
            Loop.RunFrame();
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds; returns the frames it took.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 300)
    {
        for (var frame = 0; frame <= maxFrames; frame++)
        {
            if (condition())
                return frame;
            if (frame < maxFrames)
                Loop.RunFrame();
        }
        throw new TimeoutException($"Condition not reached within {maxFrames} frames; last log lines:{Environment.NewLine}{string.Join(Environment.NewLine, Logs.TakeLast(10))}");
    }

    /// <summary>Registers a scene from JSON text and loads it.</summary>
    public void LoadScene(string sceneJson, int index = 0, string name = "test.scene.json")
    {
        SceneManager.Register(index, name, () => sceneJson);
        SceneManager.LoadScene(index);
    }

    public void Dispose()
    {
        Log.RemoveSink(_logs);
        ProcessState.ResetAll();
    }
}
