/*
 * Checks that a group of script-visible classes is registered only when a script or a host object
 * first needs one of them. Each test gets a fresh script state with the bindings registered, runs
 * Lua chunks through one helper, and counts the log lines that announce a lazy registration. The
 * log sink is attached before the bindings are registered, so a registration that came too early
 * would be counted too.
 */
using Corvane.Engine;
using Corvane.Scripting.Tests.Fixtures;

namespace Corvane.Scripting.Tests.Registration;

public sealed class LazyRegistrationTests : IDisposable
{
    private readonly CaptureLogSink _log = new();
    private readonly ScriptState _lua = new();

    public LazyRegistrationTests()
    {
        Log.AddSink(_log);
        _lua.Register(ScriptBindings.RegisterAll);
    }

    public void Dispose()
    {
        Log.RemoveSink(_log);
        _lua.Dispose();
    }

    private object? Eval(string chunk) => _lua.DoString(chunk)?[0];

    private int LazyLogLines => _log.Lines.Count(l => l.Contains("Register lazy lua types", StringComparison.Ordinal));

    [Fact]
    public void Lazy_classes_are_not_registered_before_their_first_use()
    {
        // rawget bypasses metamethods, so this check cannot trigger the registration it looks for.
        Assert.Equal("nil nil table", Eval("return tostring(rawget(Test, 'LazyDial')) .. ' ' .. tostring(rawget(Test, 'LazyGauge')) .. ' ' .. type(Test.Counter)"));
        Assert.Equal(0, LazyLogLines);
    }

    [Fact]
    public void The_first_use_registers_the_whole_group_once_and_logs_it_once()
    {
        Assert.Equal(6.0, Eval("return Test.LazyDial.Make(3):Twice()"));

        // No script has named LazyGauge yet, so finding it here shows that using LazyDial brought
        // in the whole group.
        Assert.Equal("table", Eval("return type(rawget(Test, 'LazyGauge'))"));
        Assert.Equal("gauge", Eval("return Test.LazyDial.New(1):Kind()"));
        Assert.Equal(1, LazyLogLines);
        Assert.Contains(_log.Lines, l => l.Contains("Test.LazyDial", StringComparison.Ordinal) && l.Contains("Test.LazyGauge", StringComparison.Ordinal));
    }

    [Fact]
    public void A_lazy_class_registers_from_inside_a_coroutine_and_host_objects_take_its_members()
    {
        Assert.Equal(8.0, Eval("return coroutine.wrap(function() return Test.LazyDial.Make(4):Twice() end)()"));
        using (var globals = _lua.GetTable("_G")!)
            globals["late"] = new LazyDial(5);
        Assert.Equal(10.0, Eval("return late:Twice()"));
    }

    [Fact]
    public void Names_outside_the_group_stay_missing()
    {
        Assert.Null(Eval("return Test.LazyNothing"));
        Assert.Equal(0, LazyLogLines);
    }

    [Fact]
    public void An_object_the_host_hands_over_first_registers_its_class_with_its_own_members()
    {
        // No script has named the class at this point, so its registration has to come from the
        // object and not from a lookup in Test.
        using (var globals = _lua.GetTable("_G")!)
            globals["dial"] = new LazyDial(6);

        Assert.Equal(12.0, Eval("return dial:Twice()"));
        Assert.Equal("gauge", Eval("return dial:Kind()"));
        Assert.Equal("table", Eval("return type(rawget(Test, 'LazyDial'))"));
        // The two levels have to add up to 1 to give 3.
        Assert.Equal(3.0, Eval("return Test.LazyDial.Make(1).Level + Test.LazyGauge.New().Level + 2"));
        Assert.Equal(1, LazyLogLines);
    }
}
