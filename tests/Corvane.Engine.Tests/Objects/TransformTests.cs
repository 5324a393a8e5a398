/*
 * Checks Transform: how local placement combines into world placement, how reparenting and sibling
 * order behave, and whether Euler angles survive a round trip. Many tests read a world value,
 * change something higher in the chain and read again, so a cached value that is not refreshed
 * makes them fail. Expected vectors are compared through Near because rotations leave small float
 * errors. Child and Names build and read back the sibling lists, and HookRecorder shows which
 * hooks a reparenting causes.
 */
using System.Numerics;
using Corvane.Engine.Testing;
using Corvane.Engine.Tests.Support;

namespace Corvane.Engine.Tests.Objects;

public sealed class TransformTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Compares by distance, so the error of all three axes together must stay below 0.0001; the
    /// message prints both vectors because Assert.True alone would not show them.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldPlacementComposesParentRotationScaleAndPosition()
    {
        var parent = new GameObject("p").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(1, 0, 0);

        // The order is scale, turn, then move: (1, 0, 0) doubles to (2, 0, 0), a quarter turn
        // about Z makes it (0, 2, 0), and the parent's position brings it to (10, 2, 0).
        Near(new Vector3(10, 2, 0), child.Position);
        Near(new Vector3(2, 2, 2), child.LossyScale);
        Near(new Vector3(1, 0, 0), child.InverseTransformPoint(child.TransformPoint(new Vector3(1, 0, 0))) - Vector3.Zero);

        parent.LocalPosition = new Vector3(0, 5, 0); // cached matrices of the child follow
        Near(new Vector3(0, 7, 0), child.Position);

        // The same point as the parent's origin, so the setter must work back through the parent
        // to a local position of zero.
        child.Position = new Vector3(0, 5, 0);
        Near(Vector3.Zero, child.LocalPosition);
    }

    [Fact]
    public void WorldRotationFollowsEveryTurnAboveButNotAMove()
    {
        var root = new GameObject("r").Transform;
        var middle = new GameObject("m").Transform;
        middle.SetParent(root, worldPositionStays: false);
        var leaf = new GameObject("l").Transform;
        leaf.SetParent(middle, worldPositionStays: false);
        leaf.LocalEulerAngles = new Vector3(0, 0, 10);
        // This read comes before the changes on purpose: it gives any cached rotation a value that
        // the later steps could leave stale.
        Near(new Vector3(0, 0, 10), EulerAngles.FromQuaternion(leaf.Rotation));

        // The leaf's rotation was read, then the chain above it moves and turns in several ways.
        middle.LocalPosition = new Vector3(3, 0, 0);
        Near(new Vector3(0, 0, 10), EulerAngles.FromQuaternion(leaf.Rotation));
        root.LocalEulerAngles = new Vector3(0, 0, 30);
        // All turns are about Z, so the angles simply add: 30 from the root, 0 from the middle, 10
        // from the leaf.
        Near(new Vector3(0, 0, 40), EulerAngles.FromQuaternion(leaf.Rotation));
        Near(Vector3.Transform(Vector3.UnitX, leaf.Rotation), leaf.Right);
        middle.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
        // The middle now adds a quarter turn: 30 + 90 + 10 = 130. Setting position and rotation in
        // one call must refresh the leaf just as the single setters do.
        Near(new Vector3(0, 0, 130), EulerAngles.FromQuaternion(leaf.Rotation));

        var other = new GameObject("o").Transform;
        other.LocalEulerAngles = new Vector3(0, 0, 5);
        middle.SetParent(other, worldPositionStays: false);
        // The middle keeps its local 90 degrees and swaps the root's 30 for the new parent's 5: 5
        // + 90 + 10 = 105.
        Near(new Vector3(0, 0, 105), EulerAngles.FromQuaternion(leaf.Rotation));
        // Nothing in this chain is scaled, so the matrix keeps the axis at unit length and it can
        // be compared with Right directly.
        Near(Vector3.TransformNormal(Vector3.UnitX, leaf.LocalToWorldMatrix), leaf.Right);
    }

    [Fact]
    public void SetParentKeepsWorldPlacementOnlyWhenAsked()
    {
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(5, 5, 0);
        parent.LocalScale = new Vector3(2, 2, 1);
        var staying = new GameObject("a").Transform;
        staying.Position = new Vector3(7, 5, 0);
        var moving = new GameObject("b").Transform;
        moving.Position = new Vector3(7, 5, 0);

        // The default keeps the world placement, so the local values are solved backwards: (7 - 5)
        // / 2 = 1 for X, and a scale of 1 / 2 = 0.5 on the two doubled axes.
        staying.SetParent(parent);
        moving.SetParent(parent, worldPositionStays: false);

        Near(new Vector3(7, 5, 0), staying.Position);
        Near(new Vector3(1, 0, 0), staying.LocalPosition);
        Near(new Vector3(0.5f, 0.5f, 1), staying.LocalScale);
        // The local position stays (7, 5) and is now read in the parent's space: 5 + 2 * 7 = 19
        // and 5 + 2 * 5 = 15.
        Near(new Vector3(19, 15, 0), moving.Position);
    }

    [Fact]
    public void SiblingIndexOrdersChildren()
    {
        var parent = new GameObject("p").Transform;
        var a = Child(parent, "a");
        var b = Child(parent, "b");
        var c = Child(parent, "c");

        c.SetAsFirstSibling();
        Assert.Equal(["c", "a", "b"], Names(parent));
        // The index is the place after the move: taking a out of c, a, b leaves c, b, and putting
        // it at 2 gives c, b, a.
        a.SiblingIndex = 2;
        Assert.Equal(["c", "b", "a"], Names(parent));
        c.SetAsLastSibling();
        Assert.Equal(["b", "a", "c"], Names(parent));
        Assert.Equal(1, a.SiblingIndex);
        Assert.Same(b, parent.GetChild(0));
        // Three children have the indexes 0 to 2, so 3 is the first one refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => parent.GetChild(3));
    }

    [Fact]
    public void ChildrenChangesAreReportedAndCyclesRefused()
    {
        var journal = new List<string>();
        var parent = new GameObject("p");
        parent.AddComponent(new HookRecorder { Journal = journal, Label = "p" });
        var child = Child(parent.Transform, "c");
        child.SetParent(null);
        // One report for linking the child and one for unlinking it. The recorder was added before
        // both, so neither is missed.
        Assert.Equal(["p.Awake", "p.OnEnable", "p.OnTransformChildrenChanged", "p.OnTransformChildrenChanged"], journal);

        child.SetParent(parent.Transform);
        // The child is already below the parent, so this link would close a loop.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child));
    }

    [Fact]
    public void ReparentingUnderAnInactiveParentDeactivates()
    {
        var journal = new List<string>();
        var inactive = new GameObject("inactive");
        inactive.SetActive(false);
        var go = new GameObject("o");
        go.AddComponent(new HookRecorder { Journal = journal });
        go.Transform.SetParent(inactive.Transform);
        Assert.False(go.ActiveInHierarchy);
        // The object's own flag is untouched; only the state that depends on its ancestors
        // changed.
        Assert.True(go.ActiveSelf);
        Assert.Equal(["r.Awake", "r.OnEnable", "r.OnDisable"], journal);
    }

    [Theory]
    [InlineData(0, 0, 90)]
    [InlineData(30, 45, 60)]
    [InlineData(10, 200, 300)]
    [InlineData(0, 0, 0)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var t = new GameObject("t").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        var back = t.LocalEulerAngles;
        var q1 = t.LocalRotation;
        var q2 = EulerAngles.ToQuaternion(back);
        // Angles may come back as a different triple for the same turn, so rotations are compared
        // instead. A quaternion and its negative mean the same rotation, hence the absolute value;
        // 1 is a perfect match.
        Assert.True(MathF.Abs(Quaternion.Dot(q1, q2)) > 0.9999f, $"{back} does not give back the rotation of ({x}, {y}, {z})");
        Assert.InRange(back.X, 0, 360);
    }

    /// <summary>
    /// Adds the child at the end of the parent's list, so the order of calls sets the starting
    /// sibling order.
    /// </summary>
    private static Transform Child(Transform parent, string name)
    {
        var child = new GameObject(name).Transform;
        child.SetParent(parent);
        return child;
    }

    private static string[] Names(Transform parent)
        => Enumerable.Range(0, parent.ChildCount).Select(i => parent.GetChild(i).GameObject.Name).ToArray();
}
