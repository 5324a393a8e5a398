/*
 * Checks how things move in the 2D physics: rigid bodies driven by the host's fixed clock, and
 * CharacterController2D moved directly by calls to Move. The body tests set the clock's fixed step
 * first, then let StepUntil run frames until enough fixed time has passed. The controller tests
 * need no stepping, because Move changes the position and returns whether something was hit. The
 * last test loads the same component types from scene text.
 */
using System.Numerics;
using Corvane.Engine.Physics2D;
using Corvane.Engine.Testing;

namespace Corvane.Engine.Tests.Physics2D;

/// <summary>Rigid bodies on the fixed step, and the character controller's moves against colliders.</summary>
public sealed class BodyMovementTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Places the object before adding the component, so the component is already in position when
    /// it is added.
    /// </summary>
    private static T At<T>(string name, float x, float y = 0) where T : Component, new()
    {
        var holder = new GameObject(name);
        holder.Transform.Position = new Vector3(x, y, 0);
        return holder.AddComponent<T>();
    }

    [Fact]
    public void A_dynamic_body_falls_under_gravity_step_by_step()
    {
        _host.Clock.FixedDeltaTime = 0.1f;
        var body = At<Rigidbody2D>("ball", 0, 10);
        body.Velocity = new Vector2(1, 0);
        body.GravityScale = 2;
        Physics2DQuery.Gravity = new Vector2(0, -10);

        // The small allowance is for float error: three steps of 0.1f may add up to slightly less
        // than 0.3f, and waiting for the exact value could cost another step.
        _host.StepUntil(() => _host.Clock.FixedTime >= 0.3f - 0.0001f);

        // Three semi-implicit steps of 0.1 s: vy = -2, -4, -6; y = 10 - 0.2 - 0.4 - 0.6.
        var steps = (int)MathF.Round(_host.Clock.FixedTime / 0.1f);
        // Gravity of -10 times a scale of 2 gives -20 per second squared. The step count is taken
        // from the clock, so the sums still hold if the last frame goes past 0.3 s.
        Assert.Equal(-20f * 0.1f * steps, body.Velocity.Y, 0.001f);
        // The falls 0.2, 0.4, 0.6 and so on add up to 0.1 * n * (n + 1), which is 1.2 for three
        // steps and leaves the body at 8.8.
        Assert.Equal(10f - 0.1f * steps * (steps + 1), body.Transform.Position.Y, 0.001f);
        Assert.Equal(0.1f * steps, body.Transform.Position.X, 0.001f);
    }

    [Fact]
    public void A_kinematic_body_keeps_its_velocity_and_ignores_impulses()
    {
        _host.Clock.FixedDeltaTime = 0.1f;
        var body = At<Rigidbody2D>("platform", 0);
        body.IsKinematic = true;
        body.Velocity = new Vector2(0, 2);
        body.AddImpulse(new Vector2(100, 0));

        _host.StepUntil(() => _host.Clock.FixedTime >= 1f - 0.0001f);

        // An exact comparison: neither gravity nor the impulse along X may leave a trace, though
        // the body still moves by its velocity.
        Assert.Equal(new Vector2(0, 2), body.Velocity);
        Assert.Equal(2f * _host.Clock.FixedTime, body.Transform.Position.Y, 0.01f);
    }

    [Fact]
    public void An_impulse_changes_a_dynamic_body_by_its_mass_and_a_bad_mass_is_refused()
    {
        var body = At<Rigidbody2D>("ball", 0);
        body.Mass = 4;
        body.AddImpulse(new Vector2(8, 0));

        // The change is impulse over mass, 8 / 4 = 2, and it shows at once without a step.
        Assert.Equal(new Vector2(2, 0), body.Velocity);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = 0);
    }

    [Fact]
    public void A_move_stops_short_of_a_wall_and_says_so()
    {
        At<BoxCollider2D>("wall", 5).Size = new Vector2(1, 10);
        var walker = At<CharacterController2D>("walker", 0);

        // A clear path: the full distance is covered and the result is false.
        Assert.False(walker.Move(new Vector2(2, 0)));
        Assert.Equal(2f, walker.Transform.Position.X, 0.001f);

        Assert.True(walker.Move(new Vector2(10, 0)));
        Assert.True(walker.Collided);
        // The wall's face at 4.5, minus the radius and the skin.
        Assert.Equal(4.5f - 0.5f - 0.01f, walker.Transform.Position.X, 0.001f);
        // Pushing again from the resting place must report the wall and not creep into the skin
        // gap.
        Assert.True(walker.Move(new Vector2(1, 0)));
        Assert.Equal(4.5f - 0.5f - 0.01f, walker.Transform.Position.X, 0.001f);
    }

    [Fact]
    public void The_controllers_width_catches_a_corner_off_its_centre_line()
    {
        // A post whose top edge is below the centre line, but within the radius.
        At<BoxCollider2D>("post", 5, -0.8f).Size = new Vector2(1, 1);
        var walker = At<CharacterController2D>("walker", 0);

        Assert.True(walker.Move(new Vector2(10, 0)));
        // The post's top edge is at -0.8 + 0.5 = -0.3, so a plain ray along y = 0 would pass over
        // it and the walker would reach 10. A circle of radius 0.5 touches the corner (4.5, -0.3)
        // when its centre is 0.4 before it, near x = 4.1.
        Assert.True(walker.Transform.Position.X < 4.5f);
    }

    [Fact]
    public void Triggers_its_own_colliders_and_ones_it_stands_in_let_it_through()
    {
        At<BoxCollider2D>("zone", 3).IsTrigger = true;
        At<CircleCollider2D>("puddle", 0).Radius = 2;
        var walker = At<CharacterController2D>("walker", 0);
        walker.GameObject.AddComponent<CircleCollider2D>();

        // Three colliders could stop this move: the trigger in its path, the circle of radius 2
        // around its start, and the one on its own object. None may count as a hit.
        Assert.False(walker.Move(new Vector2(6, 0)));
        Assert.Equal(6f, walker.Transform.Position.X, 0.001f);
    }

    [Fact]
    public void Scene_files_give_shapes_and_bodies_their_settings()
    {
        _host.LoadScene("""
            { "objects": [ { "name": "Thing", "components": [
                { "type": "CapsuleCollider2D", "size": [1, 3], "direction": "Horizontal", "isTrigger": true, "offset": [1, 0] },
                { "type": "Rigidbody2D", "velocity": [1, 2], "gravityScale": 0.5, "isKinematic": true },
                { "type": "CharacterController2D", "radius": 0.25, "skinWidth": 0.05 } ] } ] }
            """);

        var thing = GameObject.Find("Thing")!;
        var capsule = thing.GetComponent<CapsuleCollider2D>()!;
        // Comparing tuples checks all the settings in one assertion. The values from the file must
        // also turn into the right types: number pairs into vectors, the direction name into its
        // enum value.
        Assert.Equal((new Vector2(1, 3), CapsuleDirection2D.Horizontal, true, new Vector2(1, 0)),
            (capsule.Size, capsule.Direction, capsule.IsTrigger, capsule.Offset));
        var body = thing.GetComponent<Rigidbody2D>()!;
        Assert.Equal((new Vector2(1, 2), 0.5f, true), (body.Velocity, body.GravityScale, body.IsKinematic));
        var controller = thing.GetComponent<CharacterController2D>()!;
        Assert.Equal((0.25f, 0.05f), (controller.Radius, controller.SkinWidth));
    }
}
