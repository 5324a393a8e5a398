using System.Numerics;

namespace Corvane.Engine.Physics2D;

/// <summary>
/// Moves its object as a circle of <see cref="Radius"/> that stops short of solid colliders (triggers and its own
/// object's colliders let it through). It finds them with a fan of rays across its width, so a collider thinner than
/// the gap between two rays, a fifth of the diameter, may slip between them. A collider it already overlaps does
/// not hold it back, so it can always walk out.
/// </summary>
[SceneComponent("CharacterController2D", typeof(Physics2DComponents), nameof(Physics2DComponents.ReadCharacterController))]
public sealed class CharacterController2D : Behaviour
{
    // Offsets across the width, as fractions of the radius.
    private static ReadOnlySpan<float> Fan => [-1f, -0.5f, 0f, 0.5f, 1f];
    private static readonly Func<Collider2D, bool> Solid = static c => !c.IsTrigger;

    public float Radius { get; set; } = 0.5f;

    /// <summary>The gap kept to a collider it stops at, so the next move does not start touching it.</summary>
    public float SkinWidth { get; set; } = 0.01f;

    /// <summary>Whether the last move was cut short.</summary>
    public bool Collided { get; private set; }

    /// <summary>Moves by <paramref name="motion"/> (world units), or as far as the colliders ahead allow; true when cut short.</summary>
    public bool Move(Vector2 motion)
    {
        Collided = false;
        var length = motion.Length();
        if (!(length > 0) || !float.IsFinite(length))
            return false;
        var unit = motion / length;
        var across = new Vector2(-unit.Y, unit.X);
        var position = Transform.Position;
        var centre = new Vector2(position.X, position.Y);
        var allowed = length;
        foreach (var k in Fan)
        {
            // The circle's front along this ray: a side ray starts at the rim's widest point.
            var front = Radius * MathF.Sqrt(1 - k * k);
            if (Physics2DQuery.Cast(centre + across * (k * Radius), unit, length + front + SkinWidth, Solid, startInside: false, ignore: GameObject, out var hit)
                && hit.Distance - front - SkinWidth < allowed)
            {
                allowed = MathF.Max(0, hit.Distance - front - SkinWidth);
                Collided = true;
            }
        }
        Transform.Position = position + new Vector3(unit * allowed, 0);
        return Collided;
    }
}
