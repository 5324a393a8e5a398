/*
 * Tests the frame loop: the order of phases, fixed steps, quitting, steady-state allocation and
 * which behaviours are called at all. Most tests build objects in the TestHost's world, call Step
 * to run whole frames and compare the shared journal or a counter. Small private behaviours at the
 * end each override one particular set of hooks. Tests of steady frames first step once and clear
 * the journal, so that Awake, OnEnable and Start do not mix with the frame under test.
 */
using System.Collections;
using Corvane.Engine.Loop;
using Corvane.Engine.Platform;
using Corvane.Engine.Testing;
using Corvane.Engine.Tests.Support;

namespace Corvane.Engine.Tests.Loop;

public sealed class EngineLoopTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly List<string> _journal = [];

    public void Dispose() => _host.Dispose();

    [Fact]
    public void OneFrameRunsEveryPhaseInOrder()
    {
        // A fixed step as long as a frame makes exactly one FixedUpdate due in each frame.
        _host.Clock.FixedDeltaTime = TestHost.SecondsPerFrame;
        var go = new GameObject("o");
        go.AddComponent(new HookRecorder { Journal = _journal, Quiet = ["Awake", "OnEnable", "Start", "OnDisable"] });
        var owner = go.AddComponent<RoutineHost>();
        _host.Step();
        _journal.Clear();

        owner.Run(Wait(WaitForFixedUpdate.Instance, "fixed-routine"));
        owner.Run(Wait(null, "routine"));
        owner.Run(Wait(WaitForEndOfFrame.Instance, "end-of-frame"));
        _host.Loop.AddLayoutPass(() => _journal.Add("layout"));
        // The presented count shows when the pass runs: it still reads 1, from the first step, so
        // rendering comes before the second frame is presented.
        _host.Loop.AddRenderPass(() => _journal.Add($"render(presented {_host.Platform.PresentedFrames})"));
        MainThread.Post(() => _journal.Add("posted"));
        // Destroy only marks the object. Its hooks and routines still run through this frame, and
        // r.OnDestroy comes last, after the end-of-frame routine.
        EngineObject.Destroy(go);
        _host.Step();

        Assert.Equal(
            ["posted", "r.FixedUpdate", "fixed-routine", "r.Update", "routine", "r.LateUpdate", "layout", "render(presented 1)", "end-of-frame", "r.OnDestroy"],
            _journal);

        // Waits once on the given instruction and then journals the label, so the label's place
        // shows the phase in which that wait resumes. A null wait resumes right after Update.
        IEnumerator Wait(object? wait, string label)
        {
            yield return wait;
            _journal.Add(label);
        }
    }

    /// <summary>
    /// The rows fit frames of 1/30 s: three frames gather 0.1 s, which holds five steps of 0.02 s
    /// or one of 0.1 s. Two frames gather about 0.067 s, too little for a 0.1 s step, so the time
    /// is carried over and none runs.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 3, 5)]
    [InlineData(0.02f, 30, 50)]
    [InlineData(1f / 30f, 10, 10)]
    [InlineData(0.1f, 2, 0)]
    [InlineData(0.1f, 3, 1)]
    public void FixedStepsFollowTheAccumulator(float fixedStep, int frames, int expectedSteps)
    {
        _host.Clock.FixedDeltaTime = fixedStep;
        var counter = new GameObject("o").AddComponent<FixedCounter>();
        _host.Step(frames);
        Assert.Equal(expectedSteps, counter.Steps);
    }

    [Fact]
    public void FixedStepsPerFrameAreCappedAndTheBacklogDropped()
    {
        // About 33 steps of 1 ms fit into a frame, but the cap allows 4, so three frames give 12.
        _host.Clock.FixedDeltaTime = 0.001f;
        _host.Loop.MaxFixedStepsPerFrame = 4;
        var counter = new GameObject("o").AddComponent<FixedCounter>();
        _host.Step(3);
        Assert.Equal(12, counter.Steps);
        // Inside FixedUpdate, DeltaTime reads as the fixed step and not as the frame's time.
        Assert.Equal(0.001f, counter.LastDelta);
    }

    [Fact]
    public void ABrokenPassIsLoggedAndTheFrameGoesOn()
    {
        _host.Loop.AddLayoutPass(() => throw new InvalidOperationException("layout broke"));
        // Taken before the step so that the check counts one frame: the exception must not stop
        // the frame from being presented.
        var presentedBefore = _host.Platform.PresentedFrames;
        _host.Step();
        Assert.Equal(presentedBefore + 1, _host.Platform.PresentedFrames);
        Assert.Contains(_host.Logs, l => l.Contains("layout broke"));
    }

    [Fact]
    public void RunStopsAtTheFrameLimitAtQuitOrWhenTheWindowCloses()
    {
        _host.Loop.Run(maxFrames: 4);
        Assert.Equal(4, _host.Clock.FrameCount);

        var quitter = new GameObject("q").AddComponent<FixedCounter>();
        // The second Run has no frame limit and ends only through this quit. Two more frames after
        // the first four bring the count to 6.
        quitter.QuitAtUpdate = 2;
        _host.Loop.Run();
        Assert.Equal(6, _host.Clock.FrameCount);
        Assert.True(Application.IsQuitting);

        // A platform that wants to close from the outset must stop Run before its first frame, so
        // the count stays at 0.
        using var platform = new HeadlessPlatform { CloseRequested = true };
        var loop = new EngineLoop(platform, FrameClock.Stepped(0.1f));
        loop.Run();
        Assert.Equal(0, loop.Clock.FrameCount);
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        for (var i = 0; i < 50; i++)
        {
            var go = new GameObject($"o{i}");
            go.AddComponent<FixedCounter>();
            go.AddComponent<RoutineHost>().Run(Forever());
        }
        _host.Loop.AddLayoutPass(static () => { });
        // Warm-up frames let one-time work, such as Start calls and growing lists, happen before
        // the measurement.
        _host.Step(10);

        // The counter covers only the current thread, so the test relies on Step doing the frame's
        // work on the calling thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        _host.Step(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        static IEnumerator Forever()
        {
            // Yielding null creates no object, so resuming the 50 routines adds nothing to the
            // count.
            while (true)
                yield return null;
        }
    }

    [Fact]
    public void TheFirstLoopKeepsObjectsMadeBeforeItAndALaterLoopStartsEmpty()
    {
        // The host built for this test already has a loop. The reset clears that state, so the
        // next EngineLoop counts as the first and must adopt "early".
        ProcessState.ResetAll();
        var early = new GameObject("early");
        using var platform = new HeadlessPlatform();
        var first = new EngineLoop(platform, FrameClock.Stepped(0.1f));
        Assert.Same(early, GameObject.Find("early"));

        var second = new EngineLoop(platform, FrameClock.Stepped(0.1f));
        Assert.Same(second, EngineLoop.Current);
        Assert.NotSame(first, second);
        Assert.Null(GameObject.Find("early"));
    }

    [Fact]
    public void TargetFrameRateReachesThePlatform()
    {
        Application.TargetFrameRate = 30;
        Assert.Equal(30, _host.Platform.TargetFrameRate);
    }

    [Fact]
    public void EachHookReachesTheBehavioursThatOverrideItInTheOrderTheyWoke()
    {
        _host.Clock.FixedDeltaTime = TestHost.SecondsPerFrame;
        var go = new GameObject("o");
        go.AddComponent<Silent>();
        go.AddComponent(new UpdateOnly { Journal = _journal, Label = "a" });
        go.AddComponent<Silent>();
        go.AddComponent(new LateOnly { Journal = _journal, Label = "b" });
        go.AddComponent(new InheritsUpdate { Journal = _journal, Label = "c" });
        go.AddComponent(new HidesUpdate { Journal = _journal, Label = "d" });
        go.AddComponent(new HookRecorder { Journal = _journal, Label = "e", Quiet = ["Awake", "OnEnable", "Start"] });
        _host.Step();
        _journal.Clear();

        _host.Step();

        // Order follows the phases first and the order of adding within each phase. "c" is called
        // through the override it inherits, while the Silent components and "d", which only hides
        // Update, leave no entry.
        Assert.Equal(["e.FixedUpdate", "a.Update", "c.Update", "e.Update", "b.LateUpdate", "e.LateUpdate"], _journal);
    }

    [Fact]
    public void OnlyBehavioursWithAPerFrameHookAreWalkedEachFrame()
    {
        var world = _host.Loop.World;
        var go = new GameObject("o");
        var plain = go.AddComponent<Silent>();
        go.AddComponent(new UpdateOnly { Journal = _journal });
        var hiding = (HidesUpdate)go.AddComponent(new HidesUpdate { Journal = _journal });
        go.AddComponent(new LateOnly { Journal = _journal });
        // Only UpdateOnly and LateOnly override a per-frame hook; Silent and HidesUpdate are not
        // counted.
        Assert.Equal(2, world.FramedCount);

        EngineObject.Destroy(go.GetComponent<UpdateOnly>()!);
        EngineObject.Destroy(plain);
        // Destruction takes effect during this step, so the journal is cleared afterwards and the
        // next step shows only what remains.
        _host.Step();
        _journal.Clear();
        _host.Step();

        Assert.Equal(1, world.FramedCount);
        Assert.Equal(["r.LateUpdate"], _journal);
        Assert.Equal(FrameHooks.None, hiding.FrameHooks);
    }

    /// <summary>
    /// Counts fixed steps, keeps the delta seen in the latest one, and can ask the application to
    /// quit from a chosen Update.
    /// </summary>
    private sealed class FixedCounter : Behaviour
    {
        private int _updates;

        public int Steps { get; private set; }

        public float LastDelta { get; private set; }

        /// <summary>
        /// Updates are counted from 1, so the default of -1 matches none and the behaviour does not
        /// quit.
        /// </summary>
        public int QuitAtUpdate { get; set; } = -1;

        protected override void FixedUpdate()
        {
            Steps++;
            LastDelta = FrameClock.Current.DeltaTime;
        }

        protected override void Update()
        {
            if (++_updates == QuitAtUpdate)
                Application.Quit();
        }
    }

    private sealed class Silent : Behaviour
    {
    }

    private class UpdateOnly : Behaviour
    {
        public List<string> Journal { get; init; } = [];

        public string Label { get; init; } = "r";

        protected override void Update() => Journal.Add($"{Label}.Update");
    }

    /// <summary>
    /// Adds nothing of its own: it checks that an override found on a base class counts as the
    /// behaviour's own.
    /// </summary>
    private sealed class InheritsUpdate : UpdateOnly
    {
    }

    private sealed class LateOnly : Behaviour
    {
        public List<string> Journal { get; init; } = [];

        public string Label { get; init; } = "r";

        protected override void LateUpdate() => Journal.Add($"{Label}.LateUpdate");
    }

    /// <summary>Declares a method named Update that hides the hook instead of overriding it: the loop never calls it.</summary>
    private sealed class HidesUpdate : Behaviour
    {
        public List<string> Journal { get; init; } = [];

        public string Label { get; init; } = "r";

        public new void Update() => Journal.Add($"{Label}.Update");
    }
}
