/*
 * Checks that host arrays reach scripts as Lua sequence tables by three routes: typed Call,
 * untyped Invoke and the delegates made from script functions. A script function writes a
 * description of its arguments to the global seen, and the tests read that back through Seen, so
 * each read has to follow its own call.
 */
using Corvane.Scripting.Tests.Fixtures;

namespace Corvane.Scripting.Tests.Objects;

public sealed class ValueMarshalTests : IDisposable
{
    /// <summary>
    /// Tables are written as their items in braces, with nested tables in square brackets and host
    /// objects shown by Label; other arguments are written as their type name only. The loop uses
    /// select('#', ...) so that nil arguments are counted too.
    /// </summary>
    private const string Describe = """
        return function(...)
            local parts = {}
            for i = 1, select('#', ...) do
                local v = select(i, ...)
                if type(v) == 'table' then
                    local items = {}
                    for k = 1, #v do
                        local e = v[k]
                        items[k] = type(e) == 'userdata' and e.Label or type(e) == 'table' and '[' .. table.concat(e, ',') .. ']' or tostring(e)
                    end
                    parts[i] = '{' .. table.concat(items, ',') .. '}'
                else
                    parts[i] = type(v)
                end
            end
            seen = table.concat(parts, ' ')
            return #parts
        end
        """;

    private readonly ScriptState _lua = new();
    private readonly ScriptFunction _describe;

    public ValueMarshalTests()
    {
        _lua.Register(ScriptBindings.RegisterAll);
        _describe = (ScriptFunction)_lua.DoString(Describe)![0]!;
    }

    public void Dispose() => _lua.Dispose();

    private object? Seen => _lua.DoString("return seen")![0];

    [Fact]
    public void Typed_calls_pass_host_arrays_as_sequence_tables()
    {
        // The last array ends in null, which becomes nil in Lua, so the sequence stops after the
        // first counter and only c1 is listed.
        _describe.Call(new[] { "a", "b" }, new[] { 1, 2 }, new[] { 0.5f }, new[] { new Counter { Label = "c1" }, null });
        Assert.Equal("{a,b} {1,2} {0.5} {c1}", Seen);
        // The cast gives the null argument a type to infer; it arrives as nil, unlike the empty
        // array, which arrives as an empty table.
        _describe.Call(Array.Empty<string>(), (string[]?)null);
        Assert.Equal("{} nil", Seen);
    }

    [Fact]
    public void Invoke_passes_arrays_of_any_element_type_as_sequence_tables()
    {
        _describe.Invoke(new object?[] { new object?[] { "x", 2.0, true }, new[] { Shade.Dark }, new[] { new[] { 1, 2 } } });
        // The enum element arrives as its number, 1 for Dark, and the inner array as a table of
        // its own.
        Assert.Equal("{x,2,true} {1} {[1,2]}", Seen);
    }

    [Fact]
    public void Delegate_wrappers_pass_arrays_as_sequence_tables()
    {
        _lua.DoString("Test.Lists.Hand('p,q', function(names) seen = type(names) .. ' ' .. table.concat(names, '+') end)");
        Assert.Equal("table p+q", Seen);
        var measured = _lua.DoString("return Test.Lists.Measure(function(values, counters) return #values * 10 + counters[2].Value end)")![0];
        Assert.Equal(32.0, measured);
    }
}
