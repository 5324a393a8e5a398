using Corvane.Engine.Rendering;

namespace Corvane.Runtimes.TileMaps;

/// <summary>
/// A square of <see cref="Size"/> × <see cref="Size"/> cells of one layer, with the batches drawing it.
/// 4096 quads are 16384 vertices, which one 16-bit indexed draw takes whole. Chunks are counted in map
/// rows (downwards, grid y = −row), so row 0 starts a chunk.
/// </summary>
internal sealed class TileChunk(int x, int row)
{
    public const int Shift = 6;
    public const int Size = 1 << Shift;
    public const int Mask = Size - 1;

    public int X { get; } = x;

    /// <summary>The chunk's place among the chunk rows, from the top.</summary>
    public int Row { get; } = row;

    public Tile?[] Tiles { get; private set; } = new Tile?[Size * Size];

    public uint[] Flags { get; private set; } = new uint[Size * Size];

    public int Count { get; set; }

    /// <summary>Set by every change of a cell; the renderer clears it when it has rebuilt the batches.</summary>
    public bool MeshDirty { get; set; } = true;

    /// <summary>The renderer's batches; the first <see cref="BatchCount"/> are in use.</summary>
    public List<DrawBatch> Batches { get; private set; } = [];

    public int BatchCount { get; set; }

    public static (int X, int Row) KeyOf(Vector3Int cell) => (cell.X >> Shift, -cell.Y >> Shift);

    public static int IndexOf(Vector3Int cell) => ((-cell.Y & Mask) << Shift) | (cell.X & Mask);

    public Vector3Int CellAt(int index) => new((X << Shift) | (index & Mask), -((Row << Shift) | (index >> Shift)));

    public TileChunk Copy()
    {
        var copy = (TileChunk)MemberwiseClone();
        copy.Tiles = (Tile?[])Tiles.Clone();
        copy.Flags = (uint[])Flags.Clone();
        copy.Batches = [];
        copy.BatchCount = 0;
        copy.MeshDirty = true;
        return copy;
    }
}
