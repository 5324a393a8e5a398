/*
 * Measures one static host call through two other Lua runtimes and passes the figures between
 * processes as text. The parent calls MeasureInChildProcess, which starts the bench again with
 * ChildSuite and the call count; the child's RunChild times both runtimes and writes one line of
 * two fields. Text and Parse are the two ends of that format, so they must change together.
 */
using System.Diagnostics;
using System.Globalization;
using Corvane.Bench.Measuring;
using MoonSharp.Interpreter;

namespace Corvane.Bench.Binding;

/// <summary>
/// The same static call through NLua and MoonSharp, for comparison. They run in a child process: with
/// LuaJIT loaded with global symbols, NLua's Lua 5.4 would bind its lua_* calls (finalizers included)
/// to LuaJIT's.
/// </summary>
internal static class Foreign
{
    public const string ChildSuite = "binding-foreign";

    public static (double? NLua, double? MoonSharp) MeasureInChildProcess(int calls)
    {
        var start = new ProcessStartInfo(BenchChild.Host) { RedirectStandardOutput = true };
        foreach (var arg in BenchChild.Arguments([ChildSuite, calls.ToString(CultureInfo.InvariantCulture)]))
            start.ArgumentList.Add(arg);
        using var child = Process.Start(start)!;
        // Output is read to its end before waiting, because a child blocked on a full pipe would
        // never exit.
        var output = child.StandardOutput.ReadToEnd().Trim().Split(' ');
        child.WaitForExit();
        // Anything but two fields gives two nulls, including empty output, which splits into a
        // single empty string. A field of n/a fails to parse and becomes null by itself.
        return output.Length == 2 ? (Parse(output[0]), Parse(output[1])) : (null, null);
    }

    public static int RunChild(string[] args)
    {
        // The first argument is the suite name, so the count is the second.
        var calls = int.Parse(args[1], CultureInfo.InvariantCulture);
        var nlua = NLua(calls);
        var moonSharp = MoonSharp(calls);
        Console.WriteLine(Text(nlua) + " " + Text(moonSharp));
        return 0;
    }

    /// <summary>
    /// The invariant culture keeps a decimal comma out of the line, and n/a contains no space that
    /// would add a field.
    /// </summary>
    private static string Text(double? value) => value?.ToString("R", CultureInfo.InvariantCulture) ?? "n/a";

    private static double? Parse(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : null;

    private const string Loops = """
        function empty(n) for i = 1, n do end end
        function bench(n) for i = 1, n do SetLocalPosition(target, i, i, i) end end
        """;

    private static double? NLua(int calls)
    {
        // A missing native library yields null, so MoonSharp is still measured; other exceptions
        // end the child.
        try
        {
            using var lua = new global::NLua.Lua();
            lua["target"] = new BenchTarget();
            lua.RegisterFunction("SetLocalPosition", typeof(BenchHost).GetMethod(nameof(BenchHost.SetLocalPosition)));
            lua.DoString(Loops);
            using var empty = lua.GetFunction("empty");
            using var bench = lua.GetFunction("bench");
            var ns = Measure.NanosecondsPerCall(calls, n => empty.Call(n), n => bench.Call(n));
            return ns[1] - ns[0];
        }
        catch (Exception e) when (e is DllNotFoundException or TypeInitializationException or EntryPointNotFoundException)
        {
            Console.Error.WriteLine("NLua could not load its native Lua: " + e.Message);
            return null;
        }
    }

    private static double? MoonSharp(int calls)
    {
        // MoonSharp wraps only registered types, so this must come before UserData.Create.
        UserData.RegisterType<BenchTarget>();
        var script = new Script();
        script.Globals["target"] = UserData.Create(new BenchTarget());
        script.Globals["SetLocalPosition"] = (Action<BenchTarget, float, float, float>)BenchHost.SetLocalPosition;
        script.DoString(Loops);
        var empty = script.Globals.Get("empty");
        var bench = script.Globals.Get("bench");
        var ns = Measure.NanosecondsPerCall(calls, n => script.Call(empty, n), n => script.Call(bench, n));
        return ns[1] - ns[0];
    }
}
