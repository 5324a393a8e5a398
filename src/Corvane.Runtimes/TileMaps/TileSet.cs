using System.Numerics;
using System.Text.Json;
using Corvane.Engine;
using Corvane.Engine.Assets;
using Corvane.Engine.Rendering;

namespace Corvane.Runtimes.TileMaps;

/// <summary>
/// Tiles by id, in id order: the data asset of kind "TileSet" that the content builder writes for each
/// tile set of a map. Each tile names its texture ("bundle/texture") and its rectangle in texels from
/// the image's top-left corner, so sheets with margins and spacing and collections of single images
/// read alike.
/// </summary>
public sealed class TileSet : EngineObject
{
    public const string Kind = "TileSet";

    private readonly List<Tile> _tiles = [];
    private readonly Dictionary<int, Tile> _byId = [];

    public TileSet(string name, int tileWidth, int tileHeight, Vector2 tileOffset = default)
    {
        Name = name;
        (TileWidth, TileHeight, TileOffset) = (tileWidth, tileHeight, tileOffset);
    }

    public int TileWidth { get; }

    public int TileHeight { get; }

    /// <summary>Where every tile is drawn from its cell's anchor, in pixels (x right, y down).</summary>
    public Vector2 TileOffset { get; }

    /// <summary>The tiles in id order; a tile number counts in this list.</summary>
    public IReadOnlyList<Tile> Tiles => _tiles;

    public Tile? FindById(int id) => _byId.GetValueOrDefault(id);

    /// <summary>Adds a tile over <paramref name="texels"/> (x, y from the image's top-left, width, height).</summary>
    public Tile Add(int id, Texture2D texture, Vector4 texels)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (_byId.ContainsKey(id))
            throw new ArgumentException($"tile set '{Name}' already has tile {id}", nameof(id));
        var (w, h) = ((float)texture.Width, (float)texture.Height);
        var uv = new Vector4(texels.X / w, 1f - (texels.Y + texels.W) / h, (texels.X + texels.Z) / w, 1f - texels.Y / h);
        var tile = new Tile(this, id, texture, uv, new Vector2(texels.Z, texels.W));
        _byId.Add(id, tile);
        // Sets arrive in id order, so the search is for the rare tile added out of turn.
        var at = _tiles.Count == 0 || _tiles[^1].Id < id ? _tiles.Count : _tiles.FindIndex(t => t.Id > id);
        _tiles.Insert(at, tile);
        return tile;
    }

    internal static TileSet Decode(AssetSource source)
    {
        using var document = source.ParseJson();
        var e = document.RootElement;
        var offset = TileMapJson.Vector2(e, "tileOffset") ?? Vector2.Zero;
        var set = new TileSet(source.Name, TileMapJson.Int(e, "tileWidth", 0), TileMapJson.Int(e, "tileHeight", 0), offset);
        if (!e.TryGetProperty("tiles", out var tiles) || tiles.ValueKind != JsonValueKind.Array)
            throw new FormatException($"tile set '{source.Name}' has no \"tiles\" array");
        var textures = new Dictionary<string, Texture2D?>(StringComparer.Ordinal);
        foreach (var tile in tiles.EnumerateArray())
        {
            var reference = TileMapJson.String(tile, "texture") ?? throw new FormatException($"a tile of '{source.Name}' names no \"texture\"");
            if (!textures.TryGetValue(reference, out var texture))
            {
                texture = AssetReference.Resolve<Texture2D>(reference);
                // Tiles meet edge to edge: blending across a region's border would show its neighbour.
                if (texture is not null)
                    texture.FilterMode = FilterMode.Point;
                textures[reference] = texture;
            }
            var rect = TileMapJson.Numbers(tile, "rect", 4) ?? throw new FormatException($"a tile of '{source.Name}' has no \"rect\"");
            if (texture is not null)
                set.Add(TileMapJson.Int(tile, "id", -1), texture, new Vector4(rect[0], rect[1], rect[2], rect[3]));
        }
        return set;
    }
}
