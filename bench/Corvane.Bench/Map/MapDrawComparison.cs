/*
 * Measures in two halves joined by one line of text. MeasureInChildProcess starts the bench's own
 * dll again with the child suite's name, and RunChild, in that process, builds the device, window
 * and scene, takes both measurements and prints three numbers, which the parent splits back into a
 * Result. The draw comparison runs before any fog is generated, because it requires the captured
 * frame to hold exactly the map's quads. Each measurement drops its warm-up rounds and reports a
 * median.
 */
using System.Diagnostics;
using System.Globalization;
using Corvane.Bench.Measuring;
using Corvane.Bench.Ui;
using Corvane.Engine;
using Corvane.Engine.Device;
using Corvane.Engine.Loop;
using Corvane.Engine.Raylib;
using Corvane.Engine.Raylib.Rendering;
using Corvane.Engine.Rendering;
using Corvane.Engine.Testing;
using Rl = Raylib_cs.Raylib;

namespace Corvane.Bench.Map;

/// <summary>
/// In a child process with a window of its own (under Xvfb when there is no display): whole frames of the
/// <see cref="MapScene"/> through the Raylib backend beside the same quads pushed through Raylib-cs's immediate
/// mode, frames uncapped; then <c>SetFog</c> calls that each turn 1000 cells, with the sample's own fog
/// materials read from its build as the game reads them.
/// </summary>
internal static class MapDrawComparison
{
    public const string ChildSuite = "map-draw";
    public const int Width = 1280;
    public const int Height = 720;
    public const int FogCells = 1000;

    private const int Frames = 10;
    private const int WarmUps = 2;
    private const int Repetitions = 7;
    private const int FogCalls = 40;

    /// <summary>
    /// With a Failure the three figures are NaN; without one, a figure is NaN only if its text did
    /// not parse as a number.
    /// </summary>
    public readonly record struct Result(double DrawMs, double RawDrawMs, double SetFogMs, string? Failure);

    public static Result MeasureInChildProcess(string content)
    {
        // Standard error is not redirected, so the child's errors reach the console directly; the
        // failure message's "errors above" relies on that.
        var start = new ProcessStartInfo { RedirectStandardOutput = true };
        if (DisplayCheck.IsAvailable())
        {
            start.FileName = BenchChild.Host;
        }
        else
        {
            // The -a option picks a free display number, and the virtual screen, 1280 x 1020, is
            // 300 pixels taller than the window.
            start.FileName = "xvfb-run";
            foreach (var arg in (string[])["-a", "-s", $"-screen 0 {Width}x{Height + 300}x24", BenchChild.Host])
                start.ArgumentList.Add(arg);
        }
        foreach (var arg in BenchChild.Arguments([ChildSuite, content]))
            start.ArgumentList.Add(arg);
        using var child = Process.Start(start)!;
        // Reading to the end comes before waiting, since a child blocked on a full pipe would
        // never exit. The three numbers must be the child's only standard output: other words
        // change the count or spoil a figure.
        var output = child.StandardOutput.ReadToEnd().Trim().Split(' ');
        child.WaitForExit();
        return child.ExitCode == 0 && output.Length == 3
            ? new Result(Parse(output[0]), Parse(output[1]), Parse(output[2]), null)
            : new Result(double.NaN, double.NaN, double.NaN, $"the map child ended with exit code {child.ExitCode}, errors above");
    }

    public static int RunChild(string[] args)
    {
        ProcessState.ResetAll();
        using var scratch = new ScratchDirectory("map-device");
        var device = new DeviceProfile(scratch.Combine("device"));
        device.Install(Path.Combine(args[1], "Android", "package", "package.zip"));
        Application.ApplyProfile(device);
        AppConst.RebuildPath();
        // The data files (the retarget list the resource manager reads) live on the device, not in the working folder.
        AppDataUtil.RootDir = AppDataUtil.DefaultRootDir();
        using var platform = new RaylibPlatform(Width, Height);
        // A target of 0 lifts raylib's frame cap, which would otherwise count its waiting as
        // drawing time.
        Rl.SetTargetFPS(0);
        var loop = new EngineLoop(platform, FrameClock.Stepped(TestHost.SecondsPerFrame));
        using var backend = new RaylibRenderBackend();
        platform.RenderPass = backend;
        Graphics.Use(loop, backend, drawnByPlatform: true);
        var resources = new GameObject("GameRoot").AddComponent<ResourceManager>();
        AppFacade.Me.AddManager(ManagerName.Resource, resources);
        resources.Initialize();
        resources.LoadAssetBundleSync("sharedmats");

        var scene = new MapScene();
        // CompareDraws reads the render queue without stepping the loop, so the scene must have
        // been submitted by these frames.
        for (var i = 0; i < 3; i++)
            loop.RunFrame();
        var (draw, raw) = CompareDraws(platform);
        var setFog = TimeSetFog(scene, loop);
        Console.WriteLine($"{Text(draw)} {Text(raw)} {Text(setFog)}");
        ProcessState.ResetAll();
        return 0;
    }

    private static (double Draw, double Raw) CompareDraws(RaylibPlatform platform)
    {
        var captured = new CapturedDraws();
        RenderQueue.Current.Render(captured, Width, Height);
        // Four vertices make a quad, so 256 x 256 cells in 3 layers must give 786,432 vertices, or
        // 196,608 quads. A missing layer would make the comparison meaningless, hence the
        // exception.
        var quads = captured.Draws.Sum(d => d.Vertices.Length) / 4;
        if (quads != MapScene.Quads)
            throw new InvalidOperationException($"the frame draws {quads} quads, not the map's {MapScene.Quads}");
        using var raw = new RawQuads(captured, Height);
        var engineTimings = new Timings();
        var rawTimings = new Timings();
        // Rounds -2 and -1 are discarded and 0 to 6 kept. Both ways of drawing alternate within a
        // round, so a slow spell of the machine tends to touch both.
        for (var r = -WarmUps; r < Repetitions; r++)
        {
            // The loop does not step, so each present draws the same submitted frame again.
            var engineMs = Time(platform.Present, Frames);
            var rawMs = Time(raw.Frame, Frames);
            if (r < 0)
                continue;
            engineTimings.Add(engineMs);
            rawTimings.Add(rawMs);
        }
        return (engineTimings.MedianMilliseconds, rawTimings.MedianMilliseconds);
    }

    // A 40 × 25 block cleared and fogged again in turn, so every call changes all 1000 of its cells.
    private static double TimeSetFog(MapScene scene, EngineLoop loop)
    {
        scene.Controller.GenFog(0, Color.Black);
        loop.RunFrame();
        // Cell numbers are 1-based and run row by row: i = 0 gives 100 * 256 + 100 + 1 = 25701,
        // and i = 999 gives 124 * 256 + 139 + 1 = 31884.
        var cells = Enumerable.Range(0, FogCells).Select(i => (100 + i / 40) * MapScene.Cells + 100 + i % 40 + 1).ToArray();
        int[][] states = [new int[FogCells], Enumerable.Repeat(1, FogCells).ToArray()];
        var timings = new Timings();
        for (var call = -WarmUps; call < FogCalls; call++)
        {
            // Call -2 takes the zeros and call 39 the ones. The fog starts out generated, so the
            // zeros must come first for the first call to change anything.
            var state = states[(call + WarmUps) % 2];
            var watch = Stopwatch.StartNew();
            scene.Controller.SetFog(cells, state);
            var ms = watch.Elapsed.TotalMilliseconds;
            if (call >= 0)
                timings.Add(ms);
        }
        // The last call set state 1, so the block's first cell must be opaque again; an odd total
        // of calls would end on 0 and fail here. Colors is 0-based, hence the - 1.
        if (scene.Root.Fog is not { IsFading: true } || scene.Root.Fog.Colors[cells[0] - 1].A != 255)
            throw new InvalidOperationException("the fog calls did not change the fog");
        return timings.MedianMilliseconds;
    }

    /// <summary>
    /// Mean milliseconds per frame over one batch, so a median taken over batches is a median of
    /// means.
    /// </summary>
    private static double Time(Action frame, int frames)
    {
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
            frame();
        return watch.Elapsed.TotalMilliseconds / frames;
    }

    /// <summary>
    /// Round-trip format in the invariant culture keeps full precision and a decimal point,
    /// matching what Parse reads in the parent.
    /// </summary>
    private static string Text(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    private static double Parse(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : double.NaN;
}
