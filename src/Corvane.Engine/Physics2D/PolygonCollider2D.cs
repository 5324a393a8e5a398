using System.Numerics;

namespace Corvane.Engine.Physics2D;

/// <summary>A closed polygon; one with fewer than three points has no area and is never crossed.</summary>
[SceneComponent("PolygonCollider2D", typeof(Physics2DComponents), nameof(Physics2DComponents.ReadPolygonCollider))]
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] _points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    /// <summary>The corners in order around the shape (either way round); a copy is kept.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        set => SetPoints(value);
    }

    public int PointCount => _points.Length;

    /// <summary>Replaces the corners, reusing the kept array when the count stays the same.</summary>
    public void SetPoints(ReadOnlySpan<Vector2> points)
    {
        if (points.Length != _points.Length)
            _points = new Vector2[points.Length];
        points.CopyTo(_points);
    }

    internal override bool ContainsLocal(Vector2 point) => _points.Length >= 3 && Outline.Contains(_points, point);

    internal override bool CrossLocal(Vector2 from, Vector2 to, out float fraction, out Vector2 normal)
    {
        fraction = 0;
        normal = default;
        return _points.Length >= 3 && Outline.CrossPolyline(_points, closed: true, from, to, out fraction, out normal);
    }

    protected override Component Clone()
    {
        var copy = (PolygonCollider2D)base.Clone();
        copy._points = (Vector2[])_points.Clone();
        return copy;
    }
}
