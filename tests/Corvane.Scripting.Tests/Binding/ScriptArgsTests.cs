/*
 * Runs short Lua chunks against the fixture bindings to show how a Lua table becomes a C# array,
 * as a method argument or as a property value. The constructor gives each test its own script
 * state with the generated bindings registered, and Dispose frees it. Accepted tables are judged
 * by the value the chunk returns, refused ones by the ScriptException that reaches the host.
 */
using Corvane.Scripting.Tests.Fixtures;

namespace Corvane.Scripting.Tests.Binding;

public sealed class ScriptArgsTests : IDisposable
{
    private readonly ScriptState _lua = new();

    public ScriptArgsTests()
    {
        _lua.Register(ScriptBindings.RegisterAll);
    }

    public void Dispose() => _lua.Dispose();

    /// <summary>
    /// Lua numbers arrive as double, so the expected values are written 6.0 and 1.75. Sum gives 6.0
    /// and not 6.9 for 1, 2 and 3.9, so the fraction is dropped on the way to int. A nil argument
    /// becomes a null array, while an empty table becomes an empty one.
    /// </summary>
    [Theory]
    [InlineData("return Test.Lists.Names({ 'a', 'b', 'c' })", "[a,b,c]")]
    [InlineData("return Test.Lists.Names({})", "[]")]
    [InlineData("return Test.Lists.Names(nil)", "null")]
    [InlineData("return Test.Lists.Sum({ 1, 2, 3.9 })", 6.0)]
    [InlineData("return Test.Lists.Total({ 0.5, 1.25 })", 1.75)]
    [InlineData("return Test.Lists.Kinds({ 1, 'x', true, {}, Test.Counter.New() })", "Double,String,Boolean,ScriptTable,Counter")]
    [InlineData("local a, b = Test.Counter.New(), Test.Counter.New() return Test.Lists.Labels({ a, b })", "counter,counter")]
    [InlineData("return Test.Lists.Shades({ Test.Shade.Dark, 0 })", "Dark,Light")]
    [InlineData("return Test.Lists.Pick({ 1, 2 })", "ints")]
    [InlineData("return Test.Lists.Pick({ 'a', 'b' })", "strings")]
    [InlineData("return Test.Lists.Pick(2, { 'a', 'b' })", "2:2")]
    [InlineData("return Test.Lists.Names(Test.Lists.Split('x,y'))", "[x,y]")]
    public void Sequence_tables_pass_as_array_parameters(string chunk, object expected)
    {
        Assert.Equal(expected, _lua.DoString(chunk)![0]);
    }

    [Theory]
    [InlineData("Test.Lists.Sum({ 1, 'x' })", "Test.Lists.Sum")]
    [InlineData("Test.Lists.Sum({ true })", "Test.Lists.Sum")]
    [InlineData("Test.Lists.Sum('1,2')", "Test.Lists.Sum")]
    [InlineData("Test.Lists.Names({ 1 })", "Test.Lists.Names")]
    [InlineData("Test.Lists.Labels({ Test.Counter.New(), 'x' })", "Test.Lists.Labels")]
    [InlineData("Test.Lists.Shades({ 1.5 })", "Test.Lists.Shades")]
    [InlineData("Test.Lists.Pick({ true })", "Test.Lists.Pick")]
    [InlineData("Test.Lists.Pick('2', { 'a' })", "Test.Lists.Pick")]
    public void An_element_of_the_wrong_type_refuses_the_argument_with_the_binding_message(string chunk, string method)
    {
        var error = Assert.Throws<ScriptException>(() => _lua.DoString("\n" + chunk, "caller"));
        Assert.Equal("[string \"caller\"]:2: invalid arguments to method: " + method, error.Message);
    }

    [Fact]
    public void An_array_property_takes_a_sequence_table()
    {
        _lua.DoString("Test.Lists.Kept = { 'x', 'y' }");
        Assert.Equal(new[] { "x", "y" }, Lists.Kept);
        // The bad second element must refuse the whole assignment: the property still holds x and
        // y afterwards, not a half-converted array.
        Assert.Throws<ScriptException>(() => _lua.DoString("Test.Lists.Kept = { 'x', 2 }"));
        Assert.Equal(new[] { "x", "y" }, Lists.Kept);
        Assert.Equal("x|y", _lua.DoString("return table.concat(Test.Lists.Kept, '|')")![0]);
    }
}
