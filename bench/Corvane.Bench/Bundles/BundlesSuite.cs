/*
 * Times loading a bundle of sprites in three ways: synchronously, asynchronously from the package,
 * and asynchronously from the hash cache. Run builds one SpriteDevice and takes all three
 * measurements in each round, dropping the warm-up rounds. Each measurement settles the garbage
 * collector, loads, checks that every sprite arrived and unloads the bundle, so the next one
 * starts without it. AsyncTimings splits an asynchronous run into fetch and reads before Print
 * takes the medians.
 */
using System.Diagnostics;
using System.Globalization;
using Corvane.Bench.Measuring;
using Corvane.Engine;
using Corvane.Engine.Rendering;

namespace Corvane.Bench.Bundles;

/// <summary>
/// One bundle of 200 sprites read through the resource manager: the synchronous referencing load of all
/// names, and the asynchronous one stepped frame by frame until its callback. The bundle is unloaded between
/// repetitions; figures are medians.
/// </summary>
internal static class BundlesSuite
{
    private const int Sprites = 200;
    private const int WarmUps = 3;
    private const int Repetitions = 15;
    private const int TimeoutMs = 30_000;

    public static int Run()
    {
        using var device = new SpriteDevice(Sprites);
        var sync = new Timings();
        var fetched = new AsyncTimings();
        var cached = new AsyncTimings();
        // Negative rounds are the warm-ups: r runs from -3 to 14, which makes 18 rounds with 15
        // recorded.
        for (var r = -WarmUps; r < Repetitions; r++)
        {
            // Warm-ups keep the log on so a broken load shows why; the measured runs stay quiet.
            Log.Enabled = r < 0;
            var syncMs = Sync(device);
            // The order matters: this run empties the cache and fetches from the package, which
            // leaves the bundle in the cache for the run after it.
            var fetchedRun = Async(device, clearCache: true);
            var cachedRun = Async(device, clearCache: false);
            if (r < 0) continue;
            sync.Add(syncMs);
            fetched.Add(fetchedRun);
            cached.Add(cachedRun);
        }
        Log.Enabled = true;
        Print(device, sync, fetched, cached);
        return 0;
    }

    private static double Sync(SpriteDevice device)
    {
        Settle();
        var watch = Stopwatch.StartNew();
        var sprites = device.Manager.LoadSpritesSync(SpriteDevice.BundleName, device.SpriteNames);
        watch.Stop();
        // The check comes after the watch has stopped and before the unload, so it is not timed
        // and sees the sprites while their bundle is still loaded.
        Check(device, sprites, "synchronous");
        device.Manager.UnloadAssetBundle(SpriteDevice.BundleName, true);
        return watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// Frames are stepped back to back, so the frames spent while the worker fetches the bundle only say how
    /// cheap an idle frame is; the frames after the bundle is registered are the reads. With
    /// <paramref name="clearCache"/> the fetch reads the package, not the hash cache.
    /// </summary>
    private static AsyncRun Async(SpriteDevice device, bool clearCache)
    {
        // Deleting a directory that does not exist throws, and there may be no cache yet.
        if (clearCache && Directory.Exists(device.BundleCacheDirectory))
            Directory.Delete(device.BundleCacheDirectory, true);
        Settle();
        object? result = null;
        var called = false;
        var frames = 0;
        // Stays at -1 until the bundle is first seen registered, which makes the loop below record
        // that moment only once.
        var fetchFrames = -1;
        var fetchMs = 0.0;
        var watch = Stopwatch.StartNew();
        device.Manager.LoadAssetsAsync<Sprite>(SpriteDevice.BundleName, device.SpriteNames, r =>
        {
            result = r;
            called = true;
        });
        while (!called)
        {
            // The limit is on elapsed time rather than frames, because frames run back to back and
            // their number depends on the speed of the machine.
            if (watch.ElapsedMilliseconds > TimeoutMs)
                throw new TimeoutException($"no callback after {frames} frames; last log lines:\n" + string.Join("\n", device.Host.Logs.TakeLast(5)));
            device.Host.Step();
            frames++;
            // The frame just stepped counts towards the fetch. If the bundle appears after step 12
            // and the callback comes in step 20, the fetch gets 12 frames and the reads 8.
            if (fetchFrames < 0 && device.Manager.GetLoadedAssetBundle(SpriteDevice.BundleName) != null)
                (fetchFrames, fetchMs) = (frames, watch.Elapsed.TotalMilliseconds);
        }
        watch.Stop();
        Check(device, result as EngineObject?[], "asynchronous");
        device.Manager.UnloadAssetBundle(SpriteDevice.BundleName, true);
        return new AsyncRun(watch.Elapsed.TotalMilliseconds, frames, fetchMs, fetchFrames);
    }

    /// <summary>
    /// The second collection reclaims objects that were kept alive only until their finalizers ran,
    /// so garbage from the previous run is less likely to be collected inside the next timing.
    /// </summary>
    private static void Settle()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    private static void Check(SpriteDevice device, EngineObject?[]? assets, string path)
    {
        // A null array counts as zero, and entries that are null, destroyed or not sprites are
        // left out. An incomplete load therefore stops the suite instead of passing as a fast one.
        var read = assets?.Count(a => a is Sprite { IsAlive: true }) ?? 0;
        if (read != device.SpriteNames.Length)
            throw new InvalidOperationException($"the {path} load read {read} of {device.SpriteNames.Length} sprites; last log lines:\n"
                + string.Join("\n", device.Host.Logs.TakeLast(5)));
    }

    private static void Print(SpriteDevice device, Timings sync, AsyncTimings fetched, AsyncTimings cached)
    {
        Console.WriteLine($"{Sprites} sprites ({SpriteImages.Size}x{SpriteImages.Size} PNG each), bundle {device.BundleBytes / 1024.0:0.0} KiB; "
            + $"{Repetitions} runs after {WarmUps} warm-ups, bundle unloaded between runs; frames stepped back to back");
        Console.WriteLine($"{"case",-56} {"median ms",10} {"best ms",10} {"frames",7}");
        // The synchronous load steps no frames, so null prints a dash in that column.
        Row("sync: LoadSpritesSync of all names", sync, null);
        Row("async from the package: until the callback", fetched.Total, fetched.Total.MedianFrames);
        Row("  of which fetch until the bundle is registered", fetched.Fetch, fetched.Fetch.MedianFrames);
        Row("  of which the asset reads", fetched.Reads, fetched.Reads.MedianFrames);
        Row("async from the hash cache: until the callback", cached.Total, cached.Total.MedianFrames);
        Row("  of which fetch until the bundle is registered", cached.Fetch, cached.Fetch.MedianFrames);
        Console.WriteLine("(medians of each column taken separately)");
        Console.WriteLine($"bundles sync_ms={Ms(sync.MedianMilliseconds)} async_frames={fetched.Total.MedianFrames} async_ms={Ms(fetched.Total.MedianMilliseconds)}");
    }

    private static void Row(string label, Timings timings, int? frames) =>
        Console.WriteLine($"{label,-56} {Ms(timings.MedianMilliseconds),10} {Ms(timings.BestMilliseconds),10} {(frames?.ToString(CultureInfo.InvariantCulture) ?? "-"),7}");

    private static string Ms(double value) => value.ToString("0.00", CultureInfo.InvariantCulture);

    private readonly record struct AsyncRun(double Ms, int Frames, double FetchMs, int FetchFrames);

    private sealed class AsyncTimings
    {
        public Timings Total { get; } = new();

        public Timings Fetch { get; } = new();

        public Timings Reads { get; } = new();

        /// <summary>
        /// The reads are what remains after the fetch: a run of 12 ms with 9 ms of fetch adds 3 ms
        /// to Reads. Each part is a separate series, so the medians of fetch and reads need not add
        /// up to the median of the total.
        /// </summary>
        public void Add(AsyncRun run)
        {
            Total.Add(run.Ms, run.Frames);
            Fetch.Add(run.FetchMs, run.FetchFrames);
            Reads.Add(run.Ms - run.FetchMs, run.Frames - run.FetchFrames);
        }
    }
}
