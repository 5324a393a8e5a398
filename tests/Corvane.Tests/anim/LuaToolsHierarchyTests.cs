/*
 * Checks the LuaTools calls that walk, change and measure a transform hierarchy, both directly
 * from C# and through the script host. The constructor builds one tree for each test: root holds
 * first and middle, and middle holds leaf and peer. It also hands leaf to the scripts as a
 * transform and as a game object, because the ancestor calls take either. Two private probe
 * components record enable, disable and destroy callbacks, which the object's state alone would
 * not reveal.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Tests.Script;

namespace Corvane.Tests.Anim;

public sealed class LuaToolsHierarchyTests : IDisposable
{
    private readonly ScriptUi _ui = new();
    private readonly Transform _root;
    private readonly Transform _middle;
    private readonly Transform _leaf;

    public LuaToolsHierarchyTests()
    {
        // The order of parenting fixes the sibling indices the tests rely on: first is 0 and
        // middle 1 under root, leaf is 0 and peer 1 under middle.
        _root = new GameObject("root").Transform;
        new GameObject("first").Transform.SetParent(_root);
        _middle = new GameObject("middle").Transform;
        _middle.SetParent(_root);
        _leaf = new GameObject("leaf").Transform;
        _leaf.SetParent(_middle);
        new GameObject("peer").Transform.SetParent(_middle);
        _ui.SetGlobal("leaf", _leaf);
        _ui.SetGlobal("leafObject", _leaf.GameObject);
    }

    public void Dispose() => _ui.Dispose();

    [Theory]
    [InlineData(-1, "leaf")]
    [InlineData(0, "leaf")]
    [InlineData(1, "middle")]
    [InlineData(2, "root")]
    [InlineData(3, null)]
    [InlineData(10, null)]
    public void An_ancestor_is_found_by_its_grade_and_none_above_the_root(int grade, string? expected)
    {
        // A grade past the root gives null without logging, so the count is taken before the calls
        // and compared after them.
        var logged = _ui.Logs.Count;
        var byTransform = LuaTools.GetAncestor(_leaf, grade);
        var byObject = LuaTools.GetAncestor(_leaf.GameObject, grade);

        Assert.Equal(expected, byTransform?.GameObject.Name);
        Assert.Same(byTransform, byObject);
        Assert.Equal(logged, _ui.Logs.Count);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, -2)]
    [InlineData(3, -1)]
    public void The_ancestor_sibling_index_is_minus_1_beyond_the_root(int grade, int expected)
    {
        // -2 stands for the root's own index among the scene's roots.
        expected = expected == -2 ? _root.SiblingIndex : expected;
        // From leaf, grade 0 gives leaf's own index 0, grade 1 gives middle's index 1, and grade 3
        // passes the root and gives -1.
        Assert.Equal(expected, LuaTools.GetAncestorSiblingIndex(_leaf, grade));
        Assert.Equal(expected, LuaTools.GetAncestorSiblingIndex(_leaf.GameObject, grade));
    }

    [Fact]
    public void Scripts_reach_both_ancestor_forms_and_peers()
    {
        Assert.Equal("middle", _ui.Eval("LuaTools.GetAncestor(leaf, 1).GameObject.Name"));
        Assert.Equal("root", _ui.Eval("LuaTools.GetAncestor(leafObject, 2).GameObject.Name"));
        // Script numbers come back as doubles, so the expected index is written 1d; an int 1 would
        // not compare equal to the boxed result.
        Assert.Equal(1d, _ui.Eval("LuaTools.GetAncestorSiblingIndex(leafObject, 1)"));
        Assert.Equal("peer", _ui.Eval("LuaTools.GetPeer(leaf, 'peer').GameObject.Name"));
        Assert.Null(_ui.Eval("LuaTools.GetPeer(leaf, 'absent')"));
        // The object named first is a child of root, not a sibling, and root has no parent whose
        // children could be searched.
        Assert.Null(LuaTools.GetPeer(_root, "first"));
    }

    [Fact]
    public void Setting_the_current_active_state_changes_nothing()
    {
        // Attaching the probe to an active object accounts for the single enable; the repeated
        // true and the second false must add nothing to the counts.
        var probe = _leaf.GameObject.AddComponent<EnableProbe>();

        LuaTools.SetActive(_leaf.GameObject, true);
        LuaTools.SetActive(_leaf.GameObject, false);
        LuaTools.SetActive(_leaf.GameObject, false);

        Assert.Equal(1, probe.Enables);
        Assert.Equal(1, probe.Disables);
        Assert.False(_leaf.GameObject.ActiveSelf);
    }

    [Fact]
    public void Children_are_destroyed_last_first_and_layers_reach_inactive_descendants()
    {
        // Leaf is inactive while the layer changes, which proves that the walk does not skip
        // inactive objects. It is active again before its destroy probe is attached.
        _leaf.GameObject.SetActive(false);

        LuaTools.ChangeLayer(_root.GameObject, 5);
        Assert.All(new[] { _root, _middle, _leaf }, t => Assert.Equal(5, t.GameObject.Layer));
        _leaf.GameObject.SetActive(true);
        var order = new List<string>();
        foreach (var child in new[] { _middle.GetChild(0), _middle.GetChild(1) })
            child.GameObject.AddComponent<DestroyProbe>().Destroyed = order.Add;
        // Peer has index 1 and leaf index 0, so going from last to first reports peer before leaf.
        // The results are read after a frame has been stepped.
        LuaTools.DestroyChild(_middle);
        _ui.Step();

        Assert.Equal(["peer", "leaf"], order);
        Assert.Equal(0, _middle.ChildCount);
    }

    [Fact]
    public void Numbers_in_and_out_move_scale_and_convert_points()
    {
        _ui.SetGlobal("root", _root);
        // Root sits at (10, 20) with scale 2 and middle adds no offset, so leaf at world (12, 24)
        // has the local position ((12 - 10) / 2, (24 - 20) / 2) = (1, 2). The point (1, 1) in
        // root's space becomes (10 + 2, 20 + 2) = (12, 22), and the inverse call leads back.
        _ui.Run("""
            LuaTools.SetLocalPosition(root, 10, 20, 0)
            LuaTools.SetLocalScale(root, 2, 2, 1)
            LuaTools.SetPosition(leaf, 12, 24, 0)
            lx, ly, lz = LuaTools.GetLocalPosition(leaf)
            wx, wy, wz = LuaTools.GetPosition(leaf)
            sx, sy, sz = LuaTools.GetLocalScale(root)
            tx, ty, tz = LuaTools.TransformPoint(root, 1, 1, 0)
            ix, iy, iz = LuaTools.InverseTransformPoint(root, 12, 22, 0)
            """);

        Assert.Equal(new Vector3(1, 2, 0), _leaf.LocalPosition);
        Assert.Equal(new Vector3(1, 2, 0), Read("lx", "ly", "lz"));
        Assert.Equal(new Vector3(12, 24, 0), Read("wx", "wy", "wz"));
        Assert.Equal(new Vector3(2, 2, 1), Read("sx", "sy", "sz"));
        Assert.Equal(new Vector3(12, 22, 0), Read("tx", "ty", "tz"));
        Assert.Equal(new Vector3(1, 1, 0), Read("ix", "iy", "iz"));
    }

    [Fact]
    public void Parenting_and_the_position_and_scale_pairs_set_both_values()
    {
        var other = new GameObject("other").Transform;
        other.LocalPosition = new Vector3(100, 0, 0);

        // The two vectors are local values under the new parent: leaf ends at (1, 2, 3) there, not
        // in the world.
        LuaTools.SetParent(_leaf, other, new Vector3(1, 2, 3), new Vector3(2, 2, 2));
        Assert.Same(other, _leaf.Parent);
        Assert.Equal(new Vector3(1, 2, 3), _leaf.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), _leaf.LocalScale);
        // This position is in world space; with the parent at x = 100, 105 leaves a local x of 5.
        LuaTools.SetWorldPosAndScale(_leaf, new Vector3(105, 0, 0), Vector3.One);
        Assert.Equal(new Vector3(5, 0, 0), _leaf.LocalPosition);
        LuaTools.SetLocalPosAndScale(_leaf, new Vector3(7, 0, 0), new Vector3(3, 3, 3));

        Assert.Equal(new Vector3(7, 0, 0), _leaf.LocalPosition);
        Assert.Equal(new Vector3(3, 3, 3), _leaf.LocalScale);
    }

    /// <summary>
    /// Reads three script globals as a vector. The boxed value is a double and must be unboxed as
    /// one before it is narrowed; a direct cast to float would throw.
    /// </summary>
    private Vector3 Read(string x, string y, string z)
        => new((float)(double)_ui.Eval(x)!, (float)(double)_ui.Eval(y)!, (float)(double)_ui.Eval(z)!);

    /// <summary>
    /// Counts callbacks, so a redundant activation that fired one again would show up as a 2.
    /// </summary>
    [NotSceneComponent("test probe")]
    private sealed class EnableProbe : Behaviour
    {
        public int Enables { get; private set; }

        public int Disables { get; private set; }

        protected override void OnEnable() => Enables++;

        protected override void OnDisable() => Disables++;
    }

    /// <summary>
    /// Passes its object's name on when destroyed, so several probes sharing one list record the
    /// order of destruction.
    /// </summary>
    [NotSceneComponent("test probe")]
    private sealed class DestroyProbe : Behaviour
    {
        public Action<string>? Destroyed { get; set; }

        protected override void OnDestroy() => Destroyed?.Invoke(GameObject.Name);
    }
}
