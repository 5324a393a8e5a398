/*
 * Checks how the host reads and writes script tables. The indexers, Length and GetFunction work on
 * the raw table, while GetField follows metamethods and so can run script code and fail. Each test
 * builds a table whose metatable would give a different answer, or an error, if the wrong kind of
 * access were used.
 */
namespace Corvane.Scripting.Tests.References;

public sealed class ScriptTableTests : IDisposable
{
    private readonly ScriptState _lua = new();

    public void Dispose() => _lua.Dispose();

    private ScriptTable Table(string chunk) => (ScriptTable)_lua.DoString("return " + chunk)![0]!;

    [Fact]
    public void Indexers_read_and_write_raw_by_key_and_index()
    {
        var t = Table("setmetatable({ 10, 20, name = 'n' }, { __index = function() return 'meta' end, __newindex = function() error('no') end })");
        Assert.Equal(20.0, t[2]);
        Assert.Equal("n", t["name"]);
        Assert.Null(t["missing"]);
        // The __newindex handler raises an error, so this write succeeds only because it is raw.
        t["added"] = 5;
        t[3] = "three";
        Assert.Equal(5.0, t["added"]);
        Assert.Equal(3, t.Length);
        Assert.Equal("meta", t.GetField("missing"));
    }

    [Fact]
    public void GetField_reports_an_erroring_index_as_a_script_error()
    {
        var t = Table("setmetatable({}, { __index = function(_, k) error('no field ' .. k) end })");
        var error = Assert.Throws<ScriptException>(() => t.GetField("x"));
        Assert.Contains("no field x", error.Message);
        // The same table does not raise here, because the indexer never runs __index.
        Assert.Null(t["x"]);
    }

    [Fact]
    public void GetFunction_reads_raw_functions_only()
    {
        var t = Table("setmetatable({ f = function() return 1 end, v = 2 }, { __index = { g = function() end } })");
        Assert.Equal(new object?[] { 1.0 }, t.GetFunction("f")!.Invoke());
        Assert.Null(t.GetFunction("v"));
        // The function g can be reached only through __index, so the raw lookup finds none; v is
        // present but is a number.
        Assert.Null(t.GetFunction("g"));
    }
}
