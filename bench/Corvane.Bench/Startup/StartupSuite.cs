using System.Diagnostics;
using System.Globalization;
using Corvane.Bench.Measuring;

namespace Corvane.Bench.Startup;

/// <summary>
/// The player's start, measured on the player "./corvane run" starts (its path in CORVANE_BENCH_PLAYER), in
/// processes of its own:
/// <list type="bullet">
/// <item>obb: a first start from a fresh device with the expansion archive, less a start of the same device
/// that has nothing to unpack, each timed from the first frame to the scripts' start (frames uncapped, no
/// window); beside "unzip -q" of the same archive.</item>
/// <item>first frame: from starting the process to its first presented frame; memory: the resident set one
/// second after the login window started; beside a bare Raylib-cs window of the same size, one second after
/// its first frame. The dev server the player runs beside itself is a process of its own, as the servers it
/// plays are other machines for a phone; its resident set is shown apart (server_rss_mb).</item>
/// </list>
/// </summary>
internal static class StartupSuite
{
    private const int Runs = 5;
    private const int Width = 540;
    private const int Height = 960;
    private const string FirstFrameLine = "First frame drawn ";
    private const string ScriptsStartedLine = "[lua] [Main] scripts started";
    private const string LoginWindowLine = "[LoginPanel] Start";
    private const string DisplayRefused = "Failed to open display";
    private const int DisplayAttempts = 3;

    private static readonly TimeSpan s_settle = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan s_timeout = TimeSpan.FromMinutes(2);

    public static int Run()
    {
        var player = BuiltPlayer.Path("startup");
        using var scratch = new ScratchDirectory("startup");
        var content = ExpansionContent.Build(scratch.Path);
        var device = scratch.Combine("device");

        var (cold, warm, obb) = FirstStarts(player, content, device);
        var unzip = Unzip(content.Archive, scratch);
        var windows = Windows(player, content, device);

        Console.WriteLine($"expansion archive {content.ArchiveBytes / 1048576.0:0.0} MiB; {Runs} runs of each case; {Machine.Describe()}; medians");
        Console.WriteLine($"first start with the archive {Ms(cold)} ms, start with nothing to unpack {Ms(warm)} ms (first frame to scripts started)");
        Console.WriteLine($"startup obb_ms={Ms(obb)} unzip_ms={Ms(unzip)} first_frame_ms={Ms(windows.FirstFrame)} raw_window_ms={Ms(windows.RawFrame)} "
            + $"rss_mb={Figure(Timings.Median(windows.Rss))} raw_rss_mb={Figure(Timings.Median(windows.RawRss))} "
            + $"server_rss_mb={Figure(Timings.Median(windows.ServerRss))}");
        return 0;
    }

    /// <summary>Pairs of a first start with the archive and a start of the same device right after it; their difference is the archive's cost.</summary>
    private static (Timings Cold, Timings Warm, Timings Obb) FirstStarts(string player, ExpansionContent content, string device)
    {
        var (cold, warm, obb) = (new Timings(), new Timings(), new Timings());
        for (var r = 0; r < Runs; r++)
        {
            var coldMs = ScriptStart(player, content, device, first: true);
            var warmMs = ScriptStart(player, content, device, first: false);
            cold.Add(coldMs);
            warm.Add(warmMs);
            obb.Add(coldMs - warmMs);
        }
        return (cold, warm, obb);
    }

    /// <summary>The bare window and the player in turns, so a change in the machine's load touches both alike.</summary>
    private static WindowFigures Windows(string player, ExpansionContent content, string device)
    {
        var figures = new WindowFigures();
        for (var r = 0; r < Runs; r++)
        {
            var (frameMs, residentMb, _) = Window(BenchChild.Host, BenchChild.Arguments(RawWindow.Arguments(Width, Height)), RawWindow.FirstFrameLine, RawWindow.FirstFrameLine);
            figures.RawFrame.Add(frameMs);
            figures.RawRss.Add(residentMb);
            (frameMs, residentMb, var serverMb) = Window("dotnet", [player, "--content", content.ContentDirectory, "--device", device], FirstFrameLine, LoginWindowLine);
            figures.FirstFrame.Add(frameMs);
            figures.Rss.Add(residentMb);
            figures.ServerRss.Add(serverMb);
        }
        return figures;
    }

    /// <summary>Milliseconds from the first frame to the scripts' start, on a device made fresh (with the archive) or as it was.</summary>
    private static double ScriptStart(string player, ExpansionContent content, string device, bool first)
    {
        List<string> args = [player, "--content", content.ContentDirectory, "--device", device, "--headless", "--uncapped", "--until-started"];
        if (first)
            args.AddRange(["--reset-device", "--obb", content.Archive]);
        using var run = WatchedProcess.Start("dotnet", args);
        var (frame, _) = run.WaitForLine(l => l.Contains(FirstFrameLine, StringComparison.Ordinal), s_timeout, "first frame");
        var (started, _) = run.WaitForLine(l => l == ScriptsStartedLine, s_timeout, "start of the scripts");
        if (run.WaitForExit(s_timeout) != 0)
            throw new InvalidOperationException("the player failed:\n" + run.Tail());
        return started - frame;
    }

    private static Timings Unzip(string archive, ScratchDirectory scratch)
    {
        var timings = new Timings();
        for (var r = 0; r < Runs; r++)
        {
            var target = scratch.Combine("unzip");
            if (Directory.Exists(target))
                Directory.Delete(target, recursive: true);
            var start = new ProcessStartInfo("unzip") { ArgumentList = { "-q", "-o", archive, "-d", target } };
            var watch = Stopwatch.StartNew();
            using var unzip = Process.Start(start) ?? throw new InvalidOperationException("could not start unzip");
            unzip.WaitForExit();
            watch.Stop();
            if (unzip.ExitCode != 0)
                throw new InvalidOperationException($"unzip failed with {unzip.ExitCode}");
            timings.Add(watch.Elapsed.TotalMilliseconds);
        }
        return timings;
    }

    /// <summary>Milliseconds to the first frame, and the resident MiB (its own, its children's) a while after <paramref name="settledLine"/>.</summary>
    private static (double FrameMs, double ResidentMb, double ChildrenMb) Window(string program, IEnumerable<string> args, string frameLine, string settledLine)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return WindowOnce(program, args, frameLine, settledLine);
            }
            // A busy virtual display now and then refuses a connection; that says nothing about the program.
            catch (InvalidOperationException e) when (attempt < DisplayAttempts && e.Message.Contains(DisplayRefused, StringComparison.Ordinal))
            {
                Console.Error.WriteLine($"the display refused a window (attempt {attempt}); trying again");
            }
        }
    }

    private static (double FrameMs, double ResidentMb, double ChildrenMb) WindowOnce(string program, IEnumerable<string> args, string frameLine, string settledLine)
    {
        using var run = WatchedProcess.Start(program, args);
        var (frame, _) = run.WaitForLine(l => l.Contains(frameLine, StringComparison.Ordinal), s_timeout, "first frame");
        run.WaitForLine(l => l.Contains(settledLine, StringComparison.Ordinal), s_timeout, settledLine);
        Thread.Sleep(s_settle);
        return (frame, run.ResidentMegabytes(), run.ChildrenResidentMegabytes());
    }

    private static string Ms(Timings timings) => Figure(timings.MedianMilliseconds);

    private static string Figure(double value) => value.ToString("0.0", CultureInfo.InvariantCulture);

    private sealed class WindowFigures
    {
        public Timings FirstFrame { get; } = new();

        public Timings RawFrame { get; } = new();

        public List<double> Rss { get; } = [];

        public List<double> RawRss { get; } = [];

        public List<double> ServerRss { get; } = [];
    }
}
