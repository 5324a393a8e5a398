/*
 * Each test starts with a registered state and a global named double, a Func_int_int delegate made
 * from a script function. Scripts then call such delegates directly or through Invoke, and pass
 * them to Counter methods that take the matching delegate type. The remaining tests cover
 * identity, rejected arguments and errors raised inside the script function.
 */
namespace Corvane.Scripting.Tests.Registration;

/// <summary>Delegate types bound as classes: made from a function, called, and passed where the host takes them.</summary>
public sealed class DelegateTypeTests : IDisposable
{
    private readonly ScriptState _lua = new();

    public DelegateTypeTests()
    {
        _lua.Register(ScriptBindings.RegisterAll);
        _lua.DoString("double = System.Func_int_int.New(function(v) return v * 2 end)");
    }

    public void Dispose() => _lua.Dispose();

    private object? Eval(string chunk) => _lua.DoString(chunk)?[0];

    /// <summary>
    /// In the fourth case the script calls the delegate itself with 9, then Each calls it with 1
    /// and 2, giving "9,1,2".
    /// </summary>
    [Theory]
    [InlineData("return double:Invoke(4)", 8.0)]
    [InlineData("return double(5)", 10.0)]
    [InlineData("return Test.Counter.New(3):Apply(double)", 6.0)]
    [InlineData("local seen = {} local d = System.Action_int.New(function(i) seen[#seen + 1] = i end) d:Invoke(9) Test.Counter.New():Each(2, d) return table.concat(seen, ',')", "9,1,2")]
    [InlineData("return type(double)", "userdata")]
    public void Scripts_make_call_and_pass_delegates(string chunk, object expected) => Assert.Equal(expected, Eval(chunk));

    [Fact]
    public void A_delegate_made_from_a_function_is_the_one_the_host_gets_for_that_function()
    {
        // Remember compares by reference, so true on the second call means that the plain function
        // f was turned into the same delegate that New had made from it.
        Assert.Equal(true, Eval("""
            local f = function(i) end
            local c = Test.Counter.New()
            c:Remember(System.Action_int.New(f))
            return c:Remember(f)
            """));
    }

    /// <summary>
    /// In the third case print is accepted by New, since it is a function; the refusal comes from
    /// Apply, which takes a Func and not an Action. Calling double directly reports the same method
    /// name as calling Invoke.
    /// </summary>
    [Theory]
    [InlineData("System.Action_int.New(5)", "invalid arguments to ctor method: System.Action_int.New")]
    [InlineData("System.Action_int.New(nil)", "invalid arguments to ctor method: System.Action_int.New")]
    [InlineData("Test.Counter.New():Apply(System.Action_int.New(print))", "invalid arguments to method: Test.Counter.Apply")]
    [InlineData("double:Invoke('x')", "invalid arguments to method: System.Func_int_int.Invoke")]
    [InlineData("double('x')", "invalid arguments to method: System.Func_int_int.Invoke")]
    public void A_wrong_function_or_delegate_type_is_refused_with_the_binding_message(string chunk, string message)
    {
        var error = Assert.Throws<ScriptException>(() => _lua.DoString(chunk, "caller"));
        // The prefix is the chunk name passed to DoString and the line of the call.
        Assert.Equal("[string \"caller\"]:1: " + message, error.Message);
    }

    [Fact]
    public void A_script_error_inside_a_made_delegate_reaches_the_caller()
    {
        // Making the delegate does not run the function, so nothing fails until Each calls it with
        // 1.
        _lua.DoString("boom = System.Action_int.New(function(i) error('bad ' .. i) end)");

        var error = Assert.Throws<ScriptException>(() => _lua.DoString("Test.Counter.New():Each(1, boom)"));
        Assert.Contains("bad 1", error.Message);
    }
}
