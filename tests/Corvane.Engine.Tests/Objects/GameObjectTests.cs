/*
 * Checks the life cycle of game objects: deferred and immediate destruction, use after
 * destruction, tags and layers, and component searches. The destruction tests add HookRecorder
 * components that write to the shared _journal, then compare the list exactly, so both the hooks
 * and their order count. A test clears the journal after its setup when only later hooks matter.
 * ActionBehaviour lets a test run its own code inside a frame's Update.
 */
using Corvane.Engine.Testing;
using Corvane.Engine.Tests.Support;

namespace Corvane.Engine.Tests.Objects;

public sealed class GameObjectTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly List<string> _journal = [];

    public void Dispose() => _host.Dispose();

    [Fact]
    public void DestroyWaitsForTheEndOfTheFrame()
    {
        var go = new GameObject("doomed");
        // The names in Quiet are left out of the journal, so the exact list below does not depend
        // on which frame hooks run before the object dies.
        var recorder = go.AddComponent(new HookRecorder { Journal = _journal, Quiet = ["Start", "FixedUpdate", "Update", "LateUpdate"] });
        var destroyer = new GameObject("destroyer").AddComponent<ActionBehaviour>();
        var aliveAfterCall = false;
        destroyer.OnUpdate = () =>
        {
            EngineObject.Destroy(go);
            // Read inside the same Update, right after Destroy, to catch the moment when the
            // object is marked but must still be alive.
            aliveAfterCall = go.IsAlive;
            // Makes the action run once; a later frame would not ask for the destruction again.
            destroyer.OnUpdate = null;
        };

        _host.Step();

        Assert.True(aliveAfterCall);
        Assert.False(go.IsAlive);
        Assert.False(recorder.IsAlive);
        // The object is disabled before it is destroyed, and each hook arrives once.
        Assert.Equal(["r.Awake", "r.OnEnable", "r.OnDisable", "r.OnDestroy"], _journal);
        Assert.Null(GameObject.Find("doomed"));
    }

    [Fact]
    public void DestroyingAParentDestroysItsChildrenDisablingAllBeforeDestroyingAny()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        parent.AddComponent(new HookRecorder { Journal = _journal, Label = "p" });
        child.AddComponent(new HookRecorder { Journal = _journal, Label = "c" });
        // Drops the Awake and OnEnable of both recorders. The child was linked before either
        // recorder was added, so no children change was recorded.
        _journal.Clear();

        EngineObject.DestroyImmediate(parent);

        Assert.False(child.IsAlive);
        // Two passes, each with the parent first. With one pass per object, p.OnDestroy would come
        // before c.OnDisable, and a child could be disabled after its parent was already gone.
        Assert.Equal(["p.OnDisable", "c.OnDisable", "p.OnDestroy", "c.OnDestroy"], _journal);
    }

    [Fact]
    public void DestroyingAChildUnlinksItAndTellsTheParent()
    {
        var parent = new GameObject("parent");
        parent.AddComponent(new HookRecorder { Journal = _journal, Label = "p" });
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        // The link made above has already reported one children change; clearing it leaves only
        // the report caused by the destruction.
        _journal.Clear();

        EngineObject.DestroyImmediate(child);

        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.Equal(["p.OnTransformChildrenChanged"], _journal);
    }

    [Fact]
    public void UsingADestroyedObjectFailsWithItsName()
    {
        var go = new GameObject("gone");
        var behaviour = go.AddComponent<ActionBehaviour>();
        EngineObject.DestroyImmediate(go);

        // The name must still be readable after destruction, since the message quotes it.
        var error = Assert.Throws<DestroyedObjectException>(() => go.GetComponent<ActionBehaviour>());
        Assert.Contains("'gone'", error.Message);
        Assert.Throws<DestroyedObjectException>(() => go.AddComponent<ActionBehaviour>());
        Assert.Throws<DestroyedObjectException>(() => go.SetActive(true));
        // A component dies with its object, so even reading its GameObject property throws.
        Assert.Throws<DestroyedObjectException>(() => behaviour.GameObject);
        Assert.True(EngineObject.IsNullOrDead(go));
        EngineObject.Destroy(go); // destroying twice is harmless
    }

    [Fact]
    public void TransformCannotBeDestroyedAlone()
    {
        var go = new GameObject("o");
        Assert.Throws<InvalidOperationException>(() => EngineObject.DestroyImmediate(go.Transform));
        // The refusal must leave the object as it was, not half destroyed.
        Assert.True(go.IsAlive);
    }

    [Fact]
    public void TagsMustBeRegisteredAndLayersHaveFixedBuiltIns()
    {
        var go = new GameObject("o");
        // This has to come before the Register call below, which makes the same assignment
        // succeed.
        var error = Assert.Throws<ArgumentException>(() => go.Tag = "Windows");
        Assert.Contains("'Windows' is not registered", error.Message);

        TagRegistry.Register("Windows");
        go.Tag = "Windows";
        Assert.True(go.CompareTag("Windows"));

        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(5, LayerMask.NameToLayer("UI"));
        Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
        // Each layer sets the bit of its index: 1 for layer 0 plus 32 for layer 5 gives 33.
        Assert.Equal((1 << 0) | (1 << 5), LayerMask.GetMask("Default", "UI"));
        // A 32-bit mask has bits 0 to 31, so 32 is the first layer number without a bit.
        Assert.Throws<ArgumentOutOfRangeException>(() => go.Layer = 32);
    }

    [Fact]
    public void ComponentQueriesSearchChildrenAndParents()
    {
        var root = new GameObject("root");
        var inactive = new GameObject("inactive");
        inactive.Transform.SetParent(root.Transform);
        inactive.SetActive(false);
        var hidden = inactive.AddComponent<ActionBehaviour>();
        var leaf = new GameObject("leaf");
        leaf.Transform.SetParent(root.Transform);
        var visible = leaf.AddComponent<ActionBehaviour>();

        // The inactive child comes first in sibling order, so getting the second one shows that
        // inactive objects are skipped, not just that a match was found.
        Assert.Same(visible, root.GetComponentInChildren<ActionBehaviour>());
        Assert.Same(hidden, root.GetComponentInChildren<ActionBehaviour>(includeInactive: true));
        // The upward search starts at the object itself, so the leaf's own Transform is found
        // before the root's.
        Assert.Same(leaf.Transform, leaf.GetComponentInParent<Transform>());

        var all = new List<Behaviour>();
        root.GetComponentsInChildren(all, includeInactive: true);
        Assert.Equal([hidden, visible], all);
        // The list still holds two entries from the search above; ending with one shows that the
        // call replaces the contents instead of adding to them.
        leaf.GetComponents(all);
        Assert.Equal([visible], all);
    }

    private sealed class ActionBehaviour : Behaviour
    {
        public Action? OnUpdate { get; set; }

        /// <summary>
        /// With no action set the update does nothing. The property is read once, so an action may
        /// set OnUpdate to null while it runs.
        /// </summary>
        protected override void Update() => OnUpdate?.Invoke();
    }
}
