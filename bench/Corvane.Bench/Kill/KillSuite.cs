using System.Globalization;
using Corvane.Bench.Measuring;
using Corvane.Bench.Update;
using Corvane.DevServer;
using Corvane.Engine.Formats;

namespace Corvane.Bench.Kill;

/// <summary>
/// The asset update of 300 files of 20 KB from a dev server, cut short by killing the player (its path in
/// CORVANE_BENCH_PLAYER) at seeded random points across the span an uncut update takes, each kill followed by a normal
/// start; the device must then hold every file of the served list with its digest and size, the served list
/// itself and the served resource version. CORVANE_KILL_SEED replays a run's kill points, as shares of the span measured.
/// </summary>
internal static class KillSuite
{
    public const string SeedVariable = "CORVANE_KILL_SEED";
    private const int Trials = 20;
    private const int FileBytes = 20 * 1024;
    private const string Device = "Android";
    private const int ProcessBits = 64;
    private const string StageBefore = "[start] configs:";
    private const string UpdateStage = "[start] update:";
    private static readonly TimeSpan s_timeout = TimeSpan.FromMinutes(3);

    public static int Run()
    {
        var player = BuiltPlayer.Path("kill");
        var seed = Environment.GetEnvironmentVariable(SeedVariable) is { Length: > 0 } fixedSeed
            ? int.Parse(fixedSeed, CultureInfo.InvariantCulture)
            : Random.Shared.Next();
        Console.WriteLine($"seed {seed} (set {SeedVariable} to replay)");
        using var scratch = new ScratchDirectory("kill");
        var content = UpdateContent.Build(scratch.Path, FileBytes);
        var server = DevServer.DevServer.StartAsync(new DevServerOptions { ContentDirectory = content.Served, Log = _ => { } })
            .GetAwaiter().GetResult();
        try
        {
            var remote = RemoteList.Fetch(server, Device, ProcessBits);
            var packaged = PackagedFiles(content.Installed);
            var starter = new PlayerStarts(player, content.Installed, server.CheckUrl, s_timeout);
            var span = starter.UpdateMilliseconds(scratch.Combine("reference"), StageBefore, UpdateStage);
            Console.WriteLine($"{UpdateContent.Files} files of {FileBytes / 1024} KiB; an update uncut takes {span:0} ms; {Machine.Describe()}");
            var random = new Random(seed);
            var consistent = 0;
            for (var trial = 1; trial <= Trials; trial++)
            {
                var device = scratch.Combine("trial" + trial.ToString(CultureInfo.InvariantCulture));
                var killAt = random.NextDouble() * span;
                var killed = starter.StartAndKill(device, StageBefore, killAt);
                var left = DeviceCheck.Describe(device, remote, packaged);
                starter.StartToEnd(device);
                var faults = DeviceCheck.Faults(device, remote, packaged);
                Console.WriteLine($"trial {trial}: killed {killAt:0} ms into the update{(killed ? "" : " (the start had ended)")}, leaving {left}: {(faults.Count == 0 ? "consistent" : "INCONSISTENT")}");
                foreach (var fault in faults.Take(10))
                    Console.WriteLine("  " + fault);
                if (faults.Count > 10)
                    Console.WriteLine($"  and {faults.Count - 10} more");
                if (faults.Count == 0)
                    consistent++;
                Directory.Delete(device, recursive: true);
            }
            Console.WriteLine($"kill trials={Trials} consistent={consistent} seed={seed}");
            return consistent == Trials ? 0 : 1;
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <summary>The files the installed build's package carries, by name, as its own files list gives them.</summary>
    private static OrderedDictionary<string, DownloadFile> PackagedFiles(string installed)
    {
        var list = Path.Combine(installed, Device, FilesList.FileName(Device));
        return FilesList.TryParseFiles(File.ReadAllLines(list), ProcessBits, out var files, out var invalid)
            ? files
            : throw new InvalidOperationException($"{list} does not parse at: {invalid}");
    }
}
