/*
 * Checks SceneTracker, which copies its target's x and y to its own object and sets z to 0, once
 * when the target is set and again every frame. Tracker creates the object at a given start, and
 * the tests then move, replace or destroy the target and step the host. A null or destroyed
 * argument leaves the current target in force, and without a live target the object is not moved.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Testing;
using Corvane.Tests.Script;

namespace Corvane.Tests.UI.Effects;

public sealed class SceneTrackerTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Moves its object by a fixed step every frame, as game logic moving a unit would.</summary>
    private sealed class Mover : Behaviour
    {
        public Vector3 Step { get; set; }

        protected override void Update() => Transform.Position += Step;
    }

    private static SceneTracker Tracker(Vector3 start)
    {
        var go = new GameObject("hpBar");
        go.Transform.Position = start;
        return go.AddComponent<SceneTracker>();
    }

    [Fact]
    public void Setting_a_target_moves_there_at_once_at_z_zero()
    {
        var tracker = Tracker(new Vector3(0, 0, 4));
        var target = new GameObject("unit").Transform;
        target.Position = new Vector3(3, -2, 9);

        tracker.SetTarget(target);

        // Neither the tracker's starting z of 4 nor the target's 9 survives; no frame has run yet,
        // so SetTarget itself did the move.
        Assert.Equal(new Vector3(3, -2, 0), tracker.Transform.Position);
    }

    [Fact]
    public void A_moving_target_is_followed_in_the_same_frame_in_x_and_y_only()
    {
        var tracker = Tracker(Vector3.Zero);
        var unit = new GameObject("unit");
        unit.Transform.Position = new Vector3(0, 0, 5);
        unit.AddComponent<Mover>().Step = new Vector3(1, 2, 3);
        tracker.SetTarget(unit.Transform);

        for (var frame = 1; frame <= 3; frame++)
        {
            _host.Step();
            // The unit moves in Update, and equality in the same frame means that the tracker
            // reads it afterwards; one frame of lag would give (1, 2, 0) in frame 2 instead of (2,
            // 4, 0). The unit's z grows by 3 a frame without any effect.
            Assert.Equal(new Vector3(frame, 2 * frame, 0), tracker.Transform.Position);
        }
    }

    [Fact]
    public void A_null_or_destroyed_target_is_ignored_and_the_previous_one_kept()
    {
        var tracker = Tracker(Vector3.Zero);
        var first = new GameObject("first").Transform;
        first.Position = new Vector3(1, 1, 0);
        tracker.SetTarget(first);
        var gone = new GameObject("gone").Transform;
        // Destroyed at once, so the variable still holds a reference but the object behind it is
        // gone when it is passed in.
        GameObject.DestroyImmediate(gone.GameObject);

        tracker.SetTarget(null);
        tracker.SetTarget(gone);
        // Moved only after both ignored calls, so that following it here proves that it is still
        // the target.
        first.Position = new Vector3(6, 7, 0);
        _host.Step();

        Assert.Equal(new Vector3(6, 7, 0), tracker.Transform.Position);
    }

    [Fact]
    public void Without_a_target_or_once_it_is_destroyed_the_object_stays_put()
    {
        var tracker = Tracker(new Vector3(2, 2, 2));
        _host.Step();
        // With no target even z stays at 2; flattening to 0 is part of following.
        Assert.Equal(new Vector3(2, 2, 2), tracker.Transform.Position);

        var target = new GameObject("unit").Transform;
        tracker.SetTarget(target);
        GameObject.Destroy(target.GameObject);
        _host.Step(2);

        // Setting the target moved the tracker to the new unit's position at the origin, and it
        // stays there once the unit is gone rather than returning to its start at (2, 2, 2).
        Assert.Equal(Vector3.Zero, tracker.Transform.Position);
    }

    [Fact]
    public void Scripts_set_the_target()
    {
        using var ui = new ScriptUi();
        var tracker = Tracker(Vector3.Zero);
        var target = new GameObject("unit").Transform;
        target.Position = new Vector3(-4, 5, 1);
        ui.SetGlobal("tracker", tracker);
        ui.SetGlobal("unit", target);

        ui.Run("tracker:SetTarget(unit)");

        // No frame is stepped after the script runs, so the immediate move also works through the
        // script call.
        Assert.Equal(new Vector3(-4, 5, 0), tracker.Transform.Position);
    }
}
