/*
 * Pins down the life of a behaviour: when each hook runs, what being inactive or disabled holds
 * back, and how destruction proceeds. HookRecorder components write "label.hook" entries to a
 * journal, and the tests compare it with the expected sequence after stepping the host or changing
 * the objects. Hooks named in Quiet stay out of the journal, which keeps the expected lists short.
 * SiblingDestructionTests looks at the teardown of two components on one object.
 */
using Corvane.Engine.Testing;
using Corvane.Engine.Tests.Support;

namespace Corvane.Engine.Tests.Objects;

public sealed class BehaviourTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly List<string> _journal = [];

    public void Dispose() => _host.Dispose();

    private HookRecorder Add(GameObject target, string label, params string[] quiet)
    {
        // Journal, label and quiet list are set before attaching, because AddComponent runs Awake
        // and OnEnable at once on an active object.
        var recorder = new HookRecorder { Journal = _journal, Label = label, Quiet = [.. quiet] };
        target.AddComponent(recorder);
        return recorder;
    }

    /// <summary>
    /// Each script name spells out the steps taken by the switch in the test below. In the last
    /// case the object is destroyed before the frame, yet still gets a full frame of hooks, Start
    /// included, before OnDisable and OnDestroy.
    /// </summary>
    public static TheoryData<string, string[]> LifecycleCases => new()
    {
        { "add", ["r.Awake", "r.OnEnable"] },
        { "add+frame", ["r.Awake", "r.OnEnable", "r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate"] },
        { "add+frame+deactivate", ["r.Awake", "r.OnEnable", "r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate", "r.OnDisable"] },
        { "add+disable+enable", ["r.Awake", "r.OnEnable", "r.OnDisable", "r.OnEnable"] },
        { "add+destroyImmediate", ["r.Awake", "r.OnEnable", "r.OnDisable", "r.OnDestroy"] },
        { "add+destroyObjectThenFrame", ["r.Awake", "r.OnEnable", "r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate", "r.OnDisable", "r.OnDestroy"] },
    };

    [Theory]
    [MemberData(nameof(LifecycleCases))]
    public void HooksRunInLifecycleOrder(string script, string[] expected)
    {
        var go = new GameObject("subject");
        var recorder = Add(go, "r");
        _host.Clock.FixedDeltaTime = TestHost.SecondsPerFrame; // exactly one fixed step per frame
        // "add" matches no case on purpose: attaching the recorder above is its whole script.
        switch (script)
        {
            case "add+frame":
                _host.Step();
                break;
            case "add+frame+deactivate":
                _host.Step();
                go.SetActive(false);
                break;
            case "add+disable+enable":
                recorder.Enabled = false;
                recorder.Enabled = true;
                break;
            case "add+destroyImmediate":
                EngineObject.DestroyImmediate(recorder);
                break;
            case "add+destroyObjectThenFrame":
                EngineObject.Destroy(go);
                _host.Step();
                break;
        }
        Assert.Equal(expected, _journal);
    }

    [Fact]
    public void InactiveObjectWakesOnlyWhenFirstActiveInHierarchy()
    {
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child");
        // The child is active itself, but its inactive parent keeps it inactive in the hierarchy,
        // so even Awake waits.
        child.Transform.SetParent(parent.Transform);
        var recorder = Add(child, "c");

        _host.Step(2);
        Assert.Empty(_journal);
        Assert.False(recorder.IsActiveAndEnabled);

        parent.SetActive(true);
        Assert.Equal(["c.Awake", "c.OnEnable"], _journal);

        // Awake runs once in a component's life: a second activation repeats only OnEnable.
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(["c.Awake", "c.OnEnable", "c.OnDisable", "c.OnEnable"], _journal);
    }

    [Fact]
    public void DisabledBehaviourWakesButNeitherEnablesNorStarts()
    {
        var go = new GameObject("o");
        go.SetActive(false);
        var recorder = Add(go, "r");
        // Disabled while the object is still inactive, so the later activation finds a behaviour
        // that may wake but not enable.
        recorder.Enabled = false;
        go.SetActive(true);
        _host.Step(2);
        Assert.Equal(["r.Awake"], _journal);

        recorder.Enabled = true;
        _host.Step();
        // The filter also drops FixedUpdate and LateUpdate, since both names end in "Update". Only
        // the one-time and enabling hooks are compared.
        Assert.Equal(["r.Awake", "r.OnEnable", "r.Start"], _journal.Where(e => !e.EndsWith("Update")));
    }

    [Fact]
    public void ComponentAddedDuringUpdateStartsBeforeItsFirstUpdateNextFrame()
    {
        var go = new GameObject("o");
        var spawner = Add(go, "a", "FixedUpdate", "LateUpdate");
        spawner.OnHook = (_, hook) =>
        {
            // The type check keeps the spawner from adding another component in the second frame.
            // SecondRecorder is a type of its own so that GetComponent does not find the spawner
            // instead.
            if (hook == "Update" && go.GetComponent<SecondRecorder>() is null)
                go.AddComponent(new SecondRecorder { Journal = _journal, Label = "b", Quiet = ["FixedUpdate", "LateUpdate"] });
        };
        _host.Step(2);
        // Awake and OnEnable of "b" run inside the AddComponent call in frame one. Its Start waits
        // for frame two, where it comes even before a.Update.
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "b.Awake", "b.OnEnable", "b.Start", "a.Update", "b.Update"], _journal);
    }

    [Fact]
    public void ExceptionInOneHookIsLoggedAndOthersStillRun()
    {
        var go = new GameObject("o");
        var broken = Add(go, "broken", "FixedUpdate", "LateUpdate");
        broken.OnHook = (_, hook) =>
        {
            if (hook == "Update")
                throw new InvalidOperationException("boom in update");
        };
        Add(go, "fine", "FixedUpdate", "LateUpdate");
        _host.Step(2);

        Assert.Equal(2, _journal.Count(e => e == "fine.Update"));
        // Two errors in two frames show that a behaviour which throws is not switched off: its
        // Update is called again in the next frame.
        Assert.Equal(2, _host.LogEntries.Count(e => e.Level == LogLevel.Error && e.Text.Contains("boom in update")));
    }

    [Fact]
    public void ApplicationEventsReachEveryLiveBehaviour()
    {
        var go = new GameObject("o");
        Add(go, "a");
        var disabled = Add(go, "b");
        // A disabled behaviour gets no updates, but it must still hear about pause and quit.
        disabled.Enabled = false;
        _journal.Clear();

        _host.Loop.SendApplicationPause(true);
        Application.Quit();
        _host.Step();

        Assert.Equal(["a.OnApplicationPause(True)", "b.OnApplicationPause(True)", "a.OnApplicationQuit", "b.OnApplicationQuit"],
            _journal.Where(e => e.Contains("Application")));
        Assert.True(Application.IsQuitting);
    }

    [Fact]
    public void PlainDataComponentsAttachWithoutHooks()
    {
        var go = new GameObject("o");
        var data = go.AddComponent<DataComponent>();
        data.Value = 7;
        Assert.Same(data, go.GetComponent<DataComponent>());
        Assert.Same(go, data.GameObject);
        EngineObject.DestroyImmediate(data);
        // The C# reference outlives the component, so the test can still ask it whether it is
        // alive.
        Assert.False(data.IsAlive);
        Assert.Null(go.GetComponent<DataComponent>());
    }

    private sealed class SecondRecorder : HookRecorder;

    private sealed class DataComponent : Component
    {
        public int Value { get; set; }
    }
}

public sealed class SiblingDestructionTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Siblings_are_disabled_in_order_and_destroyed_newest_first_while_older_ones_still_live()
    {
        var journal = new List<string>();
        var go = new GameObject("root");
        // Everything but OnDisable and OnDestroy is quiet, so the journal holds the teardown
        // alone.
        var first = new HookRecorder { Journal = journal, Label = "first", Quiet = ["Awake", "OnEnable", "Start", "Update", "LateUpdate", "FixedUpdate"] };
        var second = new HookRecorder { Journal = journal, Label = "second", Quiet = ["Awake", "OnEnable", "Start", "Update", "LateUpdate", "FixedUpdate"] };
        go.AddComponent(first);
        go.AddComponent(second);
        var firstAliveDuringSecondsDestroy = false;
        second.OnHook = (_, hook) =>
        {
            // Sampled inside the second component's OnDestroy, because after DestroyImmediate
            // returns both are gone and the order could no longer be seen.
            if (hook == "OnDestroy") firstAliveDuringSecondsDestroy = first.IsAlive;
        };

        EngineObject.DestroyImmediate(go);

        // Disabling goes through all siblings, oldest first, before any is destroyed; destroying
        // then runs backwards, so a newer component can still use an older one while it cleans up.
        Assert.Equal(["first.OnDisable", "second.OnDisable", "second.OnDestroy", "first.OnDestroy"], journal);
        Assert.True(firstAliveDuringSecondsDestroy);
    }
}
