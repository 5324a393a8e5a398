/*
 * Checks when a routine body resumes and what ends it, by running bodies on an owner component and
 * comparing a log of frame-stamped entries. A test starts a body with Run, moves the host's clock
 * on with Step, then reads the log and IsDone. The host is a field initialiser, so it exists
 * before the constructor creates the owner's game object. xUnit makes a new instance of the class
 * for each test case, so host, owner and log are not shared between cases.
 */
using System.Collections;
using Corvane.Engine.Testing;
using Corvane.Engine.Tests.Support;

namespace Corvane.Engine.Tests.Routines;

public sealed class RoutineTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly List<string> _log = [];
    private readonly RoutineHost _owner;

    public RoutineTests() => _owner = new GameObject("owner").AddComponent<RoutineHost>();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Reads the frame count at the moment of the call, so an expected "step@1" checks the frame as
    /// well as the order of entries.
    /// </summary>
    private string Mark(string what) => $"{what}@{_host.Clock.FrameCount}";

    /// <summary>
    /// Being an iterator, it logs nothing until a routine advances it. It hands out the same wait
    /// object at each step; with a count of 2 it takes three advances to finish: step, step, end.
    /// </summary>
    private IEnumerator Steps(object? wait, int count = 2)
    {
        for (var i = 0; i < count; i++)
        {
            _log.Add(Mark("step"));
            yield return wait;
        }
        _log.Add(Mark("end"));
    }

    [Fact]
    public void FirstStepRunsInsideStartAndNullWaitsOneFrame()
    {
        // No frame has been stepped yet, so step@0 can only have been logged inside Run. The two
        // null waits then put the second step in frame 1 and the end in frame 2, and the third
        // frame adds nothing.
        var routine = _owner.Run(Steps(null));
        Assert.Equal(["step@0"], _log);
        _host.Step(3);
        Assert.Equal(["step@0", "step@1", "end@2"], _log);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void WaitForSecondsUsesScaledFrameTime()
    {
        // The host's frame is 1/30 s long, so half speed leaves 1/60 s of scaled time per frame. A
        // wait on unscaled time would end after three frames instead of six.
        _host.Clock.TimeScale = 0.5f;
        _owner.Run(Steps(new WaitForSeconds(0.1f), count: 1));
        // 0.1 s of scaled time at 1/60 s per frame is six frames.
        _host.StepUntil(() => _log.Count == 2);
        Assert.Equal(["step@0", "end@6"], _log);
    }

    [Fact]
    public void EndOfFrameResumesAfterPresentInTheSameFrame()
    {
        IEnumerator Body()
        {
            yield return null;
            _log.Add(Mark($"routines-phase:{_host.Loop.Phase}"));
            yield return WaitForEndOfFrame.Instance;
            _log.Add(Mark($"presented:{_host.Platform.PresentedFrames}"));
        }

        _owner.Run(Body());
        _host.Step(2);
        Assert.Equal(["routines-phase:Routines@1", "presented:1@1"], _log);
    }

    [Fact]
    public void FixedUpdateWaitResumesAtEachFixedStep()
    {
        _host.Clock.FixedDeltaTime = TestHost.SecondsPerFrame / 2; // two steps per frame
        IEnumerator Body()
        {
            for (var i = 0; i < 3; i++)
            {
                yield return WaitForFixedUpdate.Instance;
                _log.Add(Mark($"fixed:{_host.Loop.Phase}"));
            }
        }

        _owner.Run(Body());
        _host.Step(2);
        // The first wait begins inside Run, before frame 1. Two fixed steps per frame therefore
        // resume the body twice in frame 1, and the third wait ends at the first fixed step of
        // frame 2.
        Assert.Equal(["fixed:FixedRoutines@1", "fixed:FixedRoutines@1", "fixed:FixedRoutines@2"], _log);
    }

    [Fact]
    public void PendingOperationIsPolledUntilDone()
    {
        var operation = new Operation();
        IEnumerator Body()
        {
            yield return operation;
            _log.Add(Mark("loaded"));
        }

        _owner.Run(Body());
        _host.Step(3);
        Assert.Empty(_log);
        // Set between frames 3 and 4, so the poll in frame 4 is the first to see it.
        operation.IsDone = true;
        _host.Step();
        Assert.Equal(["loaded@4"], _log);
    }

    [Fact]
    public void NestedRoutineResumesItsParentInTheFrameItFinishes()
    {
        IEnumerator Child()
        {
            _log.Add(Mark("child"));
            yield return null;
            _log.Add(Mark("child-end"));
        }

        IEnumerator Parent()
        {
            // A yielded enumerator runs as a nested routine whose first part starts at once, hence
            // child@0 from within the outer Run.
            yield return Child();
            _log.Add(Mark("parent-after-child"));
            // Here the child is started separately and the parent waits on its handle. The timing
            // is the same: the parent goes on in the very frame the child ends, with no frame lost
            // between them.
            var other = _owner.Run(Child());
            yield return other;
            _log.Add(Mark("parent-after-routine"));
        }

        _owner.Run(Parent());
        _host.Step(3);
        Assert.Equal(["child@0", "child-end@1", "parent-after-child@1", "child@1", "child-end@2", "parent-after-routine@2"], _log);
    }

    [Fact]
    public void StopRoutineAndStopAllEndRoutinesWhereTheyWait()
    {
        var first = _owner.Run(Steps(null, count: 10));
        var second = _owner.Run(Steps(null, count: 10));
        _host.Step();
        _owner.StopRoutine(first);
        _host.Step();
        Assert.True(first.IsDone);
        Assert.False(second.IsDone);

        _owner.StopAllRoutines();
        // Counted after the stop, so earlier entries do not matter. The second routine has most of
        // its ten steps left and would add entries in the next two frames if it still ran.
        var before = _log.Count;
        _host.Step(2);
        Assert.True(second.IsDone);
        Assert.Equal(before, _log.Count);
    }

    [Fact]
    public void StoppingAParentStopsTheNestedRoutineItStarted()
    {
        IEnumerator Parent()
        {
            // The test holds no handle to the nested routine, so stopping the parent is what has
            // to end it.
            yield return Steps(null, count: 10);
        }

        var parent = _owner.Run(Parent());
        _host.Step();
        parent.Stop();
        var before = _log.Count;
        _host.Step(2);
        Assert.Equal(before, _log.Count);
    }

    public static TheoryData<string> Endings => new() { "destroy", "deactivate" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void RoutinesEndWithTheirBehaviourOrItsObject(string ending)
    {
        var routine = _owner.Run(Steps(null, count: 10));
        if (ending == "destroy")
            EngineObject.Destroy(_owner);
        else
            _owner.GameObject.SetActive(false);
        _host.Step(2);

        Assert.True(routine.IsDone);
        // Destroy takes effect only after the next frame's routines have run, so step@0 and step@1
        // are logged. Deactivating the object ends the routine at once and leaves step@0 alone.
        Assert.Equal(ending == "destroy" ? 2 : 1, _log.Count);
    }

    [Fact]
    public void RoutineThatDestroysItsOwnerStartsNothingMore()
    {
        IEnumerator Body()
        {
            // The owner goes while the body's first part is still running inside Run. The body
            // carries on to its yield, but the nested Steps must not be advanced: even one advance
            // would log an entry.
            EngineObject.DestroyImmediate(_owner.GameObject);
            yield return Steps(null);
        }

        var routine = _owner.Run(Body());
        _host.Step(3);
        Assert.True(routine.IsDone);
        Assert.Empty(_log);
    }

    [Fact]
    public void DisablingTheBehaviourKeepsItsRoutinesRunning()
    {
        var routine = _owner.Run(Steps(null, count: 1));
        _owner.Enabled = false;
        _host.Step();
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void ExceptionEndsOnlyThatRoutine()
    {
        IEnumerator Broken()
        {
            // Puts the throw in frame 1, inside Step and not inside Run. Step must swallow and log
            // it, because the other routine needs frames up to 3 for its three steps and its end.
            yield return null;
            throw new InvalidOperationException("routine broke");
        }

        var broken = _owner.Run(Broken());
        var fine = _owner.Run(Steps(null, count: 3));
        _host.Step(4);

        Assert.True(broken.IsDone);
        Assert.True(fine.IsDone);
        Assert.Contains(_host.Logs, line => line.Contains("routine broke"));
    }

    [Fact]
    public void DisabledBehaviourLosesItsRoutinesWhenItsObjectGoesInactive()
    {
        var routine = _owner.Run(Steps(null, count: 10));
        _owner.Enabled = false;
        _owner.GameObject.SetActive(false);
        // Checked without a Step in between: deactivation ends the routine within SetActive, even
        // though the component was already disabled.
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void RoutineStartedInAwakeRuns()
    {
        var go = new GameObject("starter");
        // Deactivating first holds Awake back when the component is added, which leaves time to
        // set Body. Awake then runs inside SetActive(true), and the body's first step is logged in
        // frame 0.
        go.SetActive(false);
        var starter = go.AddComponent<AwakeStarter>();
        starter.Body = Steps(null, count: 1);
        go.SetActive(true);
        _host.Step();
        Assert.Equal(["step@0", "end@1"], _log);
    }

    [Fact]
    public void CannotStartOnAnInactiveObject()
    {
        _owner.GameObject.SetActive(false);
        Assert.Throws<InvalidOperationException>(() => _owner.Run(Steps(null)));
    }

    private sealed class AwakeStarter : Behaviour
    {
        public IEnumerator? Body { get; set; }

        protected override void Awake() => StartRoutine(Body!);
    }

    private sealed class Operation : IPendingOperation
    {
        public bool IsDone { get; set; }
    }
}
