using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Formats;
using Corvane.Engine.Rendering;

namespace Corvane.Runtimes.TileMaps;

/// <summary>
/// The quad of one placed tile: its picture stands on the bottom of the cell's box (centred on
/// isometric maps), moved by the set's tile offset, and turned by the cell's transform bits. The
/// diagonal flip swaps the axes before the horizontal and vertical flips; on hexagonal maps it turns
/// the tile 60° and the fourth bit 120°, clockwise.
/// </summary>
internal static class TileQuads
{
    private const float PixelsPerUnit = 100f;

    // Corners in drawing order top-left, top-right, bottom-right, bottom-left, as fractions (x right, y down).
    [ProcessWide("fixed corner fractions, never written")]
    private static readonly Vector2[] s_corners = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];

    public static void Add(DrawBatch batch, Tile tile, uint flags, Vector3 cellAnchor, Vector2 cellSize, in GridLayout layout, Color32 color)
    {
        var size = tile.PixelSize / PixelsPerUnit;
        var hexagonal = layout.Orientation == MapOrientation.Hexagonal;
        var swapAxes = !hexagonal && (flags & TileGid.FlipDiagonal) != 0;
        var drawn = swapAxes ? new Vector2(size.Y, size.X) : size;
        var offset = tile.Set.TileOffset / PixelsPerUnit;
        var left = cellAnchor.X + offset.X + (layout.CentresTiles ? (cellSize.X - drawn.X) / 2f : 0f);
        var bottom = cellAnchor.Y - offset.Y;
        var turn = hexagonal ? HexTurnDegrees(flags) : 0f;
        var centre = new Vector2(left + drawn.X / 2f, bottom + drawn.Y / 2f);
        var (sin, cos) = MathF.SinCos(-turn * MathF.PI / 180f);
        var uv = tile.Uv;
        Span<UIVertex> quad = stackalloc UIVertex[4];
        for (var i = 0; i < 4; i++)
        {
            var corner = s_corners[i];
            var source = corner;
            if ((flags & TileGid.FlipVertical) != 0)
                source.Y = 1f - source.Y;
            if ((flags & TileGid.FlipHorizontal) != 0)
                source.X = 1f - source.X;
            if (swapAxes)
                source = new Vector2(source.Y, source.X);
            var position = new Vector2(left + corner.X * drawn.X, bottom + (1f - corner.Y) * drawn.Y);
            if (turn != 0f)
            {
                var d = position - centre;
                position = centre + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
            }
            var texture = new Vector2(uv.X + source.X * (uv.Z - uv.X), uv.W - source.Y * (uv.W - uv.Y));
            quad[i] = new UIVertex(new Vector3(position, cellAnchor.Z), color, texture);
        }
        batch.AddQuad(quad[0], quad[1], quad[2], quad[3]);
    }

    private static float HexTurnDegrees(uint flags)
        => ((flags & TileGid.FlipDiagonal) != 0 ? 60f : 0f) + ((flags & TileGid.RotateHex120) != 0 ? 120f : 0f);
}
