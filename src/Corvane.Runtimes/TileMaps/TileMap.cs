using System.Text.Json;
using Corvane.Engine;
using Corvane.Engine.Assets;
using Corvane.Engine.Formats;

namespace Corvane.Runtimes.TileMaps;

/// <summary>
/// A map's description: its size in cells, its tile size in pixels and the tile sets its layers' cells
/// point into, each from its first global id. The geometry lives on the <see cref="Grid"/> beside it;
/// the layers are child objects with a <see cref="TileLayer"/> and a <see cref="TileLayerRenderer"/>.
/// </summary>
[SceneComponent("TileMap", typeof(TileMap), nameof(ReadMap))]
public class TileMap : Behaviour
{
    private List<(int FirstGid, TileSet Set)> _tileSets = [];
    private Grid? _grid;

    public int Width { get; set; }

    public int Height { get; set; }

    public int TileWidth { get; set; }

    public int TileHeight { get; set; }

    /// <summary>Endless maps keep their cells in chunks anywhere; their width and height are only a hint.</summary>
    public bool Infinite { get; set; }

    /// <summary>The set whose ordered tiles tile numbers count: the first one unless set.</summary>
    public TileSet? TileSet { get; set; }

    public IReadOnlyList<(int FirstGid, TileSet Set)> TileSets => _tileSets;

    /// <summary>The grid of this object, looked up on first use and again once destroyed.</summary>
    public Grid? Grid
    {
        get
        {
            if (IsNullOrDead(_grid))
                _grid = GetComponent<Grid>();
            return _grid;
        }
    }

    public void AddTileSet(int firstGid, TileSet set)
    {
        ArgumentNullException.ThrowIfNull(set);
        if (firstGid < 1)
            throw new ArgumentOutOfRangeException(nameof(firstGid), firstGid, "global tile ids start at 1");
        var at = _tileSets.FindIndex(s => s.FirstGid > firstGid);
        _tileSets.Insert(at < 0 ? _tileSets.Count : at, (firstGid, set));
        TileSet ??= set;
    }

    /// <summary>The tile and transform bits of a stored cell; no tile for 0 or an id no set holds.</summary>
    public (Tile? Tile, uint Flags) ResolveGid(uint gid)
    {
        var id = TileGid.Id(gid);
        for (var i = _tileSets.Count - 1; i >= 0; i--)
        {
            if (id >= (uint)_tileSets[i].FirstGid)
                return (_tileSets[i].Set.FindById((int)(id - (uint)_tileSets[i].FirstGid)), TileGid.Flags(gid));
        }
        return (null, 0);
    }

    protected override Component Clone()
    {
        var copy = (TileMap)base.Clone();
        copy._tileSets = [.. _tileSets];
        copy._grid = null;
        return copy;
    }

    /// <summary>
    /// Reads "width", "height", "tileWidth", "tileHeight", "infinite" and "tileSets": [{ "firstGid", "tileSet": "bundle/asset" }];
    /// "tileSet" names the numbered set when it is not the first.
    /// </summary>
    public static void ReadMap(TileMap map, JsonElement e)
    {
        ArgumentNullException.ThrowIfNull(map);
        map.Width = TileMapJson.Int(e, "width", map.Width);
        map.Height = TileMapJson.Int(e, "height", map.Height);
        map.TileWidth = TileMapJson.Int(e, "tileWidth", map.TileWidth);
        map.TileHeight = TileMapJson.Int(e, "tileHeight", map.TileHeight);
        map.Infinite = TileMapJson.Bool(e, "infinite", map.Infinite);
        if (e.TryGetProperty("tileSets", out var sets))
        {
            if (sets.ValueKind != JsonValueKind.Array)
                throw TileMapJson.Wrong("tileSets", "an array", sets);
            foreach (var entry in sets.EnumerateArray())
            {
                var reference = TileMapJson.String(entry, "tileSet") ?? throw new FormatException("a \"tileSets\" entry names no \"tileSet\"");
                if (AssetReference.Resolve<TileSet>(reference) is { } set)
                    map.AddTileSet(TileMapJson.Int(entry, "firstGid", 1), set);
            }
        }
        if (TileMapJson.String(e, "tileSet") is { } numbered)
            map.TileSet = AssetReference.Resolve<TileSet>(numbered);
    }
}
