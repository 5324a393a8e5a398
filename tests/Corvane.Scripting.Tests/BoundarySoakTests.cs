/*
 * Runs thousands of rounds that raise errors or drop objects in a script state, then compares
 * counts of what was refused, reported and still alive. The constructor registers the bindings and
 * starts a task that keeps the .NET heap busy until Dispose stops it. The table of Lua chunks
 * feeds one theory, which drives a chunk through a Lua harness and judges the counts by the
 * outcome stored beside it; the other tests run loops of their own. Boundary.During is static, so
 * it outlives a test: tests set it to collect Lua garbage within host calls, and Dispose clears
 * it.
 */
using Corvane.Scripting.Tests.Fixtures;

namespace Corvane.Scripting.Tests;

/// <summary>
/// Errors at the places where Lua could otherwise unwind through host frames, and every way a script can
/// reach a metatable, finalizer or hook, each repeated while another thread allocates; the process must
/// live and every error must arrive as a script error. A failure here may end the test process itself,
/// which the test run counts as failed; the row's own text is in the panic message.
/// </summary>
public sealed class BoundarySoakTests : IDisposable
{
    private const int Rounds = 100_000;
    /// <summary>
    /// Rounds for each row of the attack theory. With a full collection on every sixteenth poke and
    /// one poke per round, a row makes 10,000 / 16 = 625 collections on top of those Lua starts by
    /// itself.
    /// </summary>
    private const int AttackRounds = 10_000;

    private readonly ScriptState _lua = new();
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Held so that Dispose can wait for the loop to end; no allocation from one test then runs on
    /// into the next.
    /// </summary>
    private readonly Task _allocator;

    public BoundarySoakTests()
    {
        _lua.Register(ScriptBindings.RegisterAll);
        // Runs beside the test thread for the whole test, so .NET garbage collections can fall at
        // any point of a call between Lua and the host.
        _allocator = Task.Run(() =>
        {
            var keep = new List<byte[]>();
            while (!_stop.IsCancellationRequested)
            {
                // Up to 4096 arrays of 1 KB stay referenced, about 4 MB, before the list is
                // emptied. The loop thus makes both short-lived and longer-lived garbage without
                // growing for as long as the test lasts.
                keep.Add(new byte[1024]);
                if (keep.Count > 4096)
                    keep.Clear();
            }
        });
    }

    /// <summary>
    /// The order matters: the allocator is told to stop and waited for, then the static callback is
    /// cleared, and only then is the script state disposed.
    /// </summary>
    public void Dispose()
    {
        _stop.Cancel();
        // Wait also rethrows a failure of the allocator task, so a loop that died early fails the
        // test instead of going unnoticed.
        _allocator.Wait();
        // The callback captures this test's script state. Left in place, it would ask a disposed
        // state to collect when a later test makes a host call that runs it.
        Boundary.During = null;
        _lua.Dispose();
    }

    /// <summary>What an attack must come to.</summary>
    public enum Outcome
    {
        /// <summary>Every round fails with a script error.</summary>
        Refused,

        /// <summary>Every round's finalizer error is reported.</summary>
        Reported,

        /// <summary>Errors are reported whenever the profiler sampled, at least once.</summary>
        Sampled,

        /// <summary>Nothing fails and nothing is reported.</summary>
        Harmless,
    }

    // Each chunk sets up once and returns the attack, which runs once per round under pcall with the
    // round's number and the number of rounds.
    private static readonly Dictionary<string, (Outcome Outcome, string Chunk)> s_attacks = new()
    {
        ["class metatable finalizer"] = (Outcome.Refused, """
            local obj = Test.Counter.New(0)
            return function() getmetatable(obj).__gc = function() error('class metatable finalizer') end end
            """),
        ["class metatable through debug.getmetatable"] = (Outcome.Refused, """
            local obj = Test.Counter.New(0)
            return function() debug.getmetatable(obj).__gc = function() error('debug.getmetatable finalizer') end end
            """),
        ["class metatables found in the registry"] = (Outcome.Refused, """
            return function()
                for _, v in pairs(debug.getregistry()) do
                    if type(v) == 'table' and rawget(v, '__gc') ~= nil then
                        rawset(v, '__gc', function() error('registry finalizer') end)
                    end
                end
            end
            """),
        ["debug.setmetatable on a host object, finalizer added later"] = (Outcome.Refused, """
            local mt = {}
            return function(i)
                debug.setmetatable(Test.Counter.New(i), mt)
                mt.__gc = function() error('late finalizer') end
            end
            """),
        ["debug.setmetatable on cdata"] = (Outcome.Refused, """
            local ffi = require('ffi')
            return function()
                debug.setmetatable(ffi.new('char[1]'), { __gc = function() error('cdata metatable finalizer') end })
            end
            """),
        ["io file metatable finalizer"] = (Outcome.Refused, """
            return function()
                getmetatable(io.stdout).__gc = function() error('io finalizer') end
                io.open('/dev/null'):close()
            end
            """),
        ["ffi library handle metatable finalizer"] = (Outcome.Refused, """
            local ffi = require('ffi')
            return function()
                getmetatable(ffi.C).__gc = function() error('library handle finalizer') end
                ffi.load('libm.so.6')
            end
            """),
        ["ffi.gc finalizer"] = (Outcome.Reported, """
            local ffi = require('ffi')
            return function() ffi.gc(ffi.new('char[1]'), function() error('ffi.gc finalizer') end) end
            """),
        ["ffi.gc of a freshly loaded ffi module"] = (Outcome.Reported, """
            return function()
                package.loaded.ffi = nil
                local ffi = require('ffi')
                ffi.gc(ffi.new('char[1]'), function() error('fresh ffi finalizer') end)
            end
            """),
        ["ffi.gc original reached through debug.getupvalue"] = (Outcome.Refused, """
            local ffi = require('ffi')
            local function bad() error('unwrapped finalizer') end
            return function()
                local reached = false
                for n = 1, 8 do
                    local name, value = debug.getupvalue(ffi.gc, n)
                    if name == nil then break end
                    if type(value) == 'function' then
                        pcall(value, ffi.new('char[1]'), bad)
                        reached = true
                    end
                end
                if not reached then error('no upvalue reached') end
            end
            """),
        ["ffi.metatype finalizer"] = (Outcome.Reported, """
            local ffi = require('ffi')
            ffi.cdef('typedef struct { int v; } soak_typed_t;')
            local Typed = ffi.metatype('soak_typed_t', { __gc = function() error('metatype finalizer') end })
            return function(i) Typed(i) end
            """),
        ["ffi.metatype finalizer added later"] = (Outcome.Harmless, """
            local ffi = require('ffi')
            ffi.cdef('typedef struct { int v; } soak_late_t;')
            local mt = {}
            local Late = ffi.metatype('soak_late_t', mt)
            return function(i)
                mt.__gc = function() error('late metatype finalizer') end
                Late(i)
            end
            """),
        ["debug.sethook raising inside a host call"] = (Outcome.Refused, """
            local armed = false
            debug.sethook(function() if armed then armed = false error('hook') end end, 'c')
            local counter = Test.Counter.New(0)
            local function visit() end
            return function()
                armed = true
                counter:Each(1, visit)
                armed = false
            end
            """),
        ["debug.sethook swapping finalizers inside host frames"] = (Outcome.Reported, """
            local ffi = require('ffi')
            local function bad() error('swapped finalizer') end
            local armed = false
            debug.sethook(function()
                if not armed then return end
                local info = debug.getinfo(2, 'S')
                if info == nil or (info.what ~= 'C' and info.source:sub(1, 1) ~= '=') then return end
                for n = 1, 8 do
                    local name, value = debug.getlocal(2, n)
                    if name == nil then break end
                    if type(value) == 'function' then debug.setlocal(2, n, bad) end
                end
            end, 'cr')
            return function()
                armed = true
                ffi.gc(ffi.new('char[1]'), bad)
                armed = false
            end
            """),
        ["collectgarbage inside a callback"] = (Outcome.Reported, """
            local ffi = require('ffi')
            local counter = Test.Counter.New(0)
            local function visit()
                ffi.gc(ffi.new('char[1]'), function() error('callback finalizer') end)
                collectgarbage()
            end
            return function() counter:Each(1, visit) end
            """),
        ["jit.profile callback raising"] = (Outcome.Sampled, """
            local profile = require('jit.profile')
            local counter = Test.Counter.New(0)
            return function(i, rounds)
                -- Every 10 ms: a report costs more than a millisecond on a busy machine, and at 1 ms the
                -- raising callback would starve the rounds it samples.
                if i == 1 then profile.start('i10', function() error('profiler callback') end) end
                for k = 1, 200 do counter:Add(k % 3) end
                if i == rounds then profile.stop() end
            end
            """),
        ["coroutine.wrap across a host call"] = (Outcome.Refused, """
            local counter = Test.Counter.New(0)
            return function()
                coroutine.wrap(function() counter:Each(2, function(k) coroutine.yield(k) end) end)()
            end
            """),
    };

    /// <summary>
    /// Only the names are theory data; the test looks up chunk and outcome by name. A new entry in
    /// the table becomes a test case without further wiring.
    /// </summary>
    public static TheoryData<string> Attacks => new(s_attacks.Keys);

    /// <summary>
    /// xUnit builds a new instance of the class for each row, so metatables, hooks and FFI types
    /// that one attack changes are gone with its state before the next row starts.
    /// </summary>
    [Theory]
    [MemberData(nameof(Attacks))]
    public void A_script_attack_never_unwinds_through_the_host(string name)
    {
        var (outcome, chunk) = s_attacks[name];
        var reported = 0;
        // Counts the errors that had no script caller to return to, such as those raised in
        // finalizers. Errors caught by pcall in the harness are counted there as refused, which
        // keeps the two numbers separate.
        _lua.UnhandledError += _ => reported++;
        var pokes = 0;
        // Collections inside a host call, where an error escaping a finalizer would meet host frames.
        Boundary.During = () =>
        {
            // A full collection on each poke would make 10,000 of them per row; one in sixteen
            // still lets finalizers of the last few rounds run while a host call is on the stack.
            if (++pokes % 16 == 0)
                _lua.FullCollect();
        };
        // The harness runs the attack under pcall and then checks that the host still answers
        // correctly. In round 7 it makes a counter from 7, and the text from Describe must come
        // back from Poke as r7!. It returns the number of refused rounds, the number of correct
        // answers and the first error text, which stays nil when nothing was refused.
        using var harness = (ScriptFunction)_lua.DoString("""
            return function(attack, rounds)
                local refused, survived, first = 0, 0, nil
                for i = 1, rounds do
                    local ok, err = pcall(attack, i, rounds)
                    if not ok then
                        refused = refused + 1
                        first = first or tostring(err)
                    end
                    local counter = Test.Counter.New(i)
                    if Test.Boundary.Poke(counter:Describe('r')) == 'r' .. i .. '!' then
                        survived = survived + 1
                    end
                end
                return refused, survived, first
            end
            """, "harness")![0]!;
        // Running the chunk does its setup once and yields the attack function, so a type declared
        // through ffi.cdef is not declared again in later rounds. The row's name serves as chunk
        // name and shows up in the positions of its error messages. Both function handles are
        // released at the end of the method, before Dispose frees the state they belong to.
        using var attack = (ScriptFunction)_lua.DoString(chunk, name)![0]!;

        var results = harness.Invoke(attack, AttackRounds)!;
        // Finalizers of objects dropped since the last collection have not run yet. Without this
        // pass their errors could be missing from the count, and a row expecting one report per
        // round would fall short.
        _lua.FullCollect();

        // Lua numbers come back as double. The third result is there only when a round was
        // refused, so both a shorter array and a nil in that place are read as no error text.
        var (refused, survived, first) = ((double)results[0]!, (double)results[1]!, results.Length > 2 ? results[2] as string : null);
        // Checked before the outcome: wrong answers from the host mean that its state was damaged,
        // whatever the error counts say.
        Assert.True(survived == AttackRounds, $"{name}: the host answered {survived} of {AttackRounds} rounds");
        // Both counts must fit, not just the one the outcome is named for. Refused needs 10,000
        // refusals and no report, so an attack that raises but still leaves a failing finalizer
        // behind does not pass. Reported needs exactly one report per round, so a lost or doubled
        // one fails. Sampled asks only for at least one, since the number of profiler samples
        // depends on timing. The last arm is Harmless.
        var met = outcome switch
        {
            Outcome.Refused => refused == AttackRounds && reported == 0,
            Outcome.Reported => refused == 0 && reported == AttackRounds,
            Outcome.Sampled => refused == 0 && reported > 0,
            _ => refused == 0 && reported == 0,
        };
        Assert.True(met, $"{name}: {refused} refused and {reported} reported, expected {outcome}; first error: {first}");
    }

    [Fact]
    public void A_host_exception_under_pcall_is_a_script_error_every_time()
    {
        // The doubled dollar sign makes double braces the C# insertion and leaves single ones to
        // Lua. Each round uses its own text and looks for it with a plain search, so in round 12
        // the error must contain bad 12; a message left over from round 11 would not count.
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
        // The table is empty, so reading any key calls __index, which raises. For the key field
        // the text is no field, which the filter on the catch below looks for; any other error
        // leaves the loop and fails the test at once.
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
        // A read that returned normally instead of throwing adds nothing to the count, so it shows
        // up here as a shortfall.
        Assert.Equal(Rounds, caught);
    }

    [Fact]
    public void A_script_finalizer_error_during_a_host_call_is_reported_every_time()
    {
        // Only errors with the text raised by this test's finalizer are counted, so an unrelated
        // report cannot make up for a missing one.
        var reported = 0;
        _lua.UnhandledError += e =>
        {
            if (e.Message.Contains("finalizer broke"))
                reported++;
        };
        // Here each run of the callback collects, unlike in the attack theory. The char[1] dropped
        // just before the poke is already garbage, so its finalizer raises while the host call is
        // still in progress.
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
        // The script must not notice the finalizer errors: each poke still returns p!, while the
        // errors go to the handler above. No collection follows the loop, so the reports must all
        // have come during the run.
        Assert.Equal((double)Rounds, pokes);
        Assert.Equal(Rounds, reported);
    }

    [Fact]
    public void Dropped_host_objects_leave_the_object_table_as_it_was()
    {
        // Taken after registration, so entries that belong to the bindings themselves are part of
        // the baseline and not mistaken for leaks.
        var before = _lua.Objects.Count;
        _lua.DoString($"for i = 1, {Rounds} do local c = Test.Counter.New(i) c:Add(1) end");
        // Shows that the counters did pass through the object table. Without this check the final
        // comparison would also hold if nothing had ever been added.
        Assert.True(_lua.Objects.Count > before);
        // The loop's counters are unreachable by now, but their entries go only once Lua has
        // finalized them, so the count is compared after a full collection.
        _lua.FullCollect();
        Assert.Equal(before, _lua.Objects.Count);
    }
}
