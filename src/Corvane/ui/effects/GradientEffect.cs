using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Rendering;
using Corvane.Engine.UI;
using Corvane.Scripting;

namespace Corvane;

/// <summary>
/// A mesh effect that shades each vertex of a graphic by where it lies along a direction across the
/// graphic's rectangle (0 where the direction enters it, 1 where it leaves). Where the shade bends inside
/// the rectangle (a middle colour, the start of a fade) the triangles are cut along that line first, so
/// the bend shows even on a graphic of one quad.
/// </summary>
public abstract class GradientEffect : BaseMeshEffect
{
    // A triangle cut between parallel lines leaves pieces of at most five corners.
    private const int MaxCorners = 8;

    [ProcessWide("scratch buffer, filled before each use")]
    private static readonly List<UIVertex> s_triangles = [];
    [ProcessWide("scratch buffer, filled before each use")]
    private static readonly List<UIVertex> s_cut = [];

    private GradientDirection _direction;
    private float _angle;

    public GradientDirection Direction
    {
        get => _direction;
        set => Set(ref _direction, value);
    }

    /// <summary>Degrees anticlockwise from left to right; used when <see cref="Direction"/> is <see cref="GradientDirection.Angle"/>.</summary>
    public float Angle
    {
        get => _angle;
        set => Set(ref _angle, value);
    }

    /// <summary>How many places strictly between 0 and 1 the shade bends at.</summary>
    private protected abstract int BendCount { get; }

    /// <summary>The places the shade bends at, in increasing order.</summary>
    private protected abstract float Bend(int index);

    /// <summary>The colour of a vertex of colour <paramref name="color"/> at <paramref name="along"/> (0 to 1).</summary>
    private protected abstract Color32 Shade(Color32 color, float along);

    [ScriptIgnore]
    public sealed override void ModifyMesh(VertexHelper vertices)
    {
        if (!IsActiveAndEnabled || vertices.CurrentVertCount == 0 || Graphic is not { } graphic)
            return;
        var axis = Axis();
        var (low, high) = Extent(graphic.RectTransform.Rect, axis);
        var span = high - low;
        if (BendCount > 0 && span > 1e-6f)
            CutAtBends(vertices, axis, low, span);
        var vertex = default(UIVertex);
        for (var i = 0; i < vertices.CurrentVertCount; i++)
        {
            vertices.PopulateUIVertex(ref vertex, i);
            var along = span > 1e-6f ? Math.Clamp((Vector2.Dot(new Vector2(vertex.Position.X, vertex.Position.Y), axis) - low) / span, 0f, 1f) : 0f;
            vertex.Color = Shade(vertex.Color, along);
            vertices.SetUIVertex(vertex, i);
        }
    }

    /// <summary>Stores a setting and rebuilds the graphic when it changed while the effect shows.</summary>
    private protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        Changed();
    }

    /// <summary>Rebuilds the graphic; until the effect is switched on there is nothing to redo, switching it on rebuilds.</summary>
    private protected void Changed()
    {
        if (IsActiveAndEnabled)
            Graphic?.SetVerticesDirty();
    }

    private Vector2 Axis() => _direction switch
    {
        GradientDirection.Horizontal => Vector2.UnitX,
        GradientDirection.Vertical => -Vector2.UnitY,
        _ => new Vector2(MathF.Cos(_angle * MathF.PI / 180f), MathF.Sin(_angle * MathF.PI / 180f)),
    };

    /// <summary>Where the rectangle's corners lie along the axis, nearest and farthest.</summary>
    private static (float Low, float High) Extent(Rect rect, Vector2 axis)
    {
        var x = (axis.X * rect.XMin, axis.X * rect.XMax);
        var y = (axis.Y * rect.YMin, axis.Y * rect.YMax);
        return (MathF.Min(x.Item1, x.Item2) + MathF.Min(y.Item1, y.Item2), MathF.Max(x.Item1, x.Item2) + MathF.Max(y.Item1, y.Item2));
    }

    /// <summary>Replaces the mesh with the same triangles cut along every bend they cross.</summary>
    private void CutAtBends(VertexHelper vertices, Vector2 axis, float low, float span)
    {
        vertices.GetUIVertexStream(s_triangles);
        s_cut.Clear();
        Span<UIVertex> rest = stackalloc UIVertex[MaxCorners];
        Span<UIVertex> piece = stackalloc UIVertex[MaxCorners];
        Span<UIVertex> scratch = stackalloc UIVertex[MaxCorners];
        for (var t = 0; t + 2 < s_triangles.Count; t += 3)
        {
            (rest[0], rest[1], rest[2]) = (s_triangles[t], s_triangles[t + 1], s_triangles[t + 2]);
            var count = 3;
            for (var b = 0; b < BendCount && count > 0; b++)
            {
                var line = low + Bend(b) * span;
                Fan(piece[..ConvexClip.Keep(rest[..count], -axis, -line, piece)]);
                count = ConvexClip.Keep(rest[..count], axis, line, scratch);
                scratch[..count].CopyTo(rest);
            }
            Fan(rest[..count]);
        }
        vertices.Clear();
        vertices.AddUIVertexTriangleStream(s_cut);
        s_triangles.Clear();
        s_cut.Clear();
    }

    /// <summary>Adds a convex polygon as triangles from its first corner; a sliver without area is left out.</summary>
    private static void Fan(ReadOnlySpan<UIVertex> polygon)
    {
        if (ConvexClip.IsSliver(polygon))
            return;
        for (var i = 1; i + 1 < polygon.Length; i++)
        {
            s_cut.Add(polygon[0]);
            s_cut.Add(polygon[i]);
            s_cut.Add(polygon[i + 1]);
        }
    }
}
