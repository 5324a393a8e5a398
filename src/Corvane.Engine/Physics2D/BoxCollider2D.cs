/*
 * Tests points and segments against an upright rectangle centred on the origin of the shape's own
 * space, so the object's turn, scale and offset must already be taken off.
 */
using System.Numerics;

namespace Corvane.Engine.Physics2D;

/// <summary>A rectangle of <see cref="Size"/> centred on the offset.</summary>
[SceneComponent("BoxCollider2D", typeof(Physics2DComponents), nameof(Physics2DComponents.ReadBoxCollider))]
public sealed class BoxCollider2D : Collider2D
{
    private readonly Vector2[] _corners = new Vector2[4];

    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>
    /// Edges count as inside: size 1 by 1 holds (0.5, 0.5).
    /// </summary>
    internal override bool ContainsLocal(Vector2 point) =>
        MathF.Abs(point.X) <= Size.X / 2 && MathF.Abs(point.Y) <= Size.Y / 2;

    internal override bool CrossLocal(Vector2 from, Vector2 to, out float fraction, out Vector2 normal)
    {
        var half = Size / 2;
        // Corners run counter-clockwise and are refilled on each call because Size can change; the
        // array is reused, so calls on one collider must not overlap.
        _corners[0] = new Vector2(-half.X, -half.Y);
        _corners[1] = new Vector2(half.X, -half.Y);
        _corners[2] = new Vector2(half.X, half.Y);
        _corners[3] = new Vector2(-half.X, half.Y);
        return Outline.CrossPolyline(_corners, closed: true, from, to, out fraction, out normal);
    }
}
