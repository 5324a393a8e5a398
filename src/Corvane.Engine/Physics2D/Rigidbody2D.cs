using System.Numerics;

namespace Corvane.Engine.Physics2D;

/// <summary>
/// Moves its object by its velocity every fixed step; a dynamic body's velocity also takes the world's gravity
/// times <see cref="GravityScale"/> first. A kinematic body moves only as its velocity says. Bodies do not collide.
/// </summary>
[SceneComponent("Rigidbody2D", typeof(Physics2DComponents), nameof(Physics2DComponents.ReadRigidbody))]
public sealed class Rigidbody2D : Behaviour
{
    private float _mass = 1f;

    public Vector2 Velocity { get; set; }

    public float GravityScale { get; set; } = 1f;

    public bool IsKinematic { get; set; }

    /// <summary>Positive; what an impulse is divided by.</summary>
    public float Mass
    {
        get => _mass;
        set => _mass = value > 0 && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "a body's mass must be a positive number");
    }

    /// <summary>Changes the velocity at once by <paramref name="impulse"/> over the mass; a kinematic body ignores it.</summary>
    public void AddImpulse(Vector2 impulse)
    {
        if (!IsKinematic)
            Velocity += impulse / _mass;
    }

    protected override void FixedUpdate()
    {
        var step = FrameClock.Current.FixedDeltaTime;
        if (!IsKinematic)
            Velocity += Physics2DQuery.Gravity * (GravityScale * step);
        var position = Transform.Position;
        Transform.Position = position + new Vector3(Velocity * step, 0);
    }
}
