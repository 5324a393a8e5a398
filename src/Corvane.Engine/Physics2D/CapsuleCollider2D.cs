using System.Numerics;

namespace Corvane.Engine.Physics2D;

public enum CapsuleDirection2D
{
    Vertical = 0,
    Horizontal = 1,
}

/// <summary>
/// A rectangle of <see cref="Size"/> whose short ends are rounded: the two end circles have the short side as
/// their diameter. A size with equal sides is a circle.
/// </summary>
[SceneComponent("CapsuleCollider2D", typeof(Physics2DComponents), nameof(Physics2DComponents.ReadCapsuleCollider))]
public sealed class CapsuleCollider2D : Collider2D
{
    private readonly Vector2[] _body = new Vector2[4];

    public Vector2 Size { get; set; } = new(0.5f, 1f);

    public CapsuleDirection2D Direction { get; set; } = CapsuleDirection2D.Vertical;

    internal override bool ContainsLocal(Vector2 point)
    {
        var (radius, axis) = Shape();
        if (Direction == CapsuleDirection2D.Vertical)
            return (MathF.Abs(point.X) <= radius && MathF.Abs(point.Y) <= axis) || NearEnd(point, radius, new Vector2(0, axis));
        return (MathF.Abs(point.Y) <= radius && MathF.Abs(point.X) <= axis) || NearEnd(point, radius, new Vector2(axis, 0));
    }

    internal override bool CrossLocal(Vector2 from, Vector2 to, out float fraction, out Vector2 normal)
    {
        var (radius, axis) = Shape();
        var end = Direction == CapsuleDirection2D.Vertical ? new Vector2(0, axis) : new Vector2(axis, 0);
        var side = Direction == CapsuleDirection2D.Vertical ? new Vector2(radius, 0) : new Vector2(0, radius);
        _body[0] = -end - side;
        _body[1] = end - side;
        _body[2] = end + side;
        _body[3] = -end + side;
        var hit = Outline.CrossPolyline(_body, closed: true, from, to, out fraction, out normal);
        // The body's ends lie inside the end circles, so the nearest crossing of the three is the outline's.
        hit |= Nearer(Outline.CrossCircle(end, radius, from, to, out var t, out var n), t, n, ref fraction, ref normal);
        hit |= Nearer(Outline.CrossCircle(-end, radius, from, to, out t, out n), t, n, ref fraction, ref normal);
        return hit;
    }

    // The end circles' radius and the distance of their centres from the middle.
    private (float Radius, float Axis) Shape()
    {
        var (across, along) = Direction == CapsuleDirection2D.Vertical ? (Size.X, Size.Y) : (Size.Y, Size.X);
        var radius = across / 2;
        return (radius, MathF.Max(0, along / 2 - radius));
    }

    private static bool NearEnd(Vector2 point, float radius, Vector2 end) =>
        Vector2.DistanceSquared(point, end) <= radius * radius || Vector2.DistanceSquared(point, -end) <= radius * radius;

    private static bool Nearer(bool hit, float t, Vector2 n, ref float fraction, ref Vector2 normal)
    {
        if (!hit || t >= fraction)
            return false;
        fraction = t;
        normal = n;
        return true;
    }
}
