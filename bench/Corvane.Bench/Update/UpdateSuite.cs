/*
 * Times the player's asset update against curl on the same files from one local server, and prints
 * the medians. Run builds both contents, starts the server and works out curl's URLs once, then
 * alternates a player run and a curl run, so a slow spell of the machine falls on both. Each
 * measurement checks what reached the disk before its time counts, and a failed check throws and
 * ends the suite. The scratch directory holds the content and both download targets, so it
 * outlives the server.
 */
using System.Diagnostics;
using System.Globalization;
using Corvane.Bench.Measuring;
using Corvane.DevServer;

namespace Corvane.Bench.Update;

/// <summary>
/// The asset update of 300 changed files of 100 KB from a dev server on loopback: the real player (a fresh
/// device with the installed build, asking the server of the newer one), timed from the first request to the
/// last file written; beside curl fetching the same URLs from the same server over one connection.
/// </summary>
internal static class UpdateSuite
{
    private const int Runs = 5;
    /// <summary>
    /// Names the folder and the files list on the server, so it has to match the platform
    /// UpdateContent builds for.
    /// </summary>
    private const string Device = "Android";
    private static readonly TimeSpan s_timeout = TimeSpan.FromMinutes(5);

    public static int Run()
    {
        using var scratch = new ScratchDirectory("update");
        var content = UpdateContent.Build(scratch.Path);
        var server = DevServer.DevServer.StartAsync(new DevServerOptions { ContentDirectory = content.Served, Log = Console.Error.WriteLine })
            .GetAwaiter().GetResult();
        try
        {
            var urls = DownloadUrls(server);
            var corvane = new Timings();
            var curl = new Timings();
            for (var r = 0; r < Runs; r++)
            {
                // Each run uses the same device folder; the --reset-device argument is what makes
                // the player start afresh in it.
                corvane.Add(PlayerUpdate(server, content, scratch.Combine("device")));
                curl.Add(Curl(urls, scratch));
            }
            var bytes = (long)UpdateContent.Files * UpdateContent.FileBytes;
            Console.WriteLine($"{UpdateContent.Files} files of {UpdateContent.FileBytes / 1024} KiB; {Runs} runs; {Machine.Describe()}; medians");
            Console.WriteLine($"update corvane_ms={Ms(corvane)} curl_ms={Ms(curl)} files={UpdateContent.Files} bytes={bytes}");
            return 0;
        }
        finally
        {
            // Runs before the scratch directory is disposed, so the server stops while the content
            // it serves still exists.
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <summary>Where the files are fetched from: the served list's download base, as the host in release mode reads it, plus "name@md5".</summary>
    private static List<string> DownloadUrls(DevServer.DevServer server)
    {
        using var http = new HttpClient();
        var list = http.GetStringAsync($"{server.BaseUrl.TrimEnd('/')}/{Device}/{Device}_files.txt").GetAwaiter().GetResult().Split('\n');
        // The first line carries the download base in its third field. The other lines count only
        // with exactly three fields, name first and MD5 second, which skips a blank last line. A
        // name listed twice, or a fetched name that is missing, throws here.
        var downloadBase = list[0].Split('|')[2].Trim();
        var md5 = list.Skip(1).Select(l => l.Split('|')).Where(f => f.Length == 3).ToDictionary(f => f[0], f => f[1]);
        return [.. UpdateContent.FetchedNames.Select(name => downloadBase + name + "@" + md5[name])];
    }

    private static double PlayerUpdate(DevServer.DevServer server, UpdateContent content, string device)
    {
        using var run = WatchedProcess.Start(BenchChild.Host, BenchChild.Arguments(UpdateRun.Arguments(
            ["--content", content.Installed, "--server", server.CheckUrl, "--device", device, "--reset-device", "--headless", "--until-started"])));
        // The player process measures the time itself and prints it, so starting the process is
        // not part of the figure. The exit code is still awaited, because the files are checked
        // only after a clean end.
        var (_, result) = run.WaitForLine(l => l.StartsWith(UpdateRun.ResultPrefix, StringComparison.Ordinal), s_timeout, "the update's time");
        if (run.WaitForExit(s_timeout) != 0)
            throw new InvalidOperationException("the player failed:\n" + run.Tail());
        CheckWritten(device);
        return double.Parse(result[UpdateRun.ResultPrefix.Length..], CultureInfo.InvariantCulture);
    }

    private static void CheckWritten(string device)
    {
        // Counting only files of the full 102,400 bytes keeps a truncated download from passing.
        var written = Directory.EnumerateFiles(device, "blob_*.lua", SearchOption.AllDirectories)
            .Count(f => new FileInfo(f).Length == UpdateContent.FileBytes);
        if (written != UpdateContent.Files)
            throw new InvalidOperationException($"the update wrote {written} of {UpdateContent.Files} files under {device}");
    }

    /// <summary>One curl for all URLs: it keeps the one connection open between them.</summary>
    private static double Curl(List<string> urls, ScratchDirectory scratch)
    {
        var target = scratch.Combine("curl");
        // Emptied first, because the byte total below is summed over whatever lies in this folder.
        if (Directory.Exists(target))
            Directory.Delete(target, recursive: true);
        Directory.CreateDirectory(target);
        var config = scratch.Combine("curl.config");
        // Outputs are named by position, 0 to 299, one url and output pair for each file.
        File.WriteAllLines(config, urls.SelectMany((url, i) => new[] { $"url = \"{url}\"", $"output = \"{Path.Combine(target, i.ToString(CultureInfo.InvariantCulture))}\"" }));
        var start = new ProcessStartInfo("curl") { ArgumentList = { "--silent", "--show-error", "--fail", "--config", config } };
        var watch = Stopwatch.StartNew();
        using var curl = Process.Start(start) ?? throw new InvalidOperationException("could not start curl");
        curl.WaitForExit();
        watch.Stop();
        // With several URLs curl's exit code can reflect just the last transfer, so the total is
        // compared too: 300 * 102,400 = 30,720,000 bytes.
        var fetched = Directory.EnumerateFiles(target).Sum(f => new FileInfo(f).Length);
        if (curl.ExitCode != 0 || fetched != (long)urls.Count * UpdateContent.FileBytes)
            throw new InvalidOperationException($"curl failed ({curl.ExitCode}) or fetched {fetched} bytes");
        return watch.Elapsed.TotalMilliseconds;
    }

    private static string Ms(Timings timings) => timings.MedianMilliseconds.ToString("0.0", CultureInfo.InvariantCulture);
}
