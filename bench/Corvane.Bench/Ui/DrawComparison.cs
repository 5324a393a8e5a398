using System.Diagnostics;
using System.Globalization;
using Corvane.Bench.Measuring;
using Corvane.Engine;
using Corvane.Engine.Loop;
using Corvane.Engine.Raylib;
using Corvane.Engine.Raylib.Rendering;
using Corvane.Engine.Rendering;
using Corvane.Engine.Testing;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Corvane.Bench.Ui;

/// <summary>
/// Whole window frames (clear, draw, swap) of the UI scene through the Raylib backend beside the same
/// triangles pushed as textured quads through Raylib-cs's immediate mode, frames uncapped. Runs in a child
/// process with a window of its own, under Xvfb when there is no display.
/// </summary>
internal static class DrawComparison
{
    public const string ChildSuite = "ui-draw";
    public const int Width = 1280;
    public const int Height = 720;

    private const int Frames = 30;
    private const int WarmUps = 2;
    private const int Repetitions = 7;
    private const int Attempts = 3;

    public readonly record struct Result(double DrawMs, double RawDrawMs, string? Note);

    /// <summary>
    /// Opening a window under a busy Xvfb now and then crashes inside the native window library before
    /// anything is drawn; such a run is tried again, and the failures are reported beside the figures.
    /// </summary>
    public static Result MeasureInChildProcess()
    {
        string? note = null;
        for (var attempt = 1; attempt <= Attempts; attempt++)
        {
            var (result, failure) = RunChildProcess();
            if (failure is null)
                return result with { Note = note };
            note = (note is null ? "" : note + "; ") + $"attempt {attempt}: {failure}";
        }
        return new Result(double.NaN, double.NaN, "the draw comparison did not run: " + note);
    }

    private static (Result Result, string? Failure) RunChildProcess()
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true };
        if (DisplayCheck.IsAvailable())
        {
            start.FileName = BenchChild.Host;
        }
        else
        {
            start.FileName = "xvfb-run";
            start.ArgumentList.Add("-a");
            start.ArgumentList.Add("-s");
            start.ArgumentList.Add($"-screen 0 {Width}x{Height + 300}x24");
            start.ArgumentList.Add(BenchChild.Host);
        }
        foreach (var arg in BenchChild.Arguments([ChildSuite]))
            start.ArgumentList.Add(arg);
        try
        {
            using var child = Process.Start(start)!;
            var output = child.StandardOutput.ReadToEnd().Trim().Split(' ');
            child.WaitForExit();
            if (child.ExitCode == 0 && output.Length == 2)
                return (new Result(Parse(output[0]), Parse(output[1]), null), null);
            return (default, $"exit code {child.ExitCode}, errors above");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (default, $"no display and no xvfb-run ({e.Message})");
        }
    }

    public static int RunChild()
    {
        ProcessState.ResetAll();
        using var platform = new RaylibPlatform(Width, Height);
        Rl.SetTargetFPS(0);
        var loop = new EngineLoop(platform, FrameClock.Stepped(TestHost.SecondsPerFrame));
        using var backend = new RaylibRenderBackend();
        platform.RenderPass = backend;
        Graphics.Use(loop, backend, drawnByPlatform: true);
        _ = new UiScene();
        for (var i = 0; i < 3; i++)
            loop.RunFrame();

        var captured = new CapturedDraws();
        RenderQueue.Current.Render(captured, Width, Height);
        var raw = new RawQuads(captured, Height);
        var engineTimings = new Timings();
        var rawTimings = new Timings();
        for (var r = -WarmUps; r < Repetitions; r++)
        {
            // The loop does not step, so the frame's batches stay submitted and each present draws them again.
            var engineMs = Time(platform.Present);
            var rawMs = Time(raw.Frame);
            if (r < 0)
                continue;
            engineTimings.Add(engineMs);
            rawTimings.Add(rawMs);
        }
        raw.Dispose();
        Console.WriteLine(Text(engineTimings.MedianMilliseconds) + " " + Text(rawTimings.MedianMilliseconds));
        ProcessState.ResetAll();
        return 0;
    }

    private static double Time(Action frame)
    {
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < Frames; i++)
            frame();
        return watch.Elapsed.TotalMilliseconds / Frames;
    }

    private static string Text(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    private static double Parse(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : double.NaN;
}
