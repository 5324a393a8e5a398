using Corvane.Scripting.Tests.Fixtures;

namespace Corvane.Scripting.Tests;

/// <summary>
/// Errors at the three places where Lua could otherwise unwind through host frames, each 100 000 times
/// while another thread allocates; the process must live and every error must arrive as a script error.
/// </summary>
public sealed class BoundarySoakTests : IDisposable
{
    private const int Rounds = 100_000;

    private readonly ScriptState _lua = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _allocator;

    public BoundarySoakTests()
    {
        _lua.Register(ScriptBindings.RegisterAll);
        _allocator = Task.Run(() =>
        {
            var keep = new List<byte[]>();
            while (!_stop.IsCancellationRequested)
            {
                keep.Add(new byte[1024]);
                if (keep.Count > 4096)
                    keep.Clear();
            }
        });
    }

    public void Dispose()
    {
        _stop.Cancel();
        _allocator.Wait();
        Boundary.During = null;
        _lua.Dispose();
    }

    [Fact]
    public void A_host_exception_under_pcall_is_a_script_error_every_time()
    {
        var caught = _lua.DoString($$"""
            local caught = 0
            for i = 1, {{Rounds}} do
                local ok, err = pcall(Test.Boundary.Fail, 'bad ' .. i)
                if not ok and err:find('bad ' .. i, 1, true) then caught = caught + 1 end
            end
            return caught
            """)![0];
        Assert.Equal((double)Rounds, caught);
    }

    [Fact]
    public void An_erroring_index_read_from_the_host_is_a_script_error_every_time()
    {
        var table = (ScriptTable)_lua.DoString("return setmetatable({}, { __index = function(_, k) error('no ' .. k) end })")![0]!;
        var caught = 0;
        for (var i = 0; i < Rounds; i++)
        {
            try
            {
                table.GetField("field");
            }
            catch (ScriptException e) when (e.Message.Contains("no field"))
            {
                caught++;
            }
        }
        Assert.Equal(Rounds, caught);
    }

    [Fact]
    public void A_script_finalizer_error_during_a_host_call_is_reported_every_time()
    {
        var reported = 0;
        _lua.FinalizerError += e =>
        {
            if (e.Message.Contains("finalizer broke"))
                reported++;
        };
        Boundary.During = () => _lua.FullCollect();
        var pokes = _lua.DoString($$"""
            local ffi = require('ffi')
            local function broken() error('finalizer broke') end
            local pokes = 0
            for i = 1, {{Rounds}} do
                ffi.gc(ffi.new('char[1]'), broken)
                if Test.Boundary.Poke('p') == 'p!' then pokes = pokes + 1 end
            end
            return pokes
            """)![0];
        Assert.Equal((double)Rounds, pokes);
        Assert.Equal(Rounds, reported);
    }

    [Fact]
    public void Dropped_host_objects_leave_the_object_table_as_it_was()
    {
        var before = _lua.Objects.Count;
        _lua.DoString($"for i = 1, {Rounds} do local c = Test.Counter.New(i) c:Add(1) end");
        Assert.True(_lua.Objects.Count > before);
        _lua.FullCollect();
        Assert.Equal(before, _lua.Objects.Count);
    }
}
