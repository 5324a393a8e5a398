/*
 * Checks where cells land, first in map pixels through GridLayout.CellCorner and then in layer
 * space through Grid. Map rows count downwards while layer y points up, so the second test covers
 * the change of sign.
 */
using System.Numerics;
using Corvane.Runtimes.TileMaps;

namespace Corvane.Runtimes.Tests.TileMaps;

public sealed class GridLayoutTests
{
    // Cell boxes in map pixels (x right, y down from the map's top-left), as map files place them.
    public static TheoryData<GridLayout, int, int, int, int, float, float> Cells => new()
    {
        { GridLayout.Orthogonal, 32, 32, 2, 3, 64, 96 },
        { new(MapOrientation.Isometric, Rows: 4), 64, 32, 0, 0, 96, 0 },
        { new(MapOrientation.Isometric, Rows: 4), 64, 32, 1, 0, 128, 16 },
        { new(MapOrientation.Isometric, Rows: 4), 64, 32, 0, 1, 64, 16 },
        { new(MapOrientation.Isometric, Rows: 4), 64, 32, 0, 3, 0, 48 },
        { new(MapOrientation.Staggered, StaggerAxis.Y, StaggerIndex.Odd), 64, 32, 0, 1, 32, 16 },
        { new(MapOrientation.Staggered, StaggerAxis.Y, StaggerIndex.Odd), 64, 32, 1, 2, 64, 32 },
        { new(MapOrientation.Staggered, StaggerAxis.Y, StaggerIndex.Even), 64, 32, 0, 0, 32, 0 },
        { new(MapOrientation.Staggered, StaggerAxis.Y, StaggerIndex.Even), 64, 32, 0, 1, 0, 16 },
        { new(MapOrientation.Staggered, StaggerAxis.X, StaggerIndex.Odd), 64, 32, 1, 0, 32, 16 },
        { new(MapOrientation.Staggered, StaggerAxis.X, StaggerIndex.Odd), 64, 32, 2, 1, 64, 32 },
        { new(MapOrientation.Staggered, StaggerAxis.Y, StaggerIndex.Odd), 64, 32, 0, -1, 32, -16 },
        { new(MapOrientation.Hexagonal, StaggerAxis.Y, StaggerIndex.Odd, 16), 64, 48, 0, 1, 32, 32 },
        { new(MapOrientation.Hexagonal, StaggerAxis.Y, StaggerIndex.Odd, 16), 64, 48, 3, 2, 192, 64 },
        { new(MapOrientation.Hexagonal, StaggerAxis.X, StaggerIndex.Even, 20), 60, 60, 0, 0, 0, 30 },
        { new(MapOrientation.Hexagonal, StaggerAxis.X, StaggerIndex.Even, 20), 60, 60, 1, 1, 40, 60 },
    };

    /// <summary>
    /// Isometric cells step by half a cell and start (Rows - 1) half widths in, so cell (0, 0) of 4
    /// rows lies at 3 * 32 = 96. Hexagonal rows step by half of height plus side length, (48 + 16)
    /// / 2 = 32. Row -1 counts as odd and is shifted by 32, which a plain remainder test against 1
    /// would miss, as -1 % 2 is -1 in C#.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cells))]
    public void Cells_lie_where_map_files_put_them(GridLayout layout, int cellWidth, int cellHeight, int column, int row, float x, float y)
        => Assert.Equal(new Vector2(x, y), layout.CellCorner(column, row, new Vector2(cellWidth, cellHeight)));

    [Fact]
    public void A_grid_turns_map_cells_into_layer_space_one_row_per_cell_downwards()
    {
        var grid = new Corvane.Engine.GameObject("Map").AddComponent<Grid>();
        grid.CellSize = new Vector3(0.32f, 0.16f, 0);

        // The column stays and the row changes sign, so map row 2 becomes -2.
        Assert.Equal(new Vector3Int(3, -2), Grid.CellOf(3, 2));
        // The layer hangs one cell below the map, so row 0's bottom edge is the layer's y = 0.
        Assert.Equal(new Vector3(0.96f, -0.32f, 0), grid.CellToLocal(Grid.CellOf(3, 2)));
    }
}
