using Corvane.Engine;
using Corvane.Engine.Rendering;
using Corvane.Runtimes.TileMaps;
using Corvane.Scripting;

namespace Corvane;

/// <summary>
/// What scripts call to build and change a map: turns their 1-based cell and tile numbers into grid cells and
/// tiles and hands them to the <see cref="TileMapRoot"/> of the same object.
/// </summary>
[SceneComponent("TileMapController")]
[ScriptClass("", Order = ScriptOrder.TileMapController)]
public sealed class TileMapController : Behaviour
{
    private TileMapRoot? _root;

    /// <summary>Tile size in pixels, then map size in cells.</summary>
    public void SetTileMap(float x, float y, int tWidth, int tHeight, int width, int height)
        => Root?.SetTileMap(x, y, tWidth, tHeight, width, height);

    public void GenTileMap(int layer, int layerIndex) => Root?.GenTileMap(layer, layerIndex);

    /// <summary>Puts tile number <paramref name="tile"/> (0 clears) at column <paramref name="x"/>, row <paramref name="y"/>, both from 1.</summary>
    public void SetLayerTile(int layer, int x, int y, int tile)
    {
        if (Root is not { } root)
            return;
        root.SetTile(layer, Grid.CellOf(x - 1, y - 1), root.TileIndexToTile(tile - 1));
    }

    /// <summary>Puts tiles[i] at cell number indices[i], cells counted row by row in rows of <paramref name="col"/>.</summary>
    public void SetLayerTiles(int layer, int[]? indices, int col, int[]? tiles)
    {
        if (Root is not { } root)
            return;
        if (indices is null || tiles is null)
        {
            Log.Error("SetLayerTiles failed, indices or tiles is null");
            return;
        }
        var positions = new Vector3Int[indices.Length];
        var placed = new Tile?[indices.Length];
        for (var i = 0; i < indices.Length; i++)
        {
            var n = indices[i] - 1;
            positions[i] = Grid.CellOf(n % col, n / col);
            placed[i] = root.TileIndexToTile(tiles[i] - 1);
        }
        root.SetTiles(layer, positions, placed);
    }

    /// <summary>Puts tiles[i] at cell number i + 1, cells counted row by row in rows of <paramref name="col"/>.</summary>
    public void SetLayerAllTiles(int layer, int col, int[]? tiles)
    {
        if (Root is not { } root)
            return;
        if (tiles is null)
        {
            Log.Error("SetLayerAllTiles failed, tiles is null");
            return;
        }
        var positions = new Vector3Int[tiles.Length];
        var placed = new Tile?[tiles.Length];
        for (var i = 0; i < tiles.Length; i++)
        {
            positions[i] = Grid.CellOf(i % col, i / col);
            placed[i] = root.TileIndexToTile(tiles[i] - 1);
        }
        root.SetTiles(layer, positions, placed);
    }

    public void GenFog(int layer, Color color) => Root?.GenFog(layer, color);

    public void SetFog(int[]? indices, int[]? fogs)
    {
        if (indices is null || fogs is null)
        {
            Log.Error("SetFog failed, indices or fogs is null");
            return;
        }
        Root?.SetFog(indices, fogs);
    }

    public void FillFog() => Root?.FillFog();

    public void Clean() => Root?.Clean();

    public void ClearLayerAllTiles(int layer) => Root?.ClearAllTiles(layer);

    public void SetLayerVisible(int layer, bool visible) => Root?.SetVisible(layer, visible);

    // Looked up on first use and again once the held one is destroyed.
    private TileMapRoot? Root
    {
        get
        {
            if (IsNullOrDead(_root))
                _root = GetComponent<TileMapRoot>();
            if (_root is null)
                Log.Error($"TileMapController on '{GameObject.Name}': no TileMapRoot on its object");
            return _root;
        }
    }
}
