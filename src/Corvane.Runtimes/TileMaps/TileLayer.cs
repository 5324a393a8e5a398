using System.Numerics;
using System.Text.Json;
using Corvane.Engine;
using Corvane.Engine.Rendering;

namespace Corvane.Runtimes.TileMaps;

/// <summary>
/// The tiles of one layer by grid cell, each with its transform bits, kept in chunks so a change
/// rebuilds only its own chunk's batches. Cells read from a template are resolved against the map's
/// tile sets the first time the layer is used.
/// </summary>
[SceneComponent("TileLayer", typeof(TileLayer), nameof(Read))]
public sealed class TileLayer : Component
{
    private Dictionary<(int X, int Row), TileChunk> _chunks = [];
    private List<TileChunk> _ordered = [];
    private bool _orderDirty;
    private IReadOnlyList<StoredCells>? _stored;

    /// <summary>Tint of every tile, its alpha the layer's opacity.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Changes with every change of a cell.</summary>
    public int Version { get; private set; }

    public int TileCount
    {
        get
        {
            ResolveStored();
            var count = 0;
            foreach (var chunk in _chunks.Values)
                count += chunk.Count;
            return count;
        }
    }

    /// <summary>The chunks from the top row down, each row from the left.</summary>
    internal IReadOnlyList<TileChunk> Chunks
    {
        get
        {
            ResolveStored();
            if (_orderDirty)
            {
                _ordered.Sort(static (a, b) => a.Row != b.Row ? a.Row.CompareTo(b.Row) : a.X.CompareTo(b.X));
                _orderDirty = false;
            }
            return _ordered;
        }
    }

    public Tile? GetTile(Vector3Int cell)
    {
        ResolveStored();
        return _chunks.TryGetValue(ChunkKey(cell), out var chunk) ? chunk.Tiles[TileChunk.IndexOf(cell)] : null;
    }

    /// <summary>The transform bits of the cell (see <see cref="Engine.Formats.TileGid"/>).</summary>
    public uint GetFlags(Vector3Int cell)
    {
        ResolveStored();
        return _chunks.TryGetValue(ChunkKey(cell), out var chunk) ? chunk.Flags[TileChunk.IndexOf(cell)] : 0;
    }

    public bool HasTile(Vector3Int cell) => GetTile(cell) is not null;

    /// <summary>Puts <paramref name="tile"/> into the cell; null clears it.</summary>
    public void SetTile(Vector3Int cell, Tile? tile, uint flags = 0)
    {
        ResolveStored();
        Place(cell, tile, flags);
    }

    /// <summary>Puts tile i into cell i for every i; both arrays have the same length.</summary>
    public void SetTiles(Vector3Int[] cells, Tile?[] tiles)
    {
        ArgumentNullException.ThrowIfNull(cells);
        ArgumentNullException.ThrowIfNull(tiles);
        if (cells.Length != tiles.Length)
            throw new ArgumentException($"{cells.Length} cells but {tiles.Length} tiles", nameof(tiles));
        ResolveStored();
        for (var i = 0; i < cells.Length; i++)
            Place(cells[i], tiles[i], 0);
    }

    public void ClearAllTiles()
    {
        _stored = null;
        if (_chunks.Count == 0)
            return;
        _chunks.Clear();
        _ordered.Clear();
        Version++;
    }

    protected override Component Clone()
    {
        var copy = (TileLayer)base.Clone();
        copy._chunks = new(_chunks.Count);
        foreach (var (key, chunk) in _chunks)
            copy._chunks.Add(key, chunk.Copy());
        copy._ordered = [.. copy._chunks.Values];
        copy._orderDirty = true;
        return copy;
    }

    private void Place(Vector3Int cell, Tile? tile, uint flags)
    {
        var key = ChunkKey(cell);
        if (!_chunks.TryGetValue(key, out var chunk))
        {
            if (tile is null)
                return;
            chunk = new TileChunk(key.X, key.Row);
            _chunks.Add(key, chunk);
            _ordered.Add(chunk);
            _orderDirty = true;
        }
        var index = TileChunk.IndexOf(cell);
        var old = chunk.Tiles[index];
        if (ReferenceEquals(old, tile) && chunk.Flags[index] == (tile is null ? 0 : flags))
            return;
        chunk.Count += (tile is null ? 0 : 1) - (old is null ? 0 : 1);
        chunk.Tiles[index] = tile;
        chunk.Flags[index] = tile is null ? 0 : flags;
        chunk.MeshDirty = true;
        Version++;
    }

    private static (int X, int Row) ChunkKey(Vector3Int cell) => TileChunk.KeyOf(cell);

    // Template cells wait for the map's tile sets, which are read with the map, not the layer.
    private void ResolveStored()
    {
        if (_stored is null)
            return;
        var stored = _stored;
        _stored = null;
        if (GameObject.GetComponentInParent<TileMap>() is not { } map)
        {
            Log.Error($"TileLayer '{GameObject.Name}': no TileMap above it to read its tiles from");
            return;
        }
        foreach (var cells in stored)
        {
            for (var i = 0; i < cells.Gids.Length; i++)
            {
                if (cells.Gids[i] == 0)
                    continue;
                var (tile, flags) = map.ResolveGid(cells.Gids[i]);
                Place(Grid.CellOf(cells.Column + i % cells.Width, cells.Row + i / cells.Width), tile, flags);
            }
        }
    }

    /// <summary>
    /// Reads "color" [r, g, b, a] and "chunks": [{ "x", "y" (top-left column and row), "width", "gids": [...] }],
    /// the cells row by row as map files store them.
    /// </summary>
    internal static void Read(TileLayer layer, JsonElement e)
    {
        if (TileMapJson.Color(e, "color") is { } color)
            layer.Color = color;
        if (!e.TryGetProperty("chunks", out var chunks))
            return;
        if (chunks.ValueKind != JsonValueKind.Array)
            throw TileMapJson.Wrong("chunks", "an array", chunks);
        var stored = new List<StoredCells>();
        foreach (var chunk in chunks.EnumerateArray())
        {
            var width = TileMapJson.Int(chunk, "width", 0);
            var gids = chunk.TryGetProperty("gids", out var g) ? TileMapJson.UInts(g, "gids") : [];
            if (width <= 0 || gids.Length % width != 0)
                throw new FormatException($"a chunk of {gids.Length} cells cannot have rows of {width}");
            stored.Add(new StoredCells(TileMapJson.Int(chunk, "x", 0), TileMapJson.Int(chunk, "y", 0), width, gids));
        }
        layer._stored = stored;
    }

    private sealed record StoredCells(int Column, int Row, int Width, uint[] Gids);
}
