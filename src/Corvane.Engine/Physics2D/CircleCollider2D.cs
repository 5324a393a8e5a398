/*
 * Answers point and segment queries for a circle centred on the origin of the shape's own space,
 * with the offset already taken off.
 */
using System.Numerics;

namespace Corvane.Engine.Physics2D;

/// <summary>A circle of <see cref="Radius"/> around the offset.</summary>
[SceneComponent("CircleCollider2D", typeof(Physics2DComponents), nameof(Physics2DComponents.ReadCircleCollider))]
public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    /// <summary>
    /// Comparing squares avoids a root; radius 0.5 accepts squared lengths up to 0.25, rim
    /// included.
    /// </summary>
    internal override bool ContainsLocal(Vector2 point) => point.LengthSquared() <= Radius * Radius;

    internal override bool CrossLocal(Vector2 from, Vector2 to, out float fraction, out Vector2 normal) =>
        Outline.CrossCircle(Vector2.Zero, Radius, from, to, out fraction, out normal);
}
