using System.Numerics;
using Corvane.Engine.Rendering;

namespace Corvane.Engine.UI;

/// <summary>
/// Cuts convex polygons of UI vertices along straight lines, for graphics and mesh effects that show part of
/// a mesh: corners made by a cut carry every vertex value blended along the edge they cut.
/// </summary>
public static class ConvexClip
{
    /// <summary>
    /// Writes to <paramref name="output"/> (room for one corner more than <paramref name="polygon"/>) the
    /// part of the polygon where normal · position is at least <paramref name="offset"/>; returns its corners.
    /// </summary>
    public static int Keep(ReadOnlySpan<UIVertex> polygon, Vector2 normal, float offset, Span<UIVertex> output)
    {
        var count = 0;
        for (var i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Length];
            var da = Distance(a, normal, offset);
            var db = Distance(b, normal, offset);
            if (da >= 0f)
                output[count++] = a;
            if ((da >= 0f) != (db >= 0f))
                output[count++] = OnLine(Lerp(a, b, da / (da - db)), normal, offset);
        }
        return count;
    }

    /// <summary>Whether the polygon covers next to no area: what a cut along an edge leaves behind.</summary>
    public static bool IsSliver(ReadOnlySpan<UIVertex> polygon)
    {
        if (polygon.Length < 3)
            return true;
        var twice = 0f;
        for (var i = 0; i < polygon.Length; i++)
        {
            var (a, b) = (polygon[i].Position, polygon[(i + 1) % polygon.Length].Position);
            twice += a.X * b.Y - b.X * a.Y;
        }
        return MathF.Abs(twice) < 1e-4f;
    }

    private static float Distance(in UIVertex v, Vector2 normal, float offset) => normal.X * v.Position.X + normal.Y * v.Position.Y - offset;

    /// <summary>Puts a cut's corner exactly on the line, so the pieces on both sides meet without a crack.</summary>
    private static UIVertex OnLine(UIVertex v, Vector2 normal, float offset)
    {
        var shift = normal * (-Distance(v, normal, offset) / normal.LengthSquared());
        v.Position += new Vector3(shift, 0f);
        return v;
    }

    private static UIVertex Lerp(in UIVertex a, in UIVertex b, float t) => new(Vector3.Lerp(a.Position, b.Position, t), Color32.Lerp(a.Color, b.Color, t), Vector2.Lerp(a.Uv0, b.Uv0, t))
    {
        Uv1 = Vector2.Lerp(a.Uv1, b.Uv1, t),
    };
}
