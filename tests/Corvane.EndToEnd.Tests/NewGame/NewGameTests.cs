/*
 * Plays the life of a new game through the entry script. The constructor creates a game in a
 * temporary folder for each test, and the tests then run it once to the end, or keep it running
 * under "--watch" while they edit its files. The watch test is a strict sequence: each edit is
 * followed by a wait for the output it causes, because the next step relies on that state. Dispose
 * removes the game and also what was built from it inside the repository.
 */
using Corvane.EndToEnd.Tests.Support;
using Corvane.TestSupport.Processes;

namespace Corvane.EndToEnd.Tests.NewGame;

/// <summary>A game made by "./corvane new", started by "./corvane run --game", and changed while "--watch" runs it.</summary>
[Collection(EntryScript.Collection)]
public sealed class NewGameTests : IDisposable
{
    private static readonly TimeSpan CommandTimeout = TimeSpan.FromMinutes(4);
    private static readonly TimeSpan LineTimeout = TimeSpan.FromMinutes(2);

    private readonly string _root = Directory.CreateTempSubdirectory("corvane-newgame-").FullName;
    private readonly string _game;

    public NewGameTests()
    {
        // The folder's name picks the game's content folder in the repository; a fresh one per test keeps tests apart.
        _game = Path.Combine(_root, "g" + Guid.NewGuid().ToString("N")[..10]);
        var made = EntryScript.Run(CommandTimeout, "new", _game);
        // The script's output is passed as the message, so a failed command shows its reason in
        // the test result.
        Assert.True(made.ExitCode == 0, made.Output + made.Error);
    }

    public void Dispose()
    {
        Directory.Delete(_root, recursive: true);
        var games = Repository.Path("out", "games");
        if (Directory.Exists(games))
        {
            // Built content lies outside the temporary root, so deleting that is not enough. The
            // random folder name keeps the pattern to this test's own output.
            foreach (var built in Directory.GetDirectories(games, Path.GetFileName(_game) + "-*"))
                Directory.Delete(built, recursive: true);
        }
    }

    [Fact]
    public void A_new_game_runs_headless_until_started_on_a_fresh_device()
    {
        var run = EntryScript.Run(CommandTimeout, "run", "--game", _game, "--headless", "--until-started", "--reset-device", "--device", Path.Combine(_root, "device"));

        Assert.True(run.ExitCode == 0, run.Output + run.Error);
        // The folder name serves as the game's id: a folder "g0123456789" gives the bundle
        // "com.example.g0123456789", which also names the data folder on the device.
        var id = Path.GetFileName(_game);
        Assert.Contains($"web check url:http://127.0.0.1:", run.Output, StringComparison.Ordinal);
        Assert.Contains($"?game={id}&bundle=com.example.{id}&node=Local&device=Android", run.Output, StringComparison.Ordinal);
        Assert.True(Directory.Exists(Path.Combine(_root, "device", "Android", "data", "com.example." + id, "files")));
        Assert.Contains("Main: scripts started", run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void With_watch_an_edited_script_prints_its_change_after_the_restart_and_a_broken_file_is_reported_once()
    {
        using var running = EntryScript.Start("run", "--game", _game, "--watch", "--headless", "--reset-device", "--device", Path.Combine(_root, "device"));
        // The first greeting shows that the unedited game is up; editing earlier could let the
        // change slip into the first build.
        running.WaitForLine(l => l == "[lua] HelloPanel: hello, world", LineTimeout);
        var main = Path.Combine(_game, "lua", "Main.lua");

        // Replace leaves the text as it is when the greeting is not found; the wait below would
        // then run into its timeout.
        File.WriteAllText(main, File.ReadAllText(main).Replace("hello, world", "hello, edited", StringComparison.Ordinal));

        running.WaitForLine(l => l == "[lua] HelloPanel: hello, edited", LineTimeout);
        var panel = Path.Combine(_game, "assets", "hello", "HelloPanel.prefab.json");
        var good = File.ReadAllText(panel);
        // Marks the place in the output before anything is broken. Later checks look only from
        // here on, which leaves out the shutdown caused by the first edit.
        var broken = running.LineCount;
        File.AppendAllText(panel, "{ broken");
        var report = running.WaitForLine(l => l.StartsWith("corvane: content build failed", StringComparison.Ordinal), LineTimeout, broken);
        Assert.Contains(panel, report, StringComparison.Ordinal);
        // Saved again with the same fault (given a moment, so it is a build of its own), then mended.
        File.AppendAllText(panel, " ");
        Thread.Sleep(1500);
        File.WriteAllText(panel, good);
        // Mending the panel alone would bring back the greeting already seen. The script changes
        // too, so that the awaited line can only come from the mended build.
        File.WriteAllText(main, File.ReadAllText(main).Replace("hello, edited", "hello, again", StringComparison.Ordinal));

        running.WaitForLine(l => l == "[lua] HelloPanel: hello, again", LineTimeout, broken);
        var since = running.Lines.Skip(broken).ToList();
        // Two saves had the fault, yet one report is expected: the same failure is not repeated.
        Assert.Single(since, l => l.StartsWith("corvane: content build failed", StringComparison.Ordinal));
        // The broken builds left the running game alone: the one restart is the mended build's.
        Assert.Single(since, l => l == "[lua] Game: shut down");
    }
}
