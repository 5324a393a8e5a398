using System.Numerics;

namespace Corvane.Runtimes.TileMaps;

/// <summary>
/// Where each cell of a map lies, as tile map files define it for the four orientations. Positions are
/// in the map's own plane, x to the right and y downwards from its top-left corner, in the units of the
/// cell size given; <see cref="Rows"/> is the map's height in cells, which places isometric maps.
/// </summary>
public readonly record struct GridLayout(
    MapOrientation Orientation,
    StaggerAxis StaggerAxis = StaggerAxis.Y,
    StaggerIndex StaggerIndex = StaggerIndex.Odd,
    float HexSideLength = 0f,
    int Rows = 0)
{
    public static GridLayout Orthogonal => new(MapOrientation.Orthogonal);

    /// <summary>Isometric tiles are drawn centred on their cell; the others from its left edge.</summary>
    public bool CentresTiles => Orientation == MapOrientation.Isometric;

    /// <summary>The top-left corner of the box around cell (<paramref name="column"/>, <paramref name="row"/>).</summary>
    public Vector2 CellCorner(int column, int row, Vector2 cell)
    {
        switch (Orientation)
        {
            case MapOrientation.Isometric:
                // The column-0 corner of the last row touches x = 0, so the whole map lies at x ≥ 0.
                return new((column - row + Rows - 1) * cell.X / 2f, (column + row) * cell.Y / 2f);
            case MapOrientation.Staggered or MapOrientation.Hexagonal:
                var side = Orientation == MapOrientation.Hexagonal ? HexSideLength : 0f;
                if (StaggerAxis == StaggerAxis.X)
                    return new(column * (cell.X + side) / 2f, row * cell.Y + (IsShifted(column) ? cell.Y / 2f : 0f));
                return new(column * cell.X + (IsShifted(row) ? cell.X / 2f : 0f), row * (cell.Y + side) / 2f);
            default:
                return new(column * cell.X, row * cell.Y);
        }
    }

    // Two's complement keeps the parity of negative indices (chunks of endless maps) right.
    private bool IsShifted(int index) => ((index & 1) == 1) == (StaggerIndex == StaggerIndex.Odd);
}
