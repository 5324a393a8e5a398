using MoonSharp.Interpreter;

namespace Corvane.Bench.Binding;

/// <summary>The same static call through the two managed Lua runtimes, for comparison.</summary>
internal static class Foreign
{
    private const string Loops = """
        function empty(n) for i = 1, n do end end
        function bench(n) for i = 1, n do SetLocalPosition(target, i, i, i) end end
        """;

    public static double? NLua(int calls)
    {
        try
        {
            using var lua = new global::NLua.Lua();
            lua["target"] = new BenchTarget();
            lua.RegisterFunction("SetLocalPosition", typeof(BenchHost).GetMethod(nameof(BenchHost.SetLocalPosition)));
            lua.DoString(Loops);
            var empty = lua.GetFunction("empty");
            var bench = lua.GetFunction("bench");
            return Measure.NanosecondsPerCall(calls, n => bench.Call(n)) - Measure.NanosecondsPerCall(calls, n => empty.Call(n));
        }
        catch (Exception e) when (e is DllNotFoundException or TypeInitializationException or EntryPointNotFoundException)
        {
            Console.Error.WriteLine("NLua could not load its native Lua: " + e.Message);
            return null;
        }
    }

    public static double? MoonSharp(int calls)
    {
        UserData.RegisterType<BenchTarget>();
        var script = new Script();
        script.Globals["target"] = UserData.Create(new BenchTarget());
        script.Globals["SetLocalPosition"] = (Action<BenchTarget, float, float, float>)BenchHost.SetLocalPosition;
        script.DoString(Loops);
        var empty = script.Globals.Get("empty");
        var bench = script.Globals.Get("bench");
        return Measure.NanosecondsPerCall(calls, n => script.Call(bench, n)) - Measure.NanosecondsPerCall(calls, n => script.Call(empty, n));
    }
}
