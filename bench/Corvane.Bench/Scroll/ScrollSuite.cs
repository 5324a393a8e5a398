using System.Globalization;
using Corvane.Bench.Measuring;
using Corvane.Bench.Ui;
using Corvane.Engine.Rendering;

namespace Corvane.Bench.Scroll;

/// <summary>
/// The script-driven recycling list headless: the <see cref="ScrollScene"/>'s 10 000 entries scrolled at a
/// constant <see cref="Speed"/>, whole frames (list, layout, canvas, recorded draws) timed on the thread's CPU
/// clock. Counts the cell objects alive against the most the view can show, and the managed bytes a
/// scrolling frame allocates, which must be none.
/// </summary>
internal static class ScrollSuite
{
    /// <summary>Units a frame: more than a cell, so cells enter and leave in every frame.</summary>
    public const float Speed = 90f;

    private const int Repetitions = 9;
    private const int Frames = 200;
    private const int WarmUpFrames = 60;

    public static int Run()
    {
        using var scene = new ScrollScene();
        Graphics.Use(scene.Host.Loop, new HeadlessRenderBackend());
        var logs = scene.Host.Logs.Count;
        var position = 0f;
        Scroll(scene, ref position, WarmUpFrames);

        var frame = new Timings();
        long allocated = 0;
        var alive = 0;
        for (var r = 0; r < Repetitions; r++)
        {
            var started = ThreadCpuClock.NowMilliseconds;
            var (mostAlive, bytes) = Scroll(scene, ref position, Frames);
            var elapsed = ThreadCpuClock.NowMilliseconds - started;
            alive = Math.Max(alive, mostAlive);
            allocated = Math.Max(allocated, (bytes + Frames - 1) / Frames);
            frame.Add(elapsed / Frames);
        }

        var end = (Repetitions * Frames + WarmUpFrames) * Speed;
        if (Math.Abs(scene.Scroller.ScrollPosition - end) > 1f)
            throw new InvalidOperationException($"the list stands at {scene.Scroller.ScrollPosition}, not {end}: the frames did not scroll it");
        if (scene.Controller.StartDataIndex() < 1000)
            throw new InvalidOperationException($"the list shows entry {scene.Controller.StartDataIndex()}: it did not move through its entries");
        if (scene.Host.Logs.Count > logs)
            throw new InvalidOperationException("the list logged while it was measured:\n" + string.Join("\n", scene.Host.Logs.Skip(logs).Take(5)));

        var inView = ScrollScene.CellsInView;
        Console.WriteLine($"{ScrollScene.Entries} entries of {ScrollScene.CellSize} + {ScrollScene.Spacing} in a view of {ScrollScene.ViewSize}, "
            + $"{Speed} units a frame; {Repetitions} runs of {Frames} frames, {ThreadCpuClock.Kind}");
        Console.WriteLine($"frame      median {UiSuite.Ms(frame.MedianMilliseconds)} ms, best {UiSuite.Ms(frame.BestMilliseconds)} ms");
        Console.WriteLine($"cells      {alive} alive at most, {inView} in view at most, {allocated} bytes/frame at most");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"scroll frame_ms={UiSuite.Ms(frame.MedianMilliseconds)} cells_alive={alive} cells_in_view={inView} alloc_bytes_per_frame={allocated}"));
        return alive <= inView + 2 && allocated == 0 ? 0 : 1;
    }

    /// <summary>
    /// Moves the list on by <see cref="Speed"/> and runs a frame, <paramref name="frames"/> times: the most cell
    /// objects alive meanwhile, and the managed bytes the frames allocated (the harness's own not counted).
    /// </summary>
    private static (int Alive, long Bytes) Scroll(ScrollScene scene, ref float position, int frames)
    {
        var loop = scene.Host.Loop;
        var alive = 0;
        long bytes = 0;
        for (var i = 0; i < frames; i++)
        {
            position += Speed;
            var before = GC.GetAllocatedBytesForCurrentThread();
            scene.Scroller.ScrollPosition = position;
            loop.RunFrame();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            alive = Math.Max(alive, scene.CellsAlive);
        }
        return (alive, bytes);
    }
}
