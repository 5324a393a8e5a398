/*
 * Turns the JSON of a tile set into a data asset. Read is the only way to get an instance: it
 * checks the tile size, then fills the tile list either by cutting one sheet into a grid or by
 * reading a list of single pictures. Both ways resolve each picture to an asset reference, take
 * its size from the PNG header and refuse rectangles that reach past it. ToAsset then writes the
 * gathered tiles as JSON, together with the textures they use. Bad input ends in a BuildException
 * that names the file.
 */
using System.Buffers.Binary;
using System.Text.Json;
using Corvane.Engine.Assets;

namespace Corvane.Content.Sources.Tiled;

/// <summary>
/// One tile set of a map file, embedded or in its own file: a sheet cut into tiles (with margin and
/// spacing) or a collection of single images whose ids may have gaps. Written as the "TileSet" data
/// asset the tile map runtime reads: each tile with its texture reference and rectangle.
/// </summary>
internal sealed class TiledTileSet
{
    /// <summary>
    /// Serves both as the "$kind" inside the JSON and as the kind of the SourceAsset, so the two
    /// agree.
    /// </summary>
    private const string TileSetKind = "TileSet";

    /// <summary>
    /// Filled through Add together with _ids, in the order read; ToAsset sorts by id.
    /// </summary>
    private readonly List<(int Id, string Texture, int[] Rect)> _tiles = [];
    private readonly HashSet<int> _ids = [];
    /// <summary>
    /// Gets one entry per resolved picture, so tiles that share a picture leave duplicates here
    /// until ToAsset drops them.
    /// </summary>
    private readonly List<ReferenceUse> _uses = [];

    private TiledTileSet(string name) => Name = name;

    public string Name { get; }

    /// <summary>
    /// The size of a sheet's tiles. In a collection each tile's rectangle has its own size, which
    /// may differ from this.
    /// </summary>
    public int TileWidth { get; private set; }

    public int TileHeight { get; private set; }

    /// <summary>Where the tiles are drawn from their cells, in pixels (x right, y down).</summary>
    public (int X, int Y) Offset { get; private set; }

    public bool Has(int id) => _ids.Contains(id);

    /// <exception cref="BuildException">The tile set is not readable; the reason names what is wrong.</exception>
    public static TiledTileSet Read(string name, JsonElement e, string file, string bundleFolder)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw new BuildException(file, "a tile set must be a JSON object");
        // A missing "type" is accepted; only a different one is refused.
        if (e.TryGetProperty("type", out var type) && type.GetString() != "tileset")
            throw new BuildException(file, $"\"type\" is \"{type.GetString()}\", not \"tileset\"");
        var set = new TiledTileSet(name)
        {
            TileWidth = TiledJson.Int(e, "tilewidth", file),
            TileHeight = TiledJson.Int(e, "tileheight", file),
        };
        // Must come before the cut: with no spacing, a zero size would make CutSheet divide by
        // zero.
        if (set.TileWidth <= 0 || set.TileHeight <= 0)
            throw new BuildException(file, $"tile set '{name}': tiles of {set.TileWidth}x{set.TileHeight} pixels");
        if (e.TryGetProperty("tileoffset", out var o))
            set.Offset = (TiledJson.Int(o, "x", file, 0), TiledJson.Int(o, "y", file, 0));
        // A missing, null or empty "image" means a collection, which must then have a "tiles"
        // array.
        if (e.TryGetProperty("image", out var image) && image.GetString() is { Length: > 0 } sheet)
            set.CutSheet(e, sheet, file, bundleFolder);
        else
            set.ReadCollection(e, file, bundleFolder);
        return set;
    }

    public SourceAsset ToAsset(string assetName, string file)
    {
        using var stream = new MemoryStream();
        // The writer buffers its output, so it has to be disposed before the stream is copied
        // below.
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            writer.WriteString("$kind", TileSetKind);
            writer.WriteNumber("tileWidth", TileWidth);
            writer.WriteNumber("tileHeight", TileHeight);
            writer.WriteStartArray("tileOffset");
            writer.WriteNumberValue(Offset.X);
            writer.WriteNumberValue(Offset.Y);
            writer.WriteEndArray();
            writer.WriteStartArray("tiles");
            // Sorting by id keeps the output independent of the order in which a collection lists
            // its tiles.
            foreach (var (id, texture, rect) in _tiles.OrderBy(t => t.Id))
            {
                writer.WriteStartObject();
                writer.WriteNumber("id", id);
                writer.WriteString("texture", texture);
                writer.WriteStartArray("rect");
                foreach (var n in rect)
                    writer.WriteNumberValue(n);
                writer.WriteEndArray();
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return new SourceAsset(assetName, TileSetKind, stream.ToArray(), file, [.. _uses.DistinctBy(u => u.Text)]);
    }

    private void CutSheet(JsonElement e, string sheet, string file, string bundleFolder)
    {
        var (reference, path) = Image(sheet, file, bundleFolder);
        var (width, height) = PngSize(path, file);
        var margin = TiledJson.Int(e, "margin", file, 0);
        var spacing = TiledJson.Int(e, "spacing", file, 0);
        // Without "columns", the count comes from the image. Spacing is added once because no gap
        // follows the last tile: width 74, margin 2, spacing 2 and tiles of 16 give (74 - 4 + 2) /
        // 18 = 4. At least 1 keeps the row and column arithmetic below from dividing by zero.
        var columns = TiledJson.Int(e, "columns", file, Math.Max(1, (width - 2 * margin + spacing) / (TileWidth + spacing)));
        // A declared "tilecount" may leave the last row partly filled; the default takes full rows
        // only.
        var count = TiledJson.Int(e, "tilecount", file, columns * ((height - 2 * margin + spacing) / (TileHeight + spacing)));
        if (columns <= 0 || count < 0)
            throw new BuildException(file, $"tile set '{Name}': {columns} columns and {count} tiles");
        for (var id = 0; id < count; id++)
        {
            // Ids run row by row from the top left. With 4 columns, margin 2, spacing 2 and tiles
            // of 16, id 5 is column 1 of row 1, at (20, 20).
            var x = margin + id % columns * (TileWidth + spacing);
            var y = margin + id / columns * (TileHeight + spacing);
            // Catches a declared "columns" or "tilecount" that is too large for the image.
            if (x + TileWidth > width || y + TileHeight > height)
                throw new BuildException(file, $"tile set '{Name}': tile {id} at ({x}, {y}) lies outside the {width}x{height} image '{sheet}'");
            Add(id, reference, [x, y, TileWidth, TileHeight]);
        }
    }

    private void ReadCollection(JsonElement e, string file, string bundleFolder)
    {
        if (!e.TryGetProperty("tiles", out var tiles) || tiles.ValueKind != JsonValueKind.Array)
            throw new BuildException(file, $"tile set '{Name}' has neither an \"image\" nor \"tiles\" with images");
        foreach (var tile in tiles.EnumerateArray())
        {
            var id = TiledJson.Int(tile, "id", file);
            if (Has(id))
                throw new BuildException(file, $"tile set '{Name}' lists tile {id} twice");
            if (!tile.TryGetProperty("image", out var image) || image.GetString() is not { Length: > 0 } picture)
                throw new BuildException(file, $"tile set '{Name}': tile {id} has no \"image\"");
            var (reference, path) = Image(picture, file, bundleFolder);
            var (width, height) = PngSize(path, file);
            // The defaults take the whole picture. A tile with an "x" above 0 needs a "width" too:
            // x 16 in a picture 32 wide would otherwise reach to 48 and be refused below.
            int[] rect = [TiledJson.Int(tile, "x", file, 0), TiledJson.Int(tile, "y", file, 0),
                TiledJson.Int(tile, "width", file, width), TiledJson.Int(tile, "height", file, height)];
            if (rect[0] < 0 || rect[1] < 0 || rect[2] <= 0 || rect[3] <= 0 || rect[0] + rect[2] > width || rect[1] + rect[3] > height)
                throw new BuildException(file, $"tile set '{Name}': tile {id} takes a part outside its {width}x{height} image '{picture}'");
            Add(id, reference, rect);
        }
    }

    private void Add(int id, string texture, int[] rect)
    {
        _ids.Add(id);
        _tiles.Add((id, texture, rect));
    }

    /// <summary>
    /// Records the use while resolving, so a texture cannot be referenced by a tile without being
    /// listed on the asset.
    /// </summary>
    private (string Reference, string Path) Image(string relative, string file, string bundleFolder)
    {
        var (reference, path) = TiledReferences.Resolve(file, bundleFolder, relative, ".png", $"tile set '{Name}': image");
        _uses.Add(TiledReferences.Use(reference, AssetKind.Texture2D));
        return (reference, path);
    }

    // The size from the header, as the image reader would give it, without decoding the picture.
    private static (int Width, int Height) PngSize(string path, string file)
    {
        // A PNG starts with an 8-byte signature, then the length and type of its first chunk, 4
        // bytes each; width and height follow at offsets 16 and 20, big-endian.
        Span<byte> head = stackalloc byte[24];
        using (var stream = File.OpenRead(path))
        {
            // A file shorter than 24 bytes gets the same BuildException as one with another
            // signature, not an end-of-stream error.
            if (stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length || !head[..4].SequenceEqual((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G']))
                throw new BuildException(file, $"'{path}' is not a PNG image");
        }
        return ((int)BinaryPrimitives.ReadUInt32BigEndian(head[16..]), (int)BinaryPrimitives.ReadUInt32BigEndian(head[20..]));
    }
}
