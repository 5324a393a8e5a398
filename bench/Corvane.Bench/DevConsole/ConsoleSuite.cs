using Corvane.Bench.Measuring;
using Corvane.Bench.Ui;
using Corvane.Engine;
using Corvane.Engine.Rendering;
using Corvane.Engine.Testing;

namespace Corvane.Bench.DevConsole;

/// <summary>
/// The debug console headless beside a host with only the Lua manager: frames before it is installed, with it
/// closed, open with nothing arriving, and open with one line arriving per frame. Closed and idle it must
/// allocate nothing a frame; figures are medians of the runs.
/// </summary>
internal static class ConsoleSuite
{
    private const int Repetitions = 9;
    private const int Frames = 60;
    private const int HeldLines = 1000;

    public static int Run()
    {
        using var host = new TestHost();
        Graphics.Use(host.Loop, new HeadlessRenderBackend());
        var lua = new GameObject("GameRoot").AddComponent<LuaManager>();
        AppFacade.Me.AddManager(ManagerName.Lua, lua);
        host.Step(3);
        var bare = Measure(host, null);

        DebugConsole.Install();
        DebugConsole.Attach(lua.GetLuaState()!);
        for (var i = 0; i < HeldLines; i++)
            DebugConsole.Log("a line the console holds, number " + i);
        host.Step(3);
        var closed = Measure(host, null);

        DebugConsole.Show();
        host.Step(3);
        if (!DebugConsole.IsVisible())
            throw new InvalidOperationException("the console did not open: the open frames measured nothing");
        var idle = Measure(host, null);
        var arriving = Enumerable.Range(0, Frames).Select(i => "a line arriving while open, number " + i).ToArray();
        var busy = Measure(host, arriving);

        Console.WriteLine($"{HeldLines} lines held; {Frames} frames a run, {Repetitions} runs, {ThreadCpuClock.Kind}");
        Report("no console", bare);
        Report("closed", closed);
        Report("open, idle", idle);
        Report("open, 1 line a frame", busy);
        Console.WriteLine($"console closed_alloc_bytes_per_frame={closed.Bytes} idle_alloc_bytes_per_frame={idle.Bytes} " +
            $"closed_ms_per_frame={UiSuite.Ms(closed.Ms)} bare_ms_per_frame={UiSuite.Ms(bare.Ms)} " +
            $"open_idle_ms_per_frame={UiSuite.Ms(idle.Ms)} open_line_ms_per_frame={UiSuite.Ms(busy.Ms)} open_line_alloc_bytes_per_frame={busy.Bytes}");
        return 0;
    }

    private static void Report(string what, (double Ms, long Bytes) figures) =>
        Console.WriteLine($"{what,-22} median {UiSuite.Ms(figures.Ms)} ms/frame, {figures.Bytes} bytes/frame at most");

    /// <summary>Median milliseconds and most bytes per frame; with <paramref name="lines"/>, one of them written each frame.</summary>
    private static (double Ms, long Bytes) Measure(TestHost host, string[]? lines)
    {
        var timings = new Timings();
        long most = 0;
        for (var run = 0; run < Repetitions; run++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var started = ThreadCpuClock.NowMilliseconds;
            for (var i = 0; i < Frames; i++)
            {
                if (lines is not null)
                    DebugConsole.Log(lines[i]);
                host.Loop.RunFrame();
            }
            timings.Add((ThreadCpuClock.NowMilliseconds - started) / Frames);
            most = Math.Max(most, (GC.GetAllocatedBytesForCurrentThread() - before + Frames - 1) / Frames);
        }
        return (timings.MedianMilliseconds, most);
    }
}
