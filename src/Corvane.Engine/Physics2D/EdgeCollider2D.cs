using System.Numerics;

namespace Corvane.Engine.Physics2D;

/// <summary>An open line through <see cref="Points"/>: rays and movement stop at it, but it has no inside.</summary>
[SceneComponent("EdgeCollider2D", typeof(Physics2DComponents), nameof(Physics2DComponents.ReadEdgeCollider))]
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] _points = [new(-0.5f, 0), new(0.5f, 0)];

    /// <summary>The line's points in order; a copy is kept.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        set => _points = (Vector2[])value.Clone();
    }

    public int PointCount => _points.Length;

    internal override bool ContainsLocal(Vector2 point) => false;

    internal override bool CrossLocal(Vector2 from, Vector2 to, out float fraction, out Vector2 normal)
    {
        fraction = 0;
        normal = default;
        return _points.Length >= 2 && Outline.CrossPolyline(_points, closed: false, from, to, out fraction, out normal);
    }

    protected override Component Clone()
    {
        var copy = (EdgeCollider2D)base.Clone();
        copy._points = (Vector2[])_points.Clone();
        return copy;
    }
}
