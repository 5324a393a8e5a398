/*
 * Checks SceneFixer, which holds its object at a fixed world point, the origin by default, while
 * its parent moves. The parent drifts in Update, so a position checked after a step shows that the
 * fixer corrected it within that same frame.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Testing;

namespace Corvane.Tests.UI.Effects;

public sealed class SceneFixerTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A fixer on a child of a parent that drifts every frame.</summary>
    private static SceneFixer FixerUnderDriftingParent()
    {
        var parent = new GameObject("camera");
        parent.AddComponent<Drift>();
        var child = new GameObject("marker");
        child.Transform.SetParent(parent.Transform);
        // Starts away from the origin, so that reaching it must be the fixer's doing.
        child.Transform.LocalPosition = new Vector3(1, 1, 1);
        return child.AddComponent<SceneFixer>();
    }

    private sealed class Drift : Behaviour
    {
        protected override void Update() => Transform.Position += new Vector3(0.5f, -0.25f, 1f);
    }

    [Fact]
    public void Without_a_point_the_object_is_held_at_the_world_origin()
    {
        var fixer = FixerUnderDriftingParent();

        for (var frame = 0; frame < 3; frame++)
        {
            _host.Step();
            // The world position is worked out through the moving parent, so a small float error
            // is allowed.
            Assert.True(Vector3.Distance(Vector3.Zero, fixer.Transform.Position) < 0.001f);
        }
    }

    [Fact]
    public void A_point_is_taken_without_its_z_and_applied_at_once_and_every_frame()
    {
        var fixer = FixerUnderDriftingParent();

        fixer.SetPoint(new Vector3(3, 4, 5));
        // Checked before any step: SetPoint itself moves the object, and z 5 becomes 0.
        Assert.Equal(new Vector3(3, 4, 0), fixer.Transform.Position);

        _host.Step(3);
        Assert.True(Vector3.Distance(new Vector3(3, 4, 0), fixer.Transform.Position) < 0.001f);
    }
}
