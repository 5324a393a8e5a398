/*
 * Turns a tile layer's cells into textured quads and keeps them as batches stored on each chunk,
 * so unchanged chunks are only handed over again. PrepareBatches finds the layer and grid,
 * compares their versions, the sort order and the tint with the values of the last build, and
 * calls Build for the chunks that are out of date. Build sorts a chunk's tiles by position and
 * starts a new batch through NextBatch whenever the texture changes. Material and matrix are set
 * on every call, so changing them rebuilds nothing.
 */
using System.Buffers;
using System.Numerics;
using System.Text.Json;
using Corvane.Engine;
using Corvane.Engine.Rendering;

namespace Corvane.Runtimes.TileMaps;

/// <summary>
/// Draws the <see cref="TileLayer"/> beside it through the <see cref="Grid"/> above it: one batch per run
/// of tiles sharing a texture, chunk by chunk, rebuilt only where a cell or the geometry changed. Tiles
/// are drawn from the <see cref="SortOrder"/> corner by where they stand on screen.
/// </summary>
[SceneComponent("TileLayerRenderer", typeof(TileLayerRenderer), nameof(Read))]
public sealed class TileLayerRenderer : Renderer
{
    private static readonly Comparison<Placed> s_byOrder = static (a, b) => a.Key.CompareTo(b.Key);

    private TileLayer? _layer;
    private Grid? _grid;
    /// <summary>
    /// Versions count up from 0, so -1 matches none before the first build.
    /// </summary>
    private int _builtLayerVersion = -1;
    private int _builtGridVersion = -1;
    private Grid? _builtGrid;
    private TileSortOrder _builtOrder;
    private Color32 _builtColor;

    public TileSortOrder SortOrder { get; set; } = TileSortOrder.TopLeft;

    protected override void PrepareBatches(List<DrawBatch> batches)
    {
        ArgumentNullException.ThrowIfNull(batches);
        if (IsNullOrDead(_layer))
            _layer = GetComponent<TileLayer>();
        if (IsNullOrDead(_grid))
            _grid = GameObject.GetComponentInParent<Grid>();
        if (_layer is null || _grid is null)
            return;
        // Must come before the version test below: reading Chunks may place cells still waiting
        // from a template, which raises the layer's Version.
        var chunks = _layer.Chunks;
        Color32 color = _layer.Color;
        // These values go into every quad or its order, so a change in one makes all chunks stale;
        // an edited cell only marks its own chunk dirty.
        var everything = !ReferenceEquals(_grid, _builtGrid) || _grid.Version != _builtGridVersion || SortOrder != _builtOrder || color != _builtColor;
        if (everything || _layer.Version != _builtLayerVersion)
        {
            for (var i = 0; i < chunks.Count; i++)
            {
                if (everything || chunks[i].MeshDirty)
                    Build(chunks[i], _grid, color);
            }
            (_builtGrid, _builtGridVersion, _builtOrder, _builtColor, _builtLayerVersion) = (_grid, _grid.Version, SortOrder, color, _layer.Version);
        }
        var material = SharedMaterial ?? Graphics.DefaultSpriteMaterial;
        var localToWorld = Transform.LocalToWorldMatrix;
        for (var i = 0; i < chunks.Count; i++)
        {
            var chunk = chunks[i];
            for (var b = 0; b < chunk.BatchCount; b++)
            {
                var batch = chunk.Batches[b];
                batch.Material = material;
                batch.LocalToWorld = localToWorld;
                batches.Add(batch);
            }
        }
    }

    private void Build(TileChunk chunk, Grid grid, Color32 color)
    {
        chunk.MeshDirty = false;
        // A full chunk's scratch is a large object: one per renderer put a new one in the large object heap for
        // every map shown, where only full collections free them and the holes they leave stay committed.
        var scratch = ArrayPool<Placed>.Shared.Rent(chunk.Tiles.Length);
        var count = 0;
        // The sort is ascending and y points up, so a negative sign puts high y first. With
        // TopLeft and cells 1 unit high, row 0 at y = 0 gets key 0 and row 1 at y = -1 gets key 1,
        // so the upper row is drawn first.
        var (signX, signY) = SortOrder switch
        {
            TileSortOrder.TopLeft => (1f, -1f),
            TileSortOrder.TopRight => (-1f, -1f),
            TileSortOrder.BottomLeft => (1f, 1f),
            _ => (-1f, 1f),
        };
        for (var i = 0; i < chunk.Tiles.Length; i++)
        {
            if (chunk.Tiles[i] is null)
                continue;
            var cell = chunk.CellAt(i);
            var anchor = grid.CellToLocal(cell);
            scratch[count++] = new Placed(new SortKey(signY * anchor.Y, signX * anchor.X), i, anchor);
        }
        // A rented array can be longer than asked for and hold old entries, so only the filled
        // part is sorted.
        var placed = scratch.AsSpan(0, count);
        placed.Sort(s_byOrder);
        var cellSize = new Vector2(grid.CellSize.X, grid.CellSize.Y);
        var layout = grid.Layout;
        chunk.BatchCount = 0;
        DrawBatch? batch = null;
        for (var i = 0; i < placed.Length; i++)
        {
            var tile = chunk.Tiles[placed[i].Index]!;
            // Only neighbours in draw order share a batch: textures A, A, B, A give three batches,
            // since merging the last A would break the order.
            if (batch is null || !ReferenceEquals(batch.Texture, tile.Texture))
                batch = NextBatch(chunk, tile.Texture);
            TileQuads.Add(batch, tile, chunk.Flags[placed[i].Index], placed[i].Anchor, cellSize, layout, color);
        }
        // Placed holds no references, so returning the array uncleared keeps no tiles alive.
        ArrayPool<Placed>.Shared.Return(scratch);
    }

    private static DrawBatch NextBatch(TileChunk chunk, Texture texture)
    {
        // Batches left from earlier builds are reused, so the list grows only when a build needs
        // more than any before it.
        if (chunk.BatchCount == chunk.Batches.Count)
            chunk.Batches.Add(new DrawBatch());
        var batch = chunk.Batches[chunk.BatchCount++];
        batch.Clear();
        batch.Texture = texture;
        return batch;
    }

    protected override Component Clone()
    {
        // The copy must find the layer and grid of its own hierarchy; the null built grid forces a
        // full build.
        var copy = (TileLayerRenderer)base.Clone();
        (copy._layer, copy._grid, copy._builtGrid, copy._builtLayerVersion) = (null, null, null, -1);
        return copy;
    }

    /// <summary>Reads the renderer settings ("material", "sortingLayer", "sortingOrder"), "sortOrder" ("TopLeft", ...) and "enabled".</summary>
    internal static void Read(TileLayerRenderer renderer, JsonElement e)
    {
        if (TileMapJson.String(e, "material") is { } material)
            renderer.SharedMaterial = Engine.Assets.AssetReference.Resolve<Material>(material);
        if (TileMapJson.String(e, "sortingLayer") is { } layer)
            renderer.SortingLayerName = layer;
        // A missing setting keeps the renderer's current value.
        renderer.SortingOrder = TileMapJson.Int(e, "sortingOrder", renderer.SortingOrder);
        renderer.SortOrder = TileMapJson.Enum(e, "sortOrder", renderer.SortOrder);
        renderer.Enabled = TileMapJson.Bool(e, "enabled", renderer.Enabled);
    }

    private readonly record struct SortKey(float Primary, float Secondary) : IComparable<SortKey>
    {
        public int CompareTo(SortKey other)
        {
            var c = Primary.CompareTo(other.Primary);
            return c != 0 ? c : Secondary.CompareTo(other.Secondary);
        }
    }

    /// <summary>
    /// Index is the tile's place in the chunk's Tiles and Flags, needed because sorting moves the
    /// entries.
    /// </summary>
    private readonly record struct Placed(SortKey Key, int Index, Vector3 Anchor);
}
