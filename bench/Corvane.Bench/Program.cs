/*
 * Dispatches the benchmark command line: the first argument picks a suite, "all" or a child run,
 * and the returned number becomes the process exit code. Two tables drive it, one of suites that
 * users can list and run, and one of child entry points that suites launch as separate processes
 * of this same program. A suite run by name returns its own code and lets its exceptions escape,
 * while "all" catches them, carries on and folds the results into 0 or 1.
 */
using Corvane.Bench.Binding;
using Corvane.Bench.Bundles;
using Corvane.Bench.Chat;
using Corvane.Bench.DevConsole;
using Corvane.Bench.Kill;
using Corvane.Bench.Map;
using Corvane.Bench.Reload;
using Corvane.Bench.Scroll;
using Corvane.Bench.Startup;
using Corvane.Bench.Ui;
using Corvane.Bench.Update;

namespace Corvane.Bench;

public static class Program
{
    /// <summary>The suites in the order "all" runs them; each prints its summary as its last line.</summary>
    private static readonly Suite[] s_suites =
    [
        new("binding", "script-call costs beside NLua and MoonSharp", BindingSuite.Run),
        new("bundles", "loading a bundle of 200 sprites, sync and async", BundlesSuite.Run),
        new("startup", "first start with an expansion archive beside unzip; first frame and memory beside a bare window", StartupSuite.Run),
        new("update", "300 changed files of 100 KB from the dev server beside curl over one connection", UpdateSuite.Run),
        new("kill", "300 files of 20 KB updated, the player killed at 20 seeded random points, then a normal start: files, list and version consistent", KillSuite.Run),
        new("reload", "a new game under --watch: a Lua edit and a template edit until the game shows them, and the files fetched", ReloadSuite.Run),
        new("ui", "1000 images and 200 texts: static, moving, relabelled, and drawn, beside plain loops and raw quads", UiSuite.Run),
        new("map", "a 256 x 256 map of 3 layers drawn beside raw quads, and SetFog turning 1000 cells", MapSuite.Run),
        new("chat", "1000 chat lines with emoji and links parsed and rebuilt; frames with 200 lines shown and no change", ChatSuite.Run),
        new("scroll", "a script-driven list of 10 000 entries scrolled at constant speed: frame time, cells alive, allocation", ScrollSuite.Run),
        new("console", "the debug console's frames: closed, open and idle, open with a line a frame; time and allocation", ConsoleSuite.Run),
    ];

    /// <summary>Parts of suites that run in a process of their own, started by the suite itself.</summary>
    private static readonly (string Name, Func<string[], int> Run)[] s_children =
    [
        (Foreign.ChildSuite, Foreign.RunChild),
        (RawWindow.ChildSuite, RawWindow.RunChild),
        (UpdateRun.ChildSuite, UpdateRun.RunChild),
        (DrawComparison.ChildSuite, _ => DrawComparison.RunChild()),
        (MapDrawComparison.ChildSuite, MapDrawComparison.RunChild),
    ];

    /// <summary>
    /// Names are compared exactly, case included, with "all" tested first, then the suites, then
    /// the children, so a name shared by two of these would reach only the earlier one.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            List();
            return 0;
        }
        var name = args[0];
        if (name == "all")
            return RunAll();
        if (Array.Find(s_suites, s => s.Name == name) is { } suite)
            return suite.Run();
        // The tuples are value types, so a failed search yields a default tuple whose delegate is
        // null; that null is what marks the name as unknown.
        var (_, child) = Array.Find(s_children, c => c.Name == name);
        // The child gets the whole array with its own name still at index 0, so its parameters
        // begin at index 1: for "raw-window 540 960", RawWindow reads the width from args[1] and
        // the height from args[2].
        if (child is not null)
            return child(args);
        Console.Error.WriteLine($"unknown bench suite '{name}' (known: {string.Join(", ", s_suites.Select(s => s.Name))}, all)");
        // 2 keeps a mistyped name apart from the 1 that "all" returns when a suite failed.
        return 2;
    }

    private static void List()
    {
        Console.WriteLine("usage: ./corvane bench <suite>|all");
        foreach (var suite in s_suites)
            Console.WriteLine($"  {suite.Name,-10} {suite.Description}");
    }

    private static int RunAll()
    {
        var failed = new List<string>();
        foreach (var suite in s_suites)
        {
            Console.WriteLine($"== {suite.Name}");
            try
            {
                // A suite fails either by returning a nonzero code or by throwing, and each path
                // records its name once.
                if (suite.Run() != 0)
                    failed.Add(suite.Name);
            }
            catch (Exception e)
            {
                // One broken suite still leaves the figures of the others.
                Console.Error.WriteLine($"suite {suite.Name} failed: {e}");
                failed.Add(suite.Name);
            }
        }
        if (failed.Count > 0)
            Console.Error.WriteLine("failed suites: " + string.Join(", ", failed));
        return failed.Count == 0 ? 0 : 1;
    }

    private sealed record Suite(string Name, string Description, Func<int> Run);
}
