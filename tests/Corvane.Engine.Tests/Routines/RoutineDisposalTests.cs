/*
 * Runs iterator bodies on a RoutineHost component, ends them in different ways and checks that
 * their cleanup runs once and in the right order. Bodies write to a shared log, and the tests
 * compare that log with the expected sequence. Run executes a body up to its first yield at once,
 * so a routine is already inside its try block when a test stops it. Later progress comes from
 * stepping the host.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Corvane.Engine.Testing;
using Corvane.Engine.Tests.Support;

namespace Corvane.Engine.Tests.Routines;

/// <summary>Routines give their bodies back: finally blocks and using run however the routine ends.</summary>
public sealed class RoutineDisposalTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly List<string> _log = [];
    private readonly RoutineHost _owner;

    /// <summary>
    /// Field initialisers run first, so the host exists before the owner object is made.
    /// </summary>
    public RoutineDisposalTests() => _owner = new GameObject("owner").AddComponent<RoutineHost>();

    public void Dispose() => _host.Dispose();

    private IEnumerator Guarded(string name, object? wait = null)
    {
        // Declared outside the try, so it is disposed after the finally block: "-finally" is
        // logged before "-using".
        using var resource = new Resource(_log, name + "-using");
        try
        {
            while (true)
            {
                // Logged at each resume, so the number of entries depends on the steps; the checks
                // filter it out or keep the body waiting.
                _log.Add(name);
                yield return wait;
            }
        }
        finally
        {
            _log.Add(name + "-finally");
        }
    }

    /// <summary>
    /// These names must match the cases of the switch below; "deactivate" is handled by its default
    /// branch, which would also catch a misspelt name.
    /// </summary>
    public static TheoryData<string> Endings => new() { "stop", "stop all", "destroy", "destroy now", "deactivate" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Every_way_of_ending_a_routine_runs_its_finally_blocks_once(string ending)
    {
        var routine = _owner.Run(Guarded("body"));
        _host.Step();
        switch (ending)
        {
            case "stop": _owner.StopRoutine(routine); break;
            case "stop all": _owner.StopAllRoutines(); break;
            case "destroy": EngineObject.Destroy(_owner); break;
            case "destroy now": EngineObject.DestroyImmediate(_owner.GameObject); break;
            default: _owner.GameObject.SetActive(false); break;
        }
        // Destroy takes effect later than the call, so the loop must run before the cleanup is
        // checked.
        _host.Step(2);
        // Stopping a routine that has already ended must do nothing; a second cleanup would break
        // the count of one.
        routine.Stop();

        Assert.True(routine.IsDone);
        Assert.Equal(1, _log.Count(e => e == "body-finally"));
        Assert.Equal(["body-finally", "body-using"], _log.Where(e => e != "body"));
    }

    [Fact]
    public void Stopping_a_parent_runs_the_nested_bodies_finally_blocks_innermost_first()
    {
        IEnumerator Parent()
        {
            try
            {
                // The long wait keeps the child suspended at its first yield, so Stop meets two
                // nested bodies that are both unfinished.
                yield return Guarded("child", new WaitForSeconds(10));
            }
            finally
            {
                _log.Add("parent-finally");
            }
        }

        var parent = _owner.Run(Parent());
        _host.Step();
        parent.Stop();
        Assert.Equal(["child", "child-finally", "child-using", "parent-finally"], _log);
    }

    [Fact]
    public void A_body_that_ends_its_own_routine_runs_its_finally_once_it_yields()
    {
        IEnumerator Body()
        {
            try
            {
                // The body is running at this point, and an iterator cannot be disposed while it
                // executes. The code therefore goes on to the yield, and only there is the body
                // disposed instead of resumed.
                EngineObject.DestroyImmediate(_owner.GameObject);
                _log.Add("after-destroy");
                yield return null;
                _log.Add("never");
            }
            finally
            {
                _log.Add("finally");
            }
        }

        var routine = _owner.Run(Body());
        _host.Step(2);
        Assert.True(routine.IsDone);
        Assert.Equal(["after-destroy", "finally"], _log);
    }

    [Fact]
    [SuppressMessage("Usage", "CA2219", Justification = "A throwing finally is the case under test.")]
    public void A_finally_that_throws_is_reported_and_the_others_still_run()
    {
        IEnumerator Failing()
        {
            try
            {
                // The body has to be suspended inside the try, or disposing it would not run the
                // finally block.
                yield return null;
            }
            finally
            {
                throw new InvalidOperationException("cleanup broke");
            }
        }

        _owner.Run(Failing());
        _owner.Run(Guarded("other"));
        // The failing routine was started first. Its exception must be logged, must not leave this
        // call, and must not keep the other body from being disposed.
        _owner.StopAllRoutines();
        Assert.Contains(_host.Logs, line => line.Contains("cleanup broke"));
        Assert.Equal(["other", "other-finally", "other-using"], _log);
    }

    [Fact]
    public void A_hand_written_enumerator_is_disposed_once_when_it_runs_out()
    {
        var body = new CountedBody(2);
        var routine = _owner.Run(body);
        // Two items run out within four steps, so the routine has ended by itself before Stop is
        // called; Stop must not dispose the body again.
        _host.Step(4);
        routine.Stop();
        Assert.True(routine.IsDone);
        Assert.Equal(1, body.Disposals);
    }

    private sealed class Resource(List<string> log, string name) : IDisposable
    {
        public void Dispose() => log.Add(name);
    }

    /// <summary>
    /// A plain enumerator that counts its disposals; a compiler-made iterator would hide a repeated
    /// call, since disposing it twice has no visible effect.
    /// </summary>
    private sealed class CountedBody(int steps) : IEnumerator, IDisposable
    {
        private int _left = steps;

        public int Disposals { get; private set; }

        public object? Current => null;

        /// <summary>
        /// Tests before it decrements: with 2 steps it returns true, true, then false.
        /// </summary>
        public bool MoveNext() => _left-- > 0;

        public void Reset() => throw new NotSupportedException();

        public void Dispose() => Disposals++;
    }
}
