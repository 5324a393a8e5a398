using System.Numerics;
using Corvane.Engine.Rendering;

namespace Corvane.Engine.UI;

/// <summary>
/// The part of a rectangle a fill shows: at most two convex pieces, each cut out by at most two straight
/// lines. Lines are given over the rectangle's unit square (0..1 on both axes), and a sweep's angles are
/// measured where each quarter it turns through is square, so they stretch with the rectangle as a filled
/// image's do.
/// </summary>
internal readonly struct FillRegion
{
    // A cell cut by two lines has at most six corners.
    private const int MaxCorners = 8;

    private readonly HalfPlane _first;
    private readonly HalfPlane _second;
    private readonly HalfPlane _third;
    private readonly int _firstLines;
    private readonly int _secondLines;

    private FillRegion(int pieces, int firstLines, HalfPlane first, HalfPlane second, int secondLines = 0, HalfPlane third = default)
    {
        Pieces = pieces;
        _firstLines = firstLines;
        _secondLines = secondLines;
        (_first, _second, _third) = (first, second, third);
    }

    /// <summary>0 when nothing shows; a whole region is one piece with no lines.</summary>
    public int Pieces { get; }

    /// <summary>
    /// Adds what this region shows of one cell (from <paramref name="min"/> to <paramref name="max"/>, drawing
    /// <paramref name="uvMin"/> to <paramref name="uvMax"/> of the texture) of the filled area, as fans of
    /// triangles; the corners of an uncut cell go bottom-left, top-left, top-right, bottom-right.
    /// </summary>
    public void AddCell(VertexHelper vertices, Rect area, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color32 color)
    {
        // A border shrunk to nothing, or a centre with no room left, draws nothing.
        if (max.X - min.X <= 0f || max.Y - min.Y <= 0f)
            return;
        var areaMin = new Vector2(area.XMin, area.YMin);
        var areaSize = new Vector2(area.Width, area.Height);
        Span<HalfPlane> lines = stackalloc HalfPlane[2];
        Span<UIVertex> corners = stackalloc UIVertex[MaxCorners];
        Span<UIVertex> clipped = stackalloc UIVertex[MaxCorners];
        for (var piece = 0; piece < Pieces; piece++)
        {
            corners[0] = new UIVertex(new Vector3(min, 0f), color, uvMin);
            corners[1] = new UIVertex(new Vector3(min.X, max.Y, 0f), color, new Vector2(uvMin.X, uvMax.Y));
            corners[2] = new UIVertex(new Vector3(max, 0f), color, uvMax);
            corners[3] = new UIVertex(new Vector3(max.X, min.Y, 0f), color, new Vector2(uvMax.X, uvMin.Y));
            var count = 4;
            var lineCount = Lines(piece, lines);
            for (var l = 0; l < lineCount && count > 0; l++)
            {
                var line = lines[l].Over(areaMin, areaSize);
                count = ConvexClip.Keep(corners[..count], line.Normal, line.Offset, clipped);
                clipped[..count].CopyTo(corners);
            }
            if (ConvexClip.IsSliver(corners[..count]))
                continue;
            var start = vertices.CurrentVertCount;
            for (var i = 0; i < count; i++)
                vertices.AddVert(corners[i]);
            // A fan from the first corner, its triangles written as an image's quads write theirs.
            vertices.AddTriangle(start, start + 1, start + 2);
            for (var i = 2; i + 1 < count; i++)
                vertices.AddTriangle(start + i, start + i + 1, start);
        }
    }

    /// <summary>Writes the lines of piece <paramref name="piece"/> into <paramref name="lines"/> and returns how many.</summary>
    private int Lines(int piece, Span<HalfPlane> lines)
    {
        if (piece == 0)
        {
            (lines[0], lines[1]) = (_first, _second);
            return _firstLines;
        }
        // A sweep past half a turn: the second piece starts where the first one's line ends it.
        (lines[0], lines[1]) = (_first.Flipped, _third);
        return _secondLines;
    }

    /// <summary>
    /// The region <paramref name="amount"/> of a fill shows. Origins and turning as a filled image's:
    /// horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 90 from the corners bottom-left,
    /// top-left, top-right, bottom-right; radial 180 and 360 from the edges bottom, left, top, right.
    /// </summary>
    public static FillRegion For(Image.FillMethod method, int origin, bool clockwise, float amount)
    {
        if (amount < 0.001f)
            return default;
        if (amount >= 1f)
            return new FillRegion(1, 0, default, default);
        switch (method)
        {
            case Image.FillMethod.Horizontal:
                return new FillRegion(1, 1, origin == 1 ? new HalfPlane(Vector2.UnitX, 1f - amount) : new HalfPlane(-Vector2.UnitX, -amount), default);
            case Image.FillMethod.Vertical:
                return new FillRegion(1, 1, origin == 1 ? new HalfPlane(Vector2.UnitY, 1f - amount) : new HalfPlane(-Vector2.UnitY, -amount), default);
        }
        var (centre, scale, inward, turn) = Sweep(method, origin & 3);
        var sign = clockwise ? -1f : 1f;
        var start = inward - sign * turn / 2f;
        var end = start + sign * turn * amount;
        var from = Line(centre, scale, sign * Perpendicular(Direction(start)));
        var to = Line(centre, scale, -sign * Perpendicular(Direction(end)));
        if (turn * amount <= MathF.PI)
            return new FillRegion(1, 2, from, to);
        return new FillRegion(2, 1, from, default, 2, to);
    }

    /// <summary>The sweep's centre on the unit square, the stretch that makes its quarters square, the direction into the square and the whole turn.</summary>
    private static (Vector2 Centre, Vector2 Scale, float Inward, float Turn) Sweep(Image.FillMethod method, int origin) => method switch
    {
        Image.FillMethod.Radial90 => origin switch
        {
            0 => (new Vector2(0f, 0f), Vector2.One, MathF.PI / 4f, MathF.PI / 2f),
            1 => (new Vector2(0f, 1f), Vector2.One, -MathF.PI / 4f, MathF.PI / 2f),
            2 => (new Vector2(1f, 1f), Vector2.One, -3f * MathF.PI / 4f, MathF.PI / 2f),
            _ => (new Vector2(1f, 0f), Vector2.One, 3f * MathF.PI / 4f, MathF.PI / 2f),
        },
        Image.FillMethod.Radial180 => origin switch
        {
            0 => (new Vector2(0.5f, 0f), new Vector2(2f, 1f), MathF.PI / 2f, MathF.PI),
            1 => (new Vector2(0f, 0.5f), new Vector2(1f, 2f), 0f, MathF.PI),
            2 => (new Vector2(0.5f, 1f), new Vector2(2f, 1f), -MathF.PI / 2f, MathF.PI),
            _ => (new Vector2(1f, 0.5f), new Vector2(1f, 2f), MathF.PI, MathF.PI),
        },
        // Round the centre: the "inward" direction points away from the origin edge, which lies half a turn from it.
        _ => (new Vector2(0.5f, 0.5f), new Vector2(2f, 2f), origin switch
        {
            0 => MathF.PI / 2f,
            1 => 0f,
            2 => -MathF.PI / 2f,
            _ => MathF.PI,
        }, 2f * MathF.PI),
    };

    private static Vector2 Direction(float angle) => new(MathF.Cos(angle), MathF.Sin(angle));

    /// <summary>The direction a quarter turn anticlockwise.</summary>
    private static Vector2 Perpendicular(Vector2 d) => new(-d.Y, d.X);

    /// <summary>A line through the sweep's centre, keeping the side <paramref name="normal"/> points to in the stretched space.</summary>
    private static HalfPlane Line(Vector2 centre, Vector2 scale, Vector2 normal)
    {
        var n = normal * scale;
        return new HalfPlane(n, Vector2.Dot(n, centre));
    }
}

/// <summary>The points p with Normal · p at least Offset.</summary>
internal readonly record struct HalfPlane(Vector2 Normal, float Offset)
{
    public HalfPlane Flipped => new(-Normal, -Offset);

    /// <summary>The same line over a rectangle given by its minimum corner and size, where it was over the unit square.</summary>
    public HalfPlane Over(Vector2 min, Vector2 size)
    {
        var normal = Normal / size;
        return new HalfPlane(normal, Offset + Vector2.Dot(normal, min));
    }
}
