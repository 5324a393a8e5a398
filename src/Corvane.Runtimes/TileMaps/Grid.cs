using System.Numerics;
using System.Text.Json;
using Corvane.Engine;

namespace Corvane.Runtimes.TileMaps;

/// <summary>
/// The cell geometry its tile layers share: the cell size in world units and the layout of the map's
/// orientation. A layer sits one cell height below the map's origin, so in a layer's own space a cell's
/// box has its bottom-left corner at <see cref="CellToLocal"/>.
/// </summary>
[SceneComponent("Grid", typeof(Grid), nameof(Read))]
public sealed class Grid : Component
{
    private Vector3 _cellSize = Vector3.One;
    private GridLayout _layout = GridLayout.Orthogonal;

    public Vector3 CellSize
    {
        get => _cellSize;
        set
        {
            _cellSize = value;
            Version++;
        }
    }

    public GridLayout Layout
    {
        get => _layout;
        set
        {
            _layout = value;
            Version++;
        }
    }

    /// <summary>Changes with every geometry change, so renderers know to place their tiles again.</summary>
    public int Version { get; private set; }

    /// <summary>The grid cell of a map cell counted from the top-left corner, for every orientation.</summary>
    public static Vector3Int CellOf(int column, int row) => new(column, -row, 0);

    public Vector3 CellToLocal(Vector3Int cell)
    {
        var corner = _layout.CellCorner(cell.X, -cell.Y, new Vector2(_cellSize.X, _cellSize.Y));
        return new Vector3(corner.X, -corner.Y, 0f);
    }

    /// <summary>
    /// Reads "cellSize" [x, y, z] in world units, "orientation", "staggerAxis", "staggerIndex" (as map files
    /// spell them), "hexSideLength" in world units and "rows".
    /// </summary>
    internal static void Read(Grid grid, JsonElement e)
    {
        if (TileMapJson.Vector3(e, "cellSize") is { } size)
            grid.CellSize = size;
        grid.Layout = new GridLayout(
            TileMapJson.Enum(e, "orientation", MapOrientation.Orthogonal),
            TileMapJson.Enum(e, "staggerAxis", StaggerAxis.Y),
            TileMapJson.Enum(e, "staggerIndex", StaggerIndex.Odd),
            TileMapJson.Float(e, "hexSideLength", 0f),
            TileMapJson.Int(e, "rows", 0));
    }
}
