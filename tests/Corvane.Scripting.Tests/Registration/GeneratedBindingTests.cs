/*
 * Runs Lua chunks against the registered fixture and engine classes and checks what the bindings
 * do with them. The tests cover overload choice and rejected argument lists, conversion of
 * results, delegates and enums, properties and fields, and errors crossing between script and host
 * in both directions. Each test has its own script state, so globals set by one chunk are there
 * for later chunks of that test and gone afterwards. Static members of the fixtures belong to the
 * process instead.
 */
using Corvane.Scripting.Tests.Fixtures;

namespace Corvane.Scripting.Tests.Registration;

public sealed class GeneratedBindingTests : IDisposable
{
    private readonly ScriptState _lua = new();

    public GeneratedBindingTests()
    {
        _lua.Register(ScriptBindings.RegisterAll);
    }

    public void Dispose() => _lua.Dispose();

    /// <summary>
    /// Gives the first result only, or null when the chunk returns nothing. Lua numbers come back
    /// as double, which is why the expected values below are written as 1.0 and not 1.
    /// </summary>
    private object? Eval(string chunk) => _lua.DoString(chunk)?[0];

    /// <summary>
    /// Overloaded returns 1, 2 or 3 to show which signature ran. For Add, a counter at 5 becomes 7
    /// after Add(2) and 10 after Add(1, 3). Join formats the boolean in C#, hence "True" with a
    /// capital. Pick accepts 4 through IntToEnum, although Secret is not exposed by name. The last
    /// case calls from inside a coroutine, which runs on a Lua stack of its own.
    /// </summary>
    [Theory]
    [InlineData("return Test.Deep.Tools.Overloaded(1)", 1.0)]
    [InlineData("return Test.Deep.Tools.Overloaded('x')", 2.0)]
    [InlineData("return Test.Deep.Tools.Overloaded(1, 'x')", 3.0)]
    [InlineData("return Test.Deep.Tools.Sum(2, 3.5)", 5.5)]
    [InlineData("local c = Test.Counter.New(5) c:Add(2) return c:Add(1, 3)", 10.0)]
    [InlineData("return Test.Counter.New(4):Describe()", "n4")]
    [InlineData("return Test.Counter.New(4):Describe('v')", "v4")]
    [InlineData("return Test.Counter.Join('-', 1, 'b', true)", "1-b-True")]
    [InlineData("return Test.Counter.Join('-')", "")]
    [InlineData("return Test.Counter.New(3):Apply(function(v) return v * 10 end)", 30.0)]
    [InlineData("return Test.Counter.New():Reverse('abc')", "cba")]
    [InlineData("return Test.Counter.New():Pick(Test.Shade.Dark)", 1.0)]
    [InlineData("return Test.Counter.New():Pick(Test.Shade.IntToEnum(4))", 4.0)]
    [InlineData("return Test.Counter.New():Name(nil)", "none")]
    [InlineData("return Test.Deep.Tools.Kind(Test.Counter.New())", "Counter")]
    [InlineData("return Test.Deep.Tools.Kind({})", "ScriptTable")]
    [InlineData("return coroutine.wrap(function() return Test.Counter.New(3):Self():Describe() end)()", "n3")]
    public void Calls_choose_the_overload_by_count_and_type(string chunk, object expected)
    {
        Assert.Equal(expected, Eval(chunk));
    }

    /// <summary>
    /// Surplus arguments are refused like missing ones, where a plain Lua function would ignore
    /// them. In c.Add(5) the dot passes no instance, so 5 stands where the counter should be.
    /// </summary>
    [Theory]
    [InlineData("Test.Deep.Tools.Overloaded(true)", "invalid arguments to method: Test.Deep.Tools.Overloaded")]
    [InlineData("Test.Deep.Tools.Overloaded(1, 'x', 3)", "invalid arguments to method: Test.Deep.Tools.Overloaded")]
    [InlineData("Test.Deep.Tools.Overloaded()", "invalid arguments to method: Test.Deep.Tools.Overloaded")]
    [InlineData("Test.Deep.Tools.Sum(1, 2, 3)", "invalid arguments to method: Test.Deep.Tools.Sum")]
    [InlineData("Test.Deep.Tools.Sum(1)", "invalid arguments to method: Test.Deep.Tools.Sum")]
    [InlineData("Test.Counter.New('five')", "invalid arguments to ctor method: Test.Counter.New")]
    [InlineData("Test.Counter.New(1, 2)", "invalid arguments to ctor method: Test.Counter.New")]
    [InlineData("local c = Test.Counter.New() c.Add(5)", "invalid arguments to method: Test.Counter.Add")]
    [InlineData("Test.Counter.New():Add('x')", "invalid arguments to method: Test.Counter.Add")]
    public void A_wrong_argument_list_raises_the_binding_message_at_the_callers_line(string chunk, string message)
    {
        var error = Assert.Throws<ScriptException>(() => _lua.DoString("\n" + chunk, "caller"));
        Assert.Equal("[string \"caller\"]:2: " + message, error.Message);
    }

    [Fact]
    public void A_rejected_call_changes_nothing()
    {
        _lua.DoString("counter = Test.Counter.New(5)");
        Assert.Throws<ScriptException>(() => _lua.DoString("counter:Add(1, 2, 3)"));
        // A numeric string is refused as well: the binding does not apply Lua's usual conversion
        // from string to number.
        Assert.Throws<ScriptException>(() => _lua.DoString("counter:Add('1')"));
        // Still the starting value, so neither call reached Add before it was refused.
        Assert.Equal(5.0, Eval("return counter.Value"));
    }

    [Fact]
    public void Out_parameters_come_back_as_extra_results()
    {
        var results = _lua.DoString("return Test.Counter.New(6):TryHalf()");
        // The return value comes first and the out value after it: 6 is even, and half of it is 3.
        Assert.Equal(new object?[] { true, 3.0 }, results);
    }

    [Fact]
    public void Script_functions_become_delegates()
    {
        Assert.Equal("1,2,3", Eval("local seen = {} Test.Counter.New():Each(3, function(i) seen[#seen + 1] = i end) return table.concat(seen, ',')"));
    }

    [Fact]
    public void The_same_function_gives_the_same_delegate_until_pruned()
    {
        _lua.DoString("c = Test.Counter.New() f = function() end");
        // The first call finds nothing stored, the second gets the same delegate for f, and the
        // third passes a new function and so a different delegate.
        Assert.Equal(new object?[] { false, true, false }, _lua.DoString("return c:Remember(f), c:Remember(f), c:Remember(function() end)"));
        // The counter holds the last delegate strongly, so it has to be cleared before the garbage
        // collector can take it.
        _lua.DoString("c:Forget()");
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Two entries go: the one for f and the one for the anonymous function. The script still
        // holds f itself, which does not keep its delegate alive.
        Assert.Equal(2, _lua.PruneDelegates());
        Assert.Equal(false, _lua.DoString("return c:Remember(f)")![0]);
    }

    [Fact]
    public void Properties_and_fields_read_and_write_and_read_only_ones_refuse()
    {
        Assert.Equal("9|counter|7|0.5", Eval("local c = Test.Counter.New() c.Value = 9 c.Ratio = 0.5 return c.Value .. '|' .. c.Label .. '|' .. c.Fixed .. '|' .. c.Ratio"));
        // Label has a public setter in C#; the refusal comes from its ScriptReadOnly attribute.
        var readOnly = Assert.Throws<ScriptException>(() => _lua.DoString("Test.Counter.New().Label = 'x'"));
        Assert.Contains("property is read-only: Test.Counter.Label", readOnly.Message);
        var missing = Assert.Throws<ScriptException>(() => _lua.DoString("Test.Counter.New().Nope = 1"));
        Assert.Contains("field or property does not exist: Test.Counter.Nope", missing.Message);
        // Reading an unknown member gives nil, whereas writing one raises an error as above.
        // Hidden is marked ScriptIgnore, so it counts as unknown.
        Assert.Equal(true, Eval("return Test.Counter.New().Hidden == nil"));
    }

    [Fact]
    public void Strings_pushed_again_and_again_keep_their_values()
    {
        // Mixes a string that stays the same, Label, with ones that change on each pass, so a
        // stale or mixed-up string would turn ok false. Describe('') passes an empty prefix, which
        // is not the same as leaving it out, and so returns the bare number.
        Assert.Equal(true, Eval("""
            local c, ok = Test.Counter.New(), true
            for i = 1, 5000 do
                c.Value = i
                ok = ok and c.Label == 'counter' and c:Describe() == 'n' .. i and c:Describe('') == tostring(i)
            end
            return ok
            """));
    }

    [Fact]
    public void Static_properties_live_on_the_class_table()
    {
        _lua.DoString("Test.Counter.Instances = 12");
        Assert.Equal(12, Counter.Instances);
        Assert.Equal(12.0, Eval("return Test.Counter.Instances"));
    }

    [Fact]
    public void A_host_exception_is_a_script_error_that_pcall_catches()
    {
        // The pcall is inside the chunk, so DoString returns normally with the status and the
        // error text.
        var results = _lua.DoString("local ok, err = pcall(function() Test.Counter.New():Throw('bad input') end) return ok, err");
        Assert.Equal(false, results![0]);
        Assert.Contains("InvalidOperationException: bad input", (string)results[1]!);
        // The state must still be usable after the failure.
        Assert.Equal(1.0, Eval("return Test.Deep.Tools.Overloaded(1)"));
    }

    [Fact]
    public void A_script_error_inside_a_host_callback_reaches_the_host_with_both_stacks()
    {
        // The error starts in a script function, passes through the C# loop in Each and comes out
        // of the outer DoString as a ScriptException.
        var error = Assert.Throws<ScriptException>(() => _lua.DoString(
            "Test.Counter.New():Each(2, function(i) if i == 2 then error('callback failed') end end)", "outer"));
        Assert.Contains("callback failed", error.Message);
        Assert.Contains("[string \"outer\"]:1:", error.Message);
        Assert.Contains("stack traceback:", error.ScriptStack);
        Assert.Equal(3.0, Eval("return Test.Deep.Tools.Sum(1, 2)"));
    }

    [Fact]
    public void A_script_error_inside_a_host_callback_names_its_line_once()
    {
        var error = Assert.Throws<ScriptException>(() => _lua.DoString(
            "local c = Test.Counter.New()\nc:Each(1, function()\n  error('callback failed')\nend)", "once"));
        // Checked for equality, not containment, so a second position added on the way through the
        // host would fail the test. The error call is on the third line of the chunk.
        Assert.Equal("[string \"once\"]:3: callback failed", error.Message);
        // Here pcall calls Each directly, with the counter as its explicit first argument. The
        // caught text starts with the position and message, and more text follows on the next
        // line.
        var seen = (string)Eval("local ok, err = pcall(Test.Counter.Each, Test.Counter.New(), 1, function() error('again') end) return err")!;
        Assert.StartsWith("[string \"chunk\"]:1: again\n", seen);
    }

    [Fact]
    public void One_object_has_one_userdata()
    {
        // rawequal ignores any equality metamethod, so it proves that both values are the same
        // userdata and not just equal ones.
        Assert.Equal(true, Eval("local c = Test.Counter.New() return rawequal(c, c:Self()) and c == c:Self()"));
        var counter = new Counter();
        var f = _lua.DoString("return function(a, b) return rawequal(a, b) end")![0] as ScriptFunction;
        // The same must hold for an object the host creates and pushes twice.
        Assert.Equal(true, f!.Invoke(counter, counter)![0]);
    }

    [Fact]
    public void Base_class_members_are_flattened_into_derived_classes()
    {
        var probe = new Engine.GameObject("probe").AddComponent<SpecialProbe>();
        // Hit and Hits are declared on Probe only, yet they work on a SpecialProbe, and Hit is
        // found on the SpecialProbe table too. Both classes are globals because their script
        // namespace is empty.
        var check = (ScriptFunction)_lua.DoString("return function(p) p:Hit() p:Hit() return p.Kind, p.Hits, SpecialProbe.Hit ~= nil end")![0]!;
        Assert.Equal(new object?[] { "special", 2.0, true }, check.Invoke(probe));
        Assert.Equal(2, probe.Hits);
    }

    [Fact]
    public void Exported_engine_classes_are_bound_without_attributes_of_their_own()
    {
        var results = _lua.DoString("""
            local go = Engine.GameObject.New('scripted')
            local child = Engine.GameObject.New('child')
            child.Transform:SetParent(go.Transform)
            go:SetActive(false)
            return go.Name, go.ActiveSelf, go.Transform.ChildCount, Engine.Transform.op_Equality(go.Transform:GetChild(0), child.Transform), go
            """);
        // The fifth result is the game object itself, so it is left out of this comparison and
        // checked by type below.
        Assert.Equal(new object?[] { "scripted", false, 1.0, true }, results![..4]);
        Assert.IsType<Engine.GameObject>(results[4]);
    }

    [Fact]
    public void Op_equality_treats_destroyed_components_as_nil()
    {
        var probe = new Engine.GameObject("probe").AddComponent<Probe>();
        var compare = (ScriptFunction)_lua.DoString("return function(p, q) return Probe.op_Equality(p, nil), Probe.op_Equality(p, p), Probe.op_Equality(p, q), Probe.op_Equality(nil, nil) end")![0]!;
        var other = new Engine.GameObject("other").AddComponent<Probe>();
        Assert.Equal(new object?[] { false, true, false, true }, compare.Invoke(probe, other));
        // Destroying the game object takes its component with it, though the C# variable still
        // refers to the probe.
        Engine.EngineObject.DestroyImmediate(probe.GameObject);
        // Only the first answer changes: the destroyed probe now equals nil, while it still equals
        // itself and still differs from the live one.
        Assert.Equal(new object?[] { true, true, false, true }, compare.Invoke(probe, other));
    }

    /// <summary>
    /// Secret is missing by name, but its number 4 can still be converted. CheckType accepts a
    /// number and not a member name, and IntToEnum refuses 1.5 because it is not a whole number.
    /// That message has no chunk position, as pcall calls the helper directly.
    /// </summary>
    [Theory]
    [InlineData("return Test.Shade.Light, Test.Shade.Dark, Test.Shade.Secret", new object?[] { 0.0, 1.0, null })]
    [InlineData("return Test.Shade.Push('Dark'), Test.Shade.Push(4), Test.Shade.CheckType(1), Test.Shade.CheckType('Dark')", new object?[] { 1.0, 4.0, true, false })]
    [InlineData("return Test.Shade.IntToEnum(4), pcall(Test.Shade.IntToEnum, 1.5)", new object?[] { 4.0, false, "invalid arguments to method: Test.Shade.IntToEnum" })]
    public void Enum_tables_hold_members_and_helpers(string chunk, object?[] expected)
    {
        Assert.Equal(expected, _lua.DoString(chunk));
    }
}
