using Corvane.Bench.Measuring;
using Corvane.Content;
using Corvane.Content.NewGame;
using Corvane.Engine;
using Corvane.Engine.Formats;

namespace Corvane.Bench.Reload;

/// <summary>
/// Live reload on the player "./corvane run" starts (its path in CORVANE_BENCH_PLAYER): a game made as "./corvane new"
/// makes it runs headless with --watch; a Lua edit is timed from the write to the print of the restarted script
/// (lua_ms), an edit of the panel's template in its bundle to the print of the panel made from the new bundle
/// (bundle_ms). The update's fetched files are the device's data files written after each edit.
/// </summary>
internal static class ReloadSuite
{
    private const int Rounds = 5;
    private const double LuaBoundMs = 2000;
    private const string Greeting = "HelloPanel: hello, ";
    private const string Printed = "[lua] " + Greeting;

    private static readonly TimeSpan s_timeout = TimeSpan.FromMinutes(2);

    public static int Run()
    {
        var player = BuiltPlayer.Path("reload");
        using var scratch = new ScratchDirectory("reload");
        var game = scratch.Combine("reloadgame");
        GameTemplate.Write(game);
        var content = scratch.Combine("build");
        var settings = new ContentBuilder(new BuildOptions { SourceDirectory = game, Platform = RuntimePlatform.Android, OutputDirectory = content }, TextWriter.Null).Build().Settings;
        var device = scratch.Combine("device");
        var data = Path.Combine(device, "Android", "data", settings.PackageId, "files", "Android");

        using var run = WatchedProcess.Start("dotnet", [player, "--headless", "--content", content, "--watch", game, "--device", device, "--reset-device"]);
        run.WaitForLine(l => l == Printed + "world", s_timeout, "the first panel");
        var script = Path.Combine(game, "lua", "Main.lua");
        var template = Path.Combine(game, "assets", "hello", "HelloPanel.prefab.json");
        var original = File.ReadAllText(template);
        var (lua, bundle) = (new Timings(), new Timings());
        var greeting = "world";
        var prints = 1;
        List<string> luaFetched = [], bundleFetched = [];
        for (var round = 1; round <= Rounds; round++)
        {
            var next = "round" + round;
            var since = DateTime.UtcNow;
            var edited = run.Now;
            Replace(script, Greeting + greeting, Greeting + next);
            greeting = next;
            lua.Add(run.WaitForLine(l => l == Printed + next, s_timeout, "the edited script's print").Ms - edited);
            prints++;
            luaFetched = WrittenSince(data, since);

            since = DateTime.UtcNow;
            edited = run.Now;
            File.WriteAllText(template, Replaced(original, "Hello, world", $"Hello, round {round}"));
            var seen = 0;
            var target = prints + 1;
            bundle.Add(run.WaitForLine(l => l.StartsWith(Printed, StringComparison.Ordinal) && ++seen == target, s_timeout, "the panel from the edited bundle").Ms - edited);
            prints++;
            bundleFetched = WrittenSince(data, since);
        }

        var luaMs = lua.MedianMilliseconds;
        Console.WriteLine($"{Rounds} Lua edits and {Rounds} template edits of a new game under --watch; {Machine.Describe()}; medians");
        Console.WriteLine($"a Lua edit's update fetched {string.Join(", ", luaFetched)}; a template edit's fetched {string.Join(", ", bundleFetched)}");
        Console.WriteLine($"reload lua_ms={luaMs:0} bundle_ms={bundle.MedianMilliseconds:0} files_fetched={luaFetched.Count + bundleFetched.Count}");
        if (luaMs <= LuaBoundMs)
            return 0;
        Console.Error.WriteLine($"a Lua edit took {luaMs:0} ms to reach the game; the bound is {LuaBoundMs:0} ms");
        return 1;
    }

    private static void Replace(string file, string from, string to) => File.WriteAllText(file, Replaced(File.ReadAllText(file), from, to));

    private static string Replaced(string text, string from, string to) =>
        text.Contains(from, StringComparison.Ordinal)
            ? text.Replace(from, to, StringComparison.Ordinal)
            : throw new InvalidOperationException($"the game's file holds no '{from}'");

    /// <summary>The device's data files the update wrote after <paramref name="since"/>, less the files list it always rewrites.</summary>
    private static List<string> WrittenSince(string data, DateTime since) =>
        [.. Directory.EnumerateFiles(data, "*", SearchOption.AllDirectories)
            .Where(f => File.GetLastWriteTimeUtc(f) >= since && Path.GetFileName(f) != FilesListFormat.FileName("Android"))
            .Select(f => Path.GetRelativePath(data, f))
            .Order(StringComparer.Ordinal)];
}
