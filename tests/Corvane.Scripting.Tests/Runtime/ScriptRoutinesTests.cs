/*
 * Checks the waits that Lua coroutines can make: seconds, frames, fixed steps, end of frame and
 * host operations. Scripts start the coroutines, and the test then plays the host's loop by
 * calling the step methods on the routines object, which resume whatever is due. Coroutines report
 * through the Lua function note, which appends to a Lua table; the Log property joins that table
 * so that both content and order can be compared.
 */
using Corvane.Engine;

namespace Corvane.Scripting.Tests.Runtime;

public sealed class ScriptRoutinesTests : IDisposable
{
    private readonly ScriptState _lua = new();
    private readonly ScriptRoutines _routines;

    public ScriptRoutinesTests()
    {
        _lua.Register(ScriptBindings.RegisterAll);
        _lua.Start();
        _routines = new ScriptRoutines(_lua);
        _lua.DoString("log = {} function note(s) log[#log + 1] = s end");
    }

    public void Dispose() => _lua.Dispose();

    private string Log => (string)_lua.DoString("return table.concat(log, '|')")![0]!;

    [Fact]
    public void Wait_resumes_after_the_seconds_have_passed()
    {
        _lua.DoString("coroutine.start(function() note('start') coroutine.wait(0.5) note('waited') end)");
        // Four frames add up to 0.4 seconds, short of the 0.5 waited for; the fifth reaches it.
        for (var frame = 0; frame < 4; frame++)
            _routines.StepFrame(0.1f);
        Assert.Equal("start", Log);
        _routines.StepFrame(0.1f);
        Assert.Equal("start|waited", Log);
    }

    [Fact]
    public void Step_fixed_and_end_of_frame_waits_resume_at_their_own_steps()
    {
        _lua.DoString("""
            coroutine.start(function() coroutine.step() note('frame') coroutine.step(2) note('frame+2') end)
            coroutine.start(function() coroutine.waitforfixedupdate() note('fixed') end)
            coroutine.start(function() coroutine.waitforendofframe() note('end') end)
            """);
        // Each waiter resumes only at its own kind of step, so the log follows the order of these
        // calls and not the order in which the coroutines were started.
        _routines.StepFixed();
        _routines.StepFrame(0.02f);
        _routines.StepEndOfFrame();
        // step(2) was called during the first frame, so this second frame counts as one of its two
        // and only the third resumes it.
        _routines.StepFrame(0.02f);
        Assert.Equal("fixed|frame|end", Log);
        _routines.StepFrame(0.02f);
        Assert.Equal("fixed|frame|end|frame+2", Log);
    }

    [Fact]
    public void Www_waits_on_a_host_pending_operation()
    {
        var operation = new PendingProbe();
        var start = (ScriptFunction)_lua.DoString("return function(op) coroutine.start(function() coroutine.www(op) note('done') end) end")![0]!;
        start.Call(operation);
        _routines.StepFrame(0.1f);
        // The operation is polled and stays pending while IsDone is false; the first frame after
        // it turns true resumes the coroutine and drops the entry.
        Assert.Equal(1, _routines.PendingCount);
        operation.IsDone = true;
        _routines.StepFrame(0.1f);
        Assert.Equal("done", Log);
        Assert.Equal(0, _routines.PendingCount);
    }

    [Fact]
    public void Stopped_routines_never_resume()
    {
        _lua.DoString("co = coroutine.start(function() coroutine.wait(0.1) note('resumed') end) coroutine.stop(co)");
        // One second is ten times the wait, so a routine that was still scheduled would have
        // resumed here.
        _routines.StepFrame(1f);
        Assert.Equal("", Log);
    }

    [Fact]
    public void A_routine_error_reaches_the_host_after_the_other_waiters_ran()
    {
        _lua.DoString("""
            coroutine.start(function() coroutine.step() error('routine broke') end)
            coroutine.start(function() coroutine.step() note('other ran') end)
            """);
        // The failing routine was started first, yet the other one still runs in the same step;
        // the error is held back until then.
        var error = Assert.Throws<ScriptException>(() => _routines.StepFrame(0.1f));
        Assert.Contains("routine broke", error.Message);
        Assert.Equal("other ran", Log);
        // Must not throw: the failed routine is no longer among the waiters and its error is
        // reported once.
        _routines.StepFrame(0.1f);
    }

    [Fact]
    public void Waiting_outside_a_coroutine_is_a_script_error()
    {
        var error = Assert.Throws<ScriptException>(() => _lua.DoString("coroutine.wait(1)", "outside"));
        Assert.Contains("outside a coroutine", error.Message);
    }

    private sealed class PendingProbe : IPendingOperation
    {
        public bool IsDone { get; set; }
    }
}
