using System.Numerics;

namespace Corvane.Engine.Physics2D;

/// <summary>
/// A shape in its object's XY plane. The shape is in the object's local space, shifted by <see cref="Offset"/>,
/// so it moves, turns and scales with the object; queries work in that local space, where a ray's fraction
/// along its length is the same as in the world. A collider that is not active and enabled is not there.
/// </summary>
[NotSceneComponent("the base of the 2D colliders, never placed on its own")]
public abstract class Collider2D : Behaviour
{
    public Vector2 Offset { get; set; }

    /// <summary>A trigger is found by queries but does not stop a character controller.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Whether <paramref name="worldPoint"/>, seen along the object's own Z axis, falls inside the shape.</summary>
    public bool OverlapPoint(Vector2 worldPoint) => IsActiveAndEnabled && ContainsLocal(ToShape(worldPoint));

    /// <summary>Whether the shape holds a point of its own space (offset already taken off).</summary>
    internal abstract bool ContainsLocal(Vector2 point);

    /// <summary>
    /// The first crossing of the segment <paramref name="from"/> to <paramref name="to"/> (shape space) with the
    /// outline: its fraction along the segment and the outline's outward normal there.
    /// </summary>
    internal abstract bool CrossLocal(Vector2 from, Vector2 to, out float fraction, out Vector2 normal);

    /// <summary>A world point in the shape's own space.</summary>
    internal Vector2 ToShape(Vector2 worldPoint)
    {
        var local = Transform.InverseTransformPoint(new Vector3(worldPoint, Transform.Position.Z));
        return new Vector2(local.X, local.Y) - Offset;
    }

    /// <summary>A direction of the shape's space in the world, unit length.</summary>
    internal Vector2 ToWorldDirection(Vector2 shapeDirection)
    {
        var world = Transform.TransformDirection(new Vector3(shapeDirection, 0));
        var flat = new Vector2(world.X, world.Y);
        return flat.LengthSquared() > 0 ? Vector2.Normalize(flat) : flat;
    }
}
