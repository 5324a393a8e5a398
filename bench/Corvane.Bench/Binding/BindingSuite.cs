/*
 * Times small Lua loops in a live script state and prints what one crossing between Lua and the
 * host costs. Run first collects the NLua and MoonSharp figures from a child process, then loads
 * the Lua library, registers the bindings, compiles the loops and passes them to Measure as
 * batches. The time of the empty loop is subtracted from the batches that loop in Lua. Print ends
 * with a table and one line of key=value pairs.
 */
using System.Globalization;
using Corvane.Scripting;
using Corvane.Scripting.Native;

namespace Corvane.Bench.Binding;

/// <summary>
/// ns per call from Lua into the host (raw C function, generated binding, bound instance method), from the
/// host into Lua, and the same static call through NLua and MoonSharp; loop overhead subtracted.
/// </summary>
internal static class BindingSuite
{
    private const int Calls = 500_000;
    private const int ForeignCalls = 20_000;

    /// <summary>
    /// The target arrives through the chunk's varargs. Functions and tables are put in locals
    /// before each loop, so an iteration pays for the call or read and not for finding it by name.
    /// </summary>
    private const string Loops = """
        local target = ...
        local host = Bench.BenchHost
        return {
            empty = function(n) for i = 1, n do end end,
            raw = function(n) local f = rawSetLocalPosition for i = 1, n do f(i, i, i) end end,
            bound = function(n) local f = host.SetLocalPosition for i = 1, n do f(target, i, i, i) end end,
            instance = function(n) local t = target for i = 1, n do t:GetName() end end,
            time = function(n) local t = Engine.Time for i = 1, n do local d = t.DeltaTime end end,
            key = function(n) local input, key = Engine.Input, Engine.KeyCode.Escape for i = 1, n do input.GetKey(key) end end,
            callin = function(a, b) return a end,
        }
        """;

    public static int Run()
    {
        // The child has exited before this process times anything, so the two never compete for
        // the processor.
        var (nlua, moonSharp) = Foreign.MeasureInChildProcess(ForeignCalls);
        if (!LuaLibrary.TryLoad(out var error))
        {
            Console.Error.WriteLine(error);
            return 1;
        }
        var results = new List<(string Key, string Label, double? Value)>();
        using (var lua = new ScriptState())
        {
            lua.Register(r => Corvane.Bench.ScriptBindings.RegisterAll(r));
            // The host's own bindings, for the engine reads scripts make every frame.
            lua.Register(r => Corvane.ScriptBindings.RegisterAll(r));
            var target = new BenchTarget();
            RawEntry.Install(lua, target, "rawSetLocalPosition");
            // The table source is wrapped in a function so that invoking it with the target fills
            // the varargs; the invocation returns the table of loops.
            var chunk = (ScriptFunction)lua.DoString("return function(...) " + Loops + " end")![0]!;
            var loops = (ScriptTable)chunk.Invoke(target)![0]!;
            var bound = Loop(loops, "bound");
            var callin = loops.GetFunction("callin")!;
            var time = Loop(loops, "time");
            var key = Loop(loops, "key");
            // The position of a batch is its index in ns: empty 0, raw 1, bound 2, instance 3,
            // call-in 4, time 5, key 6. The subtractions below depend on this order.
            var ns = Measure.NanosecondsPerCall(Calls, Loop(loops, "empty"), Loop(loops, "raw"), bound, Loop(loops, "instance"), n =>
            {
                for (var i = 0; i < n; i++)
                    callin.Call(1.0, 2.0);
            }, time, key);
            results.Add(("raw_ns", "raw C function, 3 numbers", ns[1] - ns[0]));
            results.Add(("bound_ns", "generated static binding", ns[2] - ns[0]));
            results.Add(("instance_ns", "bound instance method -> string", ns[3] - ns[0]));
            // Nothing is subtracted here because this batch loops in C#, not in Lua.
            results.Add(("callin_ns", "host -> Lua, 2 arguments", ns[4]));
            results.Add(("bound_alloc_bytes", "managed bytes per bound call", Measure.BytesPerCall(Calls, bound)));
            results.Add(("time_read_ns", "Engine.Time.DeltaTime read", ns[5] - ns[0]));
            results.Add(("key_query_ns", "Engine.Input.GetKey call", ns[6] - ns[0]));
            // Each count runs one read and one query, so the bytes are halved: 96 for the pair
            // would show as 48.
            results.Add(("engine_alloc_bytes", "managed bytes per engine read and query",
                Measure.BytesPerCall(Calls, n => { time(n); key(n); }) / 2));
        }
        // Four rows precede index 4, so both foreign rows land directly after the host-to-Lua row.
        results.Insert(4, ("nlua_ns", "NLua static call", nlua));
        results.Insert(5, ("moonsharp_ns", "MoonSharp static call", moonSharp));
        Print(results);
        return 0;
    }

    private static Action<int> Loop(ScriptTable loops, string name)
    {
        var function = loops.GetFunction(name)!;
        return n => function.Call(n);
    }

    private static void Print(List<(string Key, string Label, double? Value)> results)
    {
        Console.WriteLine($"{"measure",-50} {"value",12}");
        foreach (var (key, label, value) in results)
            Console.WriteLine($"{label + " (" + key + ")",-50} {Format(value),12}");
        Console.WriteLine("binding " + string.Join(" ", results.Select(r => r.Key + "=" + Format(r.Value))));
    }

    /// <summary>
    /// Subtracting the empty loop can leave a small negative number through noise; -0.3 prints as
    /// 0.
    /// </summary>
    private static string Format(double? value) =>
        value is { } v ? Math.Max(0, v).ToString("0.##", CultureInfo.InvariantCulture) : "n/a";
}
