/*
 * Checks that scripts can swap a host class's function for a script function and put the host
 * function back. Each test gets a fresh script state with the bindings registered, and a log sink
 * that captures the messages for rejected input. Patches are made through Binding.Injection and
 * then observed by calling the patched function on instances or class tables. The inheritance
 * cases use LazyGauge and the LazyDial derived from it.
 */
using Corvane.Engine;
using Corvane.Scripting.Tests.Fixtures;

namespace Corvane.Scripting.Tests.Injection;

public sealed class ScriptInjectionTests : IDisposable
{
    private readonly CaptureLogSink _log = new();
    private readonly ScriptState _lua = new();

    public ScriptInjectionTests()
    {
        Log.AddSink(_log);
        _lua.Register(ScriptBindings.RegisterAll);
    }

    public void Dispose()
    {
        Log.RemoveSink(_log);
        _lua.Dispose();
    }

    /// <summary>
    /// Gives the first result only; a chunk that returns nothing yields null.
    /// </summary>
    private object? Eval(string chunk) => _lua.DoString(chunk)?[0];

    [Fact]
    public void A_replacement_stands_in_for_the_host_function_calls_the_original_and_is_restored()
    {
        Eval("""
            local original
            original = Binding.Injection.Replace(Test.Counter, 'Describe', function(self, prefix)
              return 'fixed ' .. original(self, prefix or 'n')
            end)
            """);
        // This counter is created by the host rather than by a script, so the test also shows that
        // the replacement reaches such instances.
        using (var globals = _lua.GetTable("_G")!)
            globals["hosted"] = new Counter(9);

        Assert.Equal("fixed n4", Eval("return Test.Counter.New(4):Describe()"));
        Assert.Equal("fixed v9", Eval("return hosted:Describe('v')"));
        Assert.Equal("Test.Counter.Describe", Eval("return Binding.Injection.Replaced()[1]"));

        Assert.Equal(true, Eval("return Binding.Injection.Restore(Test.Counter, 'Describe')"));
        Assert.Equal("n4", Eval("return Test.Counter.New(4):Describe()"));
        // The first Restore already removed the replacement, so there is nothing left to restore
        // and the answer is false.
        Assert.Equal(false, Eval("return Binding.Injection.Restore(Test.Counter, 'Describe')"));
    }

    [Fact]
    public void Static_functions_are_replaced_too_and_replacing_again_keeps_the_host_original()
    {
        Eval("Binding.Injection.Replace(Test.Deep.Tools, 'Sum', function(a, b) return -1 end)");
        Assert.Equal(-1.0, Eval("return Test.Deep.Tools.Sum(2, 3)"));

        // The function returned by the second Replace is the host's, not the first replacement:
        // calling it with 2 and 3 gives 5, where the replacement would give -1.
        Assert.Equal(5.0, Eval("return Binding.Injection.Replace(Test.Deep.Tools, 'Sum', function(a, b) return -2 end)(2, 3)"));
        Assert.Equal(-2.0, Eval("return Test.Deep.Tools.Sum(2, 3)"));
        // Two Replace calls on the same function count as one restored entry.
        Assert.Equal(1.0, Eval("return Binding.Injection.RestoreAll()"));
        Assert.Equal(5.0, Eval("return Test.Deep.Tools.Sum(2, 3)"));
    }

    [Fact]
    public void A_class_replacement_reaches_the_classes_below_it_but_not_the_ones_above()
    {
        Eval("Binding.Injection.Replace(Test.LazyGauge, 'Kind', function() return 'patched' end)");
        Assert.Equal("patched", Eval("return Test.LazyDial.New(1):Kind()"));
        Assert.Equal("patched", Eval("return Test.LazyGauge.New():Kind()"));
        Eval("Binding.Injection.RestoreAll()");

        // Patching the derived class leaves the base alone, the reverse of the case above.
        Eval("Binding.Injection.Replace(Test.LazyDial, 'Kind', function() return 'dial only' end)");
        Assert.Equal("dial only", Eval("return Test.LazyDial.New(1):Kind()"));
        Assert.Equal("gauge", Eval("return Test.LazyGauge.New():Kind()"));

        // The base's fix leaves the derived class's own fix in place, and restoring it leaves it too.
        Eval("Binding.Injection.Replace(Test.LazyGauge, 'Kind', function() return 'base fix' end)");
        Assert.Equal("dial only", Eval("return Test.LazyDial.New(1):Kind()"));
        Eval("Binding.Injection.Restore(Test.LazyGauge, 'Kind')");
        Assert.Equal("dial only", Eval("return Test.LazyDial.New(1):Kind()"));
        Assert.Equal("gauge", Eval("return Test.LazyGauge.New():Kind()"));
    }

    [Fact]
    public void Restoring_a_class_below_shows_the_fix_above_it_and_then_the_host_function()
    {
        Eval("Binding.Injection.Replace(Test.LazyGauge, 'Kind', function() return 'base fix' end)");
        // The base fix is already visible on LazyDial when it is patched, yet the returned
        // function still answers "gauge", so a replacement that calls it skips the base fix.
        Assert.Equal("gauge", Eval("return Binding.Injection.Replace(Test.LazyDial, 'Kind', function() return 'dial fix' end)(Test.LazyDial.New(1))"));

        // Removing the lower fix uncovers "base fix", not the host function, because the base
        // class is still patched.
        Eval("Binding.Injection.Restore(Test.LazyDial, 'Kind')");
        Assert.Equal("base fix", Eval("return Test.LazyDial.New(1):Kind()"));
        Eval("Binding.Injection.Restore(Test.LazyGauge, 'Kind')");
        Assert.Equal("gauge", Eval("return Test.LazyDial.New(1):Kind()"));
        Assert.Equal(0.0, Eval("return #Binding.Injection.Replaced()"));
    }

    /// <summary>
    /// The cases cover a plain table, an unknown name, a property instead of a function, and a
    /// missing replacement.
    /// </summary>
    [Theory]
    [InlineData("return Binding.Injection.Replace({}, 'Describe', print)", "not a host class")]
    [InlineData("return Binding.Injection.Replace(Test.Counter, 'Nothing', print)", "Test.Counter.Nothing is not a function")]
    [InlineData("return Binding.Injection.Replace(Test.Counter, 'Value', print)", "Test.Counter.Value is not a function")]
    [InlineData("return Binding.Injection.Replace(Test.Counter, 'Describe', nil)", "expected a host class, a function name and a script function")]
    public void Bad_input_is_logged_and_answered_with_nil(string chunk, string reason)
    {
        Assert.Null(Eval(chunk));
        Assert.Contains(_log.Lines, l => l.Contains("Injection.Replace: " + reason, StringComparison.Ordinal));
        // A rejected Replace must leave the class as it was.
        Assert.Equal("n1", Eval("return Test.Counter.New(1):Describe()"));
    }
}
