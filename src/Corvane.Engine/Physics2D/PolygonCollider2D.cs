using System.Numerics;

namespace Corvane.Engine.Physics2D;

/// <summary>
/// A closed polygon in its object's XY plane that answers whether a world point lies inside it. The points
/// are in the object's local space, shifted by <see cref="Offset"/>, so the shape moves, turns and scales
/// with the object. A disabled collider, or one with fewer than three points, overlaps nothing.
/// </summary>
[SceneComponent("PolygonCollider2D", typeof(Physics2DComponents), nameof(Physics2DComponents.ReadPolygonCollider))]
public sealed class PolygonCollider2D : Behaviour
{
    private Vector2[] _points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    /// <summary>The corners in order around the shape (either way round); a copy is kept.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        set => SetPoints(value);
    }

    public int PointCount => _points.Length;

    public Vector2 Offset { get; set; }

    /// <summary>Replaces the corners, reusing the kept array when the count stays the same.</summary>
    public void SetPoints(ReadOnlySpan<Vector2> points)
    {
        if (points.Length != _points.Length)
            _points = new Vector2[points.Length];
        points.CopyTo(_points);
    }

    /// <summary>Whether <paramref name="worldPoint"/>, seen along the object's own Z axis, falls inside the polygon.</summary>
    public bool OverlapPoint(Vector2 worldPoint)
    {
        if (!IsActiveAndEnabled || _points.Length < 3)
            return false;
        var local = Transform.InverseTransformPoint(new Vector3(worldPoint, Transform.Position.Z));
        return Contains(_points, new Vector2(local.X, local.Y) - Offset);
    }

    /// <summary>Even-odd rule: a ray to the right crosses the outline an odd number of times from inside.</summary>
    internal static bool Contains(ReadOnlySpan<Vector2> polygon, Vector2 point)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > point.Y) != (b.Y > point.Y)
                && point.X < (b.X - a.X) * (point.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside;
    }

    protected override Component Clone()
    {
        var copy = (PolygonCollider2D)base.Clone();
        copy._points = (Vector2[])_points.Clone();
        return copy;
    }
}
