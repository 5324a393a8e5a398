using System.Globalization;
using Corvane.Bench.Measuring;
using Corvane.Engine.Rendering;
using Corvane.Engine.Testing;

namespace Corvane.Bench.Ui;

/// <summary>
/// CPU per frame of a UI of <see cref="UiScene.Images"/> icons and <see cref="UiScene.Texts"/> labels,
/// headless: unchanged, every element moved, every label changed; beside a plain loop moving the same
/// vertices, once the runtime has stopped compiling (<see cref="CompilerQuiet"/>). Then the window draw of the same scene beside raw Raylib-cs quads (<see cref="DrawComparison"/>,
/// in a child process that has the window to itself). Figures are medians of the runs.
/// </summary>
internal static class UiSuite
{
    private const int Frames = 60;
    private const int MinimumWarmUps = 2;
    private const int Repetitions = 15;

    public static int Run()
    {
        var (cases, allocated, raw, rawVertices, warmUp) = MeasureHeadless();
        var draw = DrawComparison.MeasureInChildProcess();
        Console.WriteLine($"{UiScene.Canvases} overlay canvases, {UiScene.Images} images, {UiScene.Texts} texts of {UiScene.TextLength} characters "
            + $"({UiScene.Vertices} vertices; the plain loop moves {rawVertices}); {Repetitions} runs of {Frames} frames after {warmUp.Rounds} warm-ups ({warmUp.Ms / 1000:0.0} s, until the runtime compiled nothing for a second), {ThreadCpuClock.Kind}");
        Console.WriteLine($"{"case",-36} {"median ms",10} {"best ms",10} {"bytes/frame",12}");
        for (var c = 0; c < cases.Length; c++)
            Console.WriteLine($"{CaseNames[c],-36} {Ms(cases[c].MedianMilliseconds),10} {Ms(cases[c].BestMilliseconds),10} {allocated[c],12}");
        Console.WriteLine($"{"plain loop: transform and copy",-36} {Ms(raw.MedianMilliseconds),10} {Ms(raw.BestMilliseconds),10} {"-",12}");
        if (draw.Note is not null)
            Console.WriteLine(draw.Note);
        Console.WriteLine($"ui static_ms={Ms(cases[0].MedianMilliseconds)} dynamic_ms={Ms(cases[1].MedianMilliseconds)} text_ms={Ms(cases[2].MedianMilliseconds)} "
            + $"raw_cpu_ms={Ms(raw.MedianMilliseconds)} alloc_bytes_per_frame={allocated.Max()} draw_ms={Ms(draw.DrawMs)} raw_draw_ms={Ms(draw.RawDrawMs)}");
        return 0;
    }

    private static readonly string[] CaseNames = ["static: nothing changes", "dynamic: every element moves", "text: every label changes"];

    private static (Timings[] Cases, long[] Allocated, Timings Raw, int RawVertices, (int Rounds, double Ms) WarmUp) MeasureHeadless()
    {
        using var host = new TestHost(DrawComparison.Width, DrawComparison.Height);
        Graphics.Use(host.Loop, new HeadlessRenderBackend());
        var scene = new UiScene();
        host.Step(3);
        var loop = new RawVertexLoop(scene.RawElements());
        var frame = 0;
        Action[] steps =
        [
            host.Loop.RunFrame,
            () =>
            {
                scene.Move(++frame);
                host.Loop.RunFrame();
            },
            () =>
            {
                scene.ChangeTexts(++frame);
                host.Loop.RunFrame();
            },
        ];
        Action rawStep = () => loop.Frame(++frame);
        var warmUp = CompilerQuiet.WarmUp(() =>
        {
            foreach (var step in steps)
                Time(step);
            Time(rawStep);
        }, MinimumWarmUps);
        var cases = new[] { new Timings(), new Timings(), new Timings() };
        var allocated = new long[steps.Length];
        var raw = new Timings();
        for (var r = 0; r < Repetitions; r++)
        {
            for (var c = 0; c < steps.Length; c++)
            {
                var (ms, bytes) = Time(steps[c]);
                cases[c].Add(ms);
                allocated[c] = Math.Max(allocated[c], bytes);
            }
            raw.Add(Time(rawStep).Ms);
        }
        if (host.Logs.Count > 0)
            throw new InvalidOperationException("the scene logged while it was measured:\n" + string.Join("\n", host.Logs.TakeLast(5)));
        return (cases, allocated, raw, loop.VertexCount, warmUp);
    }

    /// <summary>Milliseconds of this thread's CPU time and managed bytes per frame over <see cref="Frames"/> frames.</summary>
    private static (double Ms, long Bytes) Time(Action step)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var started = ThreadCpuClock.NowMilliseconds;
        for (var i = 0; i < Frames; i++)
            step();
        var elapsed = ThreadCpuClock.NowMilliseconds - started;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Rounded up, so a single allocated byte shows.
        return (elapsed / Frames, (bytes + Frames - 1) / Frames);
    }

    internal static string Ms(double value) => double.IsNaN(value) ? "n/a" : value.ToString("0.000", CultureInfo.InvariantCulture);
}
