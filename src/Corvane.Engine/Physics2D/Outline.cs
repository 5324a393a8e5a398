using System.Numerics;

namespace Corvane.Engine.Physics2D;

/// <summary>The geometry the colliders share: segment crossings with polylines and circles, and the inside test of a polygon.</summary>
internal static class Outline
{
    /// <summary>Even-odd rule: a ray to the right crosses the outline an odd number of times from inside.</summary>
    public static bool Contains(ReadOnlySpan<Vector2> polygon, Vector2 point)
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

    /// <summary>
    /// The nearest crossing of the segment with the edges of <paramref name="points"/> (closing the last edge when
    /// <paramref name="closed"/>); the normal faces the segment's start.
    /// </summary>
    public static bool CrossPolyline(ReadOnlySpan<Vector2> points, bool closed, Vector2 from, Vector2 to, out float fraction, out Vector2 normal)
    {
        fraction = float.MaxValue;
        normal = default;
        var edges = closed ? points.Length : points.Length - 1;
        for (var i = 0; i < edges; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            if (CrossSegment(from, to, a, b, out var t) && t < fraction)
            {
                fraction = t;
                normal = Facing(new Vector2(b.Y - a.Y, a.X - b.X), to - from);
            }
        }
        return fraction <= 1;
    }

    /// <summary>The segment's first entry into the circle; a start inside the circle does not count.</summary>
    public static bool CrossCircle(Vector2 center, float radius, Vector2 from, Vector2 to, out float fraction, out Vector2 normal)
    {
        fraction = 0;
        normal = default;
        var d = to - from;
        var f = from - center;
        var a = Vector2.Dot(d, d);
        var c = Vector2.Dot(f, f) - radius * radius;
        if (a == 0 || c <= 0)
            return false;
        var b = 2 * Vector2.Dot(f, d);
        var discriminant = b * b - 4 * a * c;
        if (discriminant < 0)
            return false;
        var t = (-b - MathF.Sqrt(discriminant)) / (2 * a);
        if (t < 0 || t > 1)
            return false;
        fraction = t;
        normal = Vector2.Normalize(from + d * t - center);
        return true;
    }

    // Where p→q crosses a→b, as a fraction along p→q; parallel segments do not cross.
    private static bool CrossSegment(Vector2 p, Vector2 q, Vector2 a, Vector2 b, out float t)
    {
        var r = q - p;
        var s = b - a;
        var denominator = Cross(r, s);
        t = 0;
        if (denominator == 0)
            return false;
        var ap = a - p;
        t = Cross(ap, s) / denominator;
        var u = Cross(ap, r) / denominator;
        return t >= 0 && t <= 1 && u >= 0 && u <= 1;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static Vector2 Facing(Vector2 normal, Vector2 direction)
    {
        if (normal.LengthSquared() == 0)
            return normal;
        normal = Vector2.Normalize(normal);
        return Vector2.Dot(normal, direction) > 0 ? -normal : normal;
    }
}
