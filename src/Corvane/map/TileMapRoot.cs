using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Corvane.Engine;
using Corvane.Engine.Rendering;
using Corvane.Runtimes.TileMaps;

namespace Corvane;

/// <summary>
/// The map component of a map template, with what the game does at run time: builds tile layers by number
/// (child objects named "0", "1", ...; layer 0 is drawn in front), places tiles, shows and hides layers, and
/// owns the fog. Layers a template already holds under those names are taken as they are.
/// </summary>
[SceneComponent("TileMapRoot", typeof(TileMapRoot), nameof(ReadRoot))]
public sealed class TileMapRoot : TileMap
{
    private List<TileLayer?>? _tileMaps;
    private List<TileLayerRenderer?> _renderers = [];
    private Grid? _grid;
    private TileFog? _tileFog;

    public Color32 fogColor { get; set; } = new(0, 0, 0, 255);

    public short fogOrder { get; set; }

    /// <summary>Optional material per layer number; null entries leave the renderer's default.</summary>
    public Material?[] layerMat { get; set; } = [];

    /// <summary>The map's fog, or null before <see cref="GenFog"/> and after <see cref="Clean"/>.</summary>
    public TileFog? Fog => IsNullOrDead(_tileFog) ? null : _tileFog;

    /// <summary>How many layer numbers are in use, gaps included.</summary>
    public int LayerSlots => Layers.Count;

    private List<TileLayer?> Layers => _tileMaps ??= AdoptLayers();

    private Grid MapGrid
    {
        get
        {
            if (_grid is null || !_grid.IsAlive)
                _grid = GetComponent<Grid>() ?? GameObject.AddComponent<Grid>();
            return _grid;
        }
    }

    public void SetTileMap(float x, float y, int tWidth, int tHeight, int width, int height)
    {
        (Width, Height, TileWidth, TileHeight) = (width, height, tWidth, tHeight);
        Transform.Position = new Vector3(x, y, 0f);
        var grid = MapGrid;
        grid.CellSize = new Vector3(tWidth / 100f, tHeight / 100f, 0f);
        grid.Layout = grid.Layout with { Rows = height };
    }

    public void GenTileMap(int layer, int layerIndex)
    {
        if (layer < 0)
            return;
        var layers = Layers;
        while (layers.Count <= layer)
        {
            layers.Add(null);
            _renderers.Add(null);
        }
        if (layers[layer] is { IsAlive: true } existing)
        {
            existing.GameObject.Layer = layerIndex;
            return;
        }
        var child = new GameObject(layer.ToString(CultureInfo.InvariantCulture)) { Layer = layerIndex };
        var component = child.AddComponent<TileLayer>();
        var renderer = child.AddComponent<TileLayerRenderer>();
        renderer.SortOrder = TileSortOrder.TopLeft;
        renderer.SortingOrder = layer * -100;
        if (layer < layerMat.Length && layerMat[layer] is { IsAlive: true } material)
            renderer.SharedMaterial = material;
        child.Transform.SetParent(Transform, false);
        child.Transform.LocalScale = Vector3.One;
        child.Transform.LocalPosition = new Vector3(0f, -MapGrid.CellSize.Y, 0f);
        layers[layer] = component;
        _renderers[layer] = renderer;
    }

    public void SetTile(int layer, Vector3Int pos, Tile? tile)
    {
        if (!GetTileByLayer(layer, out var tiles))
        {
            Log.Error("invalid layer:" + layer);
            return;
        }
        tiles.SetTile(pos, tile);
    }

    public void SetTiles(int layer, Vector3Int[] positions, Tile?[] tiles)
    {
        if (!GetTileByLayer(layer, out var layerTiles))
        {
            Log.Error("invalid layer:" + layer);
            return;
        }
        layerTiles.SetTiles(positions, tiles);
    }

    public void ClearAllTiles(int layer)
    {
        if (GetTileByLayer(layer, out var tiles))
            tiles.ClearAllTiles();
    }

    public void SetVisible(int layer, bool visible)
    {
        if (layer >= 0 && layer < _renderers.Count && _renderers[layer] is { IsAlive: true } renderer)
            renderer.Enabled = visible;
    }

    /// <summary>Removes the fog and empties every layer; the layers, their objects and visibility stay.</summary>
    public void Clean()
    {
        if (Fog is { } fog)
            Destroy(fog.GameObject);
        _tileFog = null;
        foreach (var layer in Layers)
        {
            if (layer is { IsAlive: true })
                layer.ClearAllTiles();
        }
    }

    public bool GetTileByLayer(int layer, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out TileLayer? tiles)
    {
        var layers = Layers;
        tiles = layer >= 0 && layer < layers.Count && layers[layer] is { IsAlive: true } found ? found : null;
        return tiles is not null;
    }

    /// <summary>The tile at 0-based position <paramref name="tile"/> of the numbered set; null for a negative one.</summary>
    public Tile? TileIndexToTile(int tile)
    {
        if (tile < 0)
            return null;
        var tiles = TileSet?.Tiles;
        if (tiles is not null && tile < tiles.Count)
            return tiles[tile];
        Log.Error("tileData index is out of range:" + tile);
        return null;
    }

    /// <summary>Replaces the fog with a new, fully fogged one of <paramref name="color"/> on render layer <paramref name="layer"/>.</summary>
    public void GenFog(int layer, Color32 color)
    {
        fogColor = color;
        if (Fog is { } old)
            Destroy(old.GameObject);
        var fog = new GameObject("Fog") { Layer = layer };
        fog.Transform.SetParent(Transform, false);
        fog.Transform.LocalScale = Vector3.One;
        fog.Transform.LocalPosition = Vector3.Zero;
        _tileFog = fog.AddComponent<TileFog>();
    }

    public void SetFog(int[] indices, int[] fogs)
    {
        if (Fog is not { } fog)
        {
            Log.Error("invalid fog");
            return;
        }
        fog.SetFog(indices, fogs);
    }

    public void FillFog()
    {
        if (Fog is not { } fog)
        {
            Log.Error("invalid fog");
            return;
        }
        fog.FillFog();
    }

    protected override Component Clone()
    {
        var copy = (TileMapRoot)base.Clone();
        (copy._tileMaps, copy._renderers, copy._grid, copy._tileFog) = (null, [], null, null);
        copy.layerMat = (Material?[])layerMat.Clone();
        return copy;
    }

    // Layers a template brings, named by their number like the ones made at run time.
    private List<TileLayer?> AdoptLayers()
    {
        var layers = new List<TileLayer?>();
        _renderers = [];
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (!int.TryParse(child.GameObject.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var number)
                || child.GameObject.GetComponent<TileLayer>() is not { } layer)
                continue;
            while (layers.Count <= number)
            {
                layers.Add(null);
                _renderers.Add(null);
            }
            layers[number] = layer;
            _renderers[number] = child.GameObject.GetComponent<TileLayerRenderer>();
        }
        return layers;
    }

    /// <summary>The map's settings, then "fogColor" [r, g, b, a] (0 to 1), "fogOrder" and "layerMat": ["bundle/material" or null, ...].</summary>
    internal static void ReadRoot(TileMapRoot root, JsonElement e)
    {
        ReadMap(root, e);
        if (e.TryGetProperty(nameof(fogColor), out _))
            root.fogColor = MapSettings.Color(e, nameof(fogColor));
        if (e.TryGetProperty(nameof(fogOrder), out var order))
            root.fogOrder = order.TryGetInt16(out var value) ? value : throw new FormatException($"\"{nameof(fogOrder)}\" must be a whole number from {short.MinValue} to {short.MaxValue}, not {order.GetRawText()}");
        if (e.TryGetProperty(nameof(layerMat), out var materials))
            root.layerMat = MapSettings.Materials(materials);
    }
}
