/*
 * Runs the repository's example nginx configuration against real files and checks both what a
 * player gets from it and what it refuses to hand out. The first test makes two content builds,
 * installs a device from the older one and lets a player process update from the newer one over
 * HTTP. The second sends plain requests to a tiny hand-made site and compares status codes. Each
 * test picks its own port and works under its own temporary directory.
 */
using Corvane.Engine.Device;
using Corvane.Engine.Formats;
using Corvane.Player.Tests.Support;
using Corvane.TestSupport.Processes;

namespace Corvane.Player.Tests.Deploy;

/// <summary>
/// The README's deployment, end to end: a content build of a changed sample served by nginx with the
/// repository's example configuration and a check answer pointing at it; a device installed from the
/// previous build starts against it, takes the new configuration and the changed script from nginx, and runs it.
/// </summary>
public sealed class NginxDeployTests : IDisposable
{
    /// <summary>
    /// ChangedSample pastes this into a Lua string literal and the first test looks for it in the
    /// player's output, so it must hold no quote or backslash.
    /// </summary>
    private const string Marker = "served by nginx";

    private readonly TempDirectory _temp = new();

    public void Dispose() => _temp.Dispose();

    [NginxFact]
    public void A_device_starts_against_a_content_build_served_by_the_nginx_example_and_updates_from_it()
    {
        // The port is needed before the build, because the site's address is written into the
        // content build and into the check answer.
        var port = NginxServer.FreePort();
        var site = $"http://127.0.0.1:{port}";
        // The package comes from this unchanged build, so the device begins without the marker
        // line and can only print it after fetching the new script.
        var installed = SampleContent.Build(_temp.Combine("installed"));
        var content = SampleContent.Build(_temp.Combine("site"), source: ChangedSample(), resVersion: 2, downloadBase: site + "/Android/");
        // The archive's file name without its extension is the hash the check answer must
        // announce. Assert.Single stops the test if the build leaves none or several.
        var configMd5 = Path.GetFileNameWithoutExtension(Assert.Single(Directory.GetFiles(Path.Combine(content, "Android", "config"), "*.zip")));
        File.WriteAllText(Path.Combine(content, "check-Android.txt"),
            new CheckAnswer(DeviceProfile.DefaultPackageId, "", 0, "", "", site + "/Android/", configMd5, site + "/config/Android/").Format() + "\n");
        // Being a using local, nginx is stopped when the method ends, before Dispose removes the
        // directory it serves from.
        using var nginx = NginxServer.Start(Path.Combine(Repository.Root, "docs", "deploy", "nginx.conf"), port, content, _temp.Combine("nginx"));

        var result = PlayerProcess.Run(["--headless", "--until-started", "--reset-device", "--device", _temp.Combine("device"),
            "--package", Path.Combine(installed, "Android", "package", "package.zip"), "--server", site + "/check"]);

        // Output, errors and the access log are joined into the message, since a failed start may
        // have its cause on either side of the connection.
        Assert.True(result.ExitCode == 0, result.Output + result.Error + nginx.AccessLog);
        var lines = result.Output.Split('\n');
        Assert.Contains(lines, l => l.StartsWith($"[start] check: {site}/check?", StringComparison.Ordinal) && l.EndsWith($"files from {site}/Android/", StringComparison.Ordinal));
        Assert.Contains("[start] configs: unpacked package " + configMd5, lines);
        Assert.Contains(lines, l => l.StartsWith("[start] update: ", StringComparison.Ordinal) && l.Contains($" fetched from {site}/Android/ (resource version 2)", StringComparison.Ordinal));
        Assert.Contains("[lua] " + Marker, lines);
        // The space after the hash ends the request path there, so the configuration is asked for
        // without the .zip extension its file has on disk.
        Assert.Contains("GET /config/Android/" + configMd5 + " ", nginx.AccessLog);
        Assert.Contains("GET /Android/Lua64/Main.lua@", nginx.AccessLog);
    }

    [NginxFact]
    public async Task The_nginx_example_answers_no_check_for_an_unknown_device_and_serves_nothing_outside_the_build()
    {
        var port = NginxServer.FreePort();
        var content = Directory.CreateDirectory(_temp.Combine("site")).FullName;
        File.WriteAllText(Path.Combine(content, "check-Android.txt"), "answer\n");
        // The file lies beside the site folder, so two steps up from /Android/ name something that
        // exists and a 404 is not merely a missing file. In the same way check-Android.txt exists,
        // yet is reachable only through /check?device=Android.
        File.WriteAllText(_temp.Combine("secret.txt"), "outside");
        using var nginx = NginxServer.Start(Path.Combine(Repository.Root, "docs", "deploy", "nginx.conf"), port, content, _temp.Combine("nginx"));
        using var http = new HttpClient();

        foreach (var (path, expected) in new (string, int)[]
                 {
                     ("/check?device=Android", 200), ("/check?device=Windows", 404), ("/check", 404),
                     ("/check-Android.txt", 404), ("/Android/../secret.txt", 404), ("/Android/%2e%2e/%2e%2e/secret.txt", 404),
                 })
        {
            using var answer = await http.GetAsync(nginx.BaseUrl + path);
            Assert.True((int)answer.StatusCode == expected, $"{path} answered {(int)answer.StatusCode}, not {expected}");
        }
    }

    // The sample with one more line in Main.lua, so the update has a script to fetch and the run shows it ran.
    private string ChangedSample()
    {
        // Works on a copy so the sample in the repository stays unchanged. File.Copy refuses to
        // overwrite, so call this once per test.
        var copy = _temp.Combine("source");
        foreach (var file in Directory.EnumerateFiles(SampleContent.SampleSource(), "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(SampleContent.SampleSource(), file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        // The leading line break keeps the print call off the script's last line if that line has
        // no line end.
        File.AppendAllText(Path.Combine(copy, "lua", "Main.lua"), $"\nprint(\"{Marker}\")\n");
        return copy;
    }
}
