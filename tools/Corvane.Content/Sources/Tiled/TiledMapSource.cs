/*
 * Converts a tile map in JSON into the engine's template format, along with the tile sets stored
 * inside it. ReadMap first collects the tile sets, then flattens the layer tree into a list, then
 * writes the template, whose cells are checked against those sets while they are written. The
 * finished template is tried with the engine's decoder before it becomes an asset. ReadTileSetFile
 * is the separate entry for tile sets that have files of their own.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Corvane.Engine.Assets;
using Corvane.Engine.Formats;

namespace Corvane.Content.Sources.Tiled;

/// <summary>
/// A map file (".tmj") becomes a map template of the same name, and each tile set embedded in it a "TileSet"
/// asset "&lt;map&gt;.&lt;set&gt;". Tile sets in their own files (".tsj") are assets of their own bundle folder.
/// The template holds the grid, the map root and its controller, and one child per tile layer (group
/// layers flattened, their offsets, opacity, tint and visibility applied) named by its layer number: 0 is
/// the topmost layer, drawn in front, each one sorted 100 behind the one above, as layers made at run time.
/// The map's render order ("right-down" and so on) gives the corner each layer's tiles are drawn from.
/// </summary>
internal static class TiledMapSource
{
    /// <summary>
    /// Divides pixel measures into engine units: a tile 64 pixels wide becomes 0.64.
    /// </summary>
    private const float PixelsPerUnit = 100f;
    private static readonly string[] s_orientations = ["orthogonal", "isometric", "staggered", "hexagonal"];

    /// <summary>
    /// Returns the map's template first and its embedded tile sets after it. Tile sets in other
    /// files are only referenced.
    /// </summary>
    public static IEnumerable<SourceAsset> ReadMap(string name, string file, byte[] bytes, string bundleFolder)
    {
        // The flattened layers hold elements of this document, so it has to stay open until
        // WriteTemplate has read their cells.
        using var document = JsonSource.Parse(bytes, file);
        var map = document.RootElement;
        if (map.ValueKind != JsonValueKind.Object || TiledJson.String(map, "type", file) != "map")
            throw new BuildException(file, "not a map file: \"type\" must be \"map\"");
        var orientation = TiledJson.String(map, "orientation", file) ?? "orthogonal";
        // Tested ahead of the general check so that the message can say what to change.
        if (orientation == "oblique")
            throw new BuildException(file, "oblique maps are not supported; make the map orthogonal, isometric, staggered or hexagonal");
        if (!s_orientations.Contains(orientation))
            throw new BuildException(file, $"unknown orientation \"{orientation}\" (known: {string.Join(", ", s_orientations)})");

        var assets = new List<SourceAsset>();
        var sets = ReadTileSets(name, map, file, bundleFolder, assets);
        var layers = new List<Layer>();
        // The outermost placement is neutral: no offset, white at full opacity, visible.
        if (map.TryGetProperty("layers", out var list))
            Flatten(list, new Placement(0, 0, new(1f, 1f, 1f, 1f), true), file, layers);
        // Shares the sorted list of sets with the cell check, so it can be made only after
        // ReadTileSets.
        var context = new MapContext(file, sets, TiledJson.Int(map, "width", file), TiledJson.Int(map, "height", file));
        var template = WriteTemplate(name, map, orientation, file, sets, layers, context);
        // A map may list the same tile set twice under different first ids; its reference is
        // recorded once.
        var uses = sets.Select(s => TiledReferences.Use(s.Reference, "TileSet")).DistinctBy(u => u.Text).ToList();
        // A template the decoder rejects throws here, before the map joins the assets.
        TemplateCheck.Check(file, name, template);
        assets.Insert(0, new SourceAsset(name, AssetKind.GameObject, template, file, uses));
        return assets;
    }

    public static IEnumerable<SourceAsset> ReadTileSetFile(string name, string file, byte[] bytes, string bundleFolder)
    {
        using var document = JsonSource.Parse(bytes, file);
        return [TiledTileSet.Read(name, document.RootElement, file, bundleFolder).ToAsset(name, file)];
    }

    /// <summary>
    /// Gives two results: the returned list, sorted by first id, and the embedded sets, which are
    /// added to the caller's assets.
    /// </summary>
    private static List<MapTileSet> ReadTileSets(string mapName, JsonElement map, string file, string bundleFolder, List<SourceAsset> assets)
    {
        var sets = new List<MapTileSet>();
        if (!map.TryGetProperty("tilesets", out var list))
            return sets;
        // The trailing separator is trimmed because GetFileName would otherwise return an empty
        // text: "assets/maps/" must give "maps" for the references to embedded sets.
        var bundle = Path.GetFileName(Path.TrimEndingDirectorySeparator(bundleFolder));
        foreach (var entry in list.EnumerateArray())
        {
            // Zero stands for an empty cell, so no set may begin there.
            var firstGid = TiledJson.Int(entry, "firstgid", file);
            if (firstGid < 1)
                throw new BuildException(file, $"a tile set starts at global id {firstGid}; ids start at 1");
            if (TiledJson.String(entry, "source", file) is { } source)
            {
                if (source.EndsWith(".tsx", StringComparison.OrdinalIgnoreCase))
                    throw new BuildException(file, $"tile set '{source}' is in the XML format; save it as a JSON tile set (.tsj) and point the map at that");
                // The external set is read although it is not added to the assets: its tiles are
                // needed to check the map's cells.
                var (reference, path) = TiledReferences.Resolve(file, bundleFolder, source, ".tsj", "tile set");
                using var external = JsonSource.Parse(File.ReadAllBytes(path), path);
                sets.Add(new MapTileSet(firstGid, reference, TiledTileSet.Read(Path.GetFileNameWithoutExtension(path), external.RootElement, path, bundleFolder)));
                continue;
            }
            // A nameless set is called by its first id, so in the map "town" a set starting at 1
            // becomes "town.1".
            var setName = TiledJson.String(entry, "name", file) is { Length: > 0 } n ? n : firstGid.ToString(CultureInfo.InvariantCulture);
            var assetName = mapName + "." + setName;
            var embedded = TiledTileSet.Read(setName, entry, file, bundleFolder);
            assets.Add(embedded.ToAsset(assetName, file));
            sets.Add(new MapTileSet(firstGid, bundle + "/" + assetName, embedded));
        }
        // Holds walks this list from the end and depends on the ascending order.
        sets.Sort((a, b) => a.FirstGid.CompareTo(b.FirstGid));
        return sets;
    }

    /// <summary>
    /// Walks depth first and keeps file order, so a group's layers take the group's place in the
    /// list. Layers of other types, such as object layers, add nothing.
    /// </summary>
    private static void Flatten(JsonElement layers, Placement outer, string file, List<Layer> into)
    {
        foreach (var layer in layers.EnumerateArray())
        {
            // White is the neutral tint, given in the 0 to 255 scale of parsed colours and brought
            // to 0 to 1 below.
            var tint = TiledJson.String(layer, "tintcolor", file) is { } text
                ? TiledProperties.Colour(text, $"the tint of layer '{TiledJson.String(layer, "name", file)}'", file)
                : (A: 255, R: 255, G: 255, B: 255);
            // Offsets add up, colours multiply, and one hidden ancestor hides everything within
            // it. A layer of opacity 0.5 in a group of opacity 0.5 ends with alpha 0.25.
            var placement = new Placement(
                outer.X + TiledJson.Float(layer, "offsetx", file, 0f),
                outer.Y + TiledJson.Float(layer, "offsety", file, 0f),
                outer.Colour * new Vector4(tint.R, tint.G, tint.B, tint.A * TiledJson.Float(layer, "opacity", file, 1f)) / 255f,
                outer.Visible && TiledJson.Bool(layer, "visible", file, true));
            switch (TiledJson.String(layer, "type", file))
            {
                case "tilelayer":
                    into.Add(new Layer(TiledJson.String(layer, "name", file) ?? "", layer, placement));
                    break;
                // A group without "layers" matches no case and is passed over.
                case "group" when layer.TryGetProperty("layers", out var inner):
                    Flatten(inner, placement, file, into);
                    break;
            }
        }
    }

    /// <summary>
    /// Writes the root's components first, then a child per layer. Cell errors surface in the
    /// middle of writing, and the partial stream is then dropped with the exception.
    /// </summary>
    private static byte[] WriteTemplate(string name, JsonElement map, string orientation, string file, List<MapTileSet> sets, List<Layer> layers, MapContext context)
    {
        var tileWidth = TiledJson.Int(map, "tilewidth", file);
        var tileHeight = TiledJson.Int(map, "tileheight", file);
        // A map of zero columns or rows passes, but tiles must have a positive size.
        if (tileWidth <= 0 || tileHeight <= 0 || context.Width < 0 || context.Height < 0)
            throw new BuildException(file, $"a map of {context.Width}x{context.Height} cells of {tileWidth}x{tileHeight} pixels");
        using var stream = new MemoryStream();
        // Closing this block flushes the writer; ToArray has to come after it.
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("name", name);
            w.WriteStartArray("components");

            w.WriteStartObject();
            w.WriteString("type", "Grid");
            // Tiles of 64x32 pixels give a cell of 0.64 by 0.32 units.
            Numbers(w, "cellSize", tileWidth / PixelsPerUnit, tileHeight / PixelsPerUnit, 0f);
            w.WriteString("orientation", orientation);
            w.WriteString("staggerAxis", TiledJson.String(map, "staggeraxis", file) ?? "y");
            w.WriteString("staggerIndex", TiledJson.String(map, "staggerindex", file) ?? "odd");
            w.WriteNumber("hexSideLength", TiledJson.Int(map, "hexsidelength", file, 0) / PixelsPerUnit);
            w.WriteNumber("rows", context.Height);
            w.WriteEndObject();

            w.WriteStartObject();
            w.WriteString("type", "TileMapRoot");
            w.WriteNumber("width", context.Width);
            w.WriteNumber("height", context.Height);
            w.WriteNumber("tileWidth", tileWidth);
            w.WriteNumber("tileHeight", tileHeight);
            w.WriteBoolean("infinite", TiledJson.Bool(map, "infinite", file, false));
            // Each set keeps its first id beside its reference, because the cells below hold the
            // map's global ids and not ids local to a set.
            w.WriteStartArray("tileSets");
            foreach (var set in sets)
            {
                w.WriteStartObject();
                w.WriteNumber("firstGid", set.FirstGid);
                w.WriteString("tileSet", set.Reference);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            TiledProperties.WriteFog(w, map, file);
            w.WriteEndObject();

            w.WriteStartObject();
            w.WriteString("type", "TileMapController");
            w.WriteEndObject();
            w.WriteEndArray();

            w.WriteStartArray("children");
            var sortOrder = SortOrder(TiledJson.String(map, "renderorder", file) ?? "right-down", file);
            // The file lists layers from back to front, so they are taken in reverse. With three
            // layers, number 0 is layers[2] and number 2 is layers[0].
            for (var number = 0; number < layers.Count; number++)
                WriteLayer(w, layers[layers.Count - 1 - number], number, tileHeight, sortOrder, context);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    /// <summary>
    /// The corner is where drawing begins, opposite to the direction of travel: going right and
    /// down starts at the top left.
    /// </summary>
    private static string SortOrder(string renderOrder, string file) => renderOrder switch
    {
        "right-down" => "TopLeft",
        "left-down" => "TopRight",
        "right-up" => "BottomLeft",
        "left-up" => "BottomRight",
        _ => throw new BuildException(file, $"unknown render order \"{renderOrder}\" (known: right-down, left-down, right-up, left-up)"),
    };

    /// <summary>
    /// The layer's own name appears only in error messages; the child is named by its number.
    /// </summary>
    private static void WriteLayer(Utf8JsonWriter w, Layer layer, int number, int tileHeight, string sortOrder, MapContext context)
    {
        w.WriteStartObject();
        w.WriteString("name", number.ToString(CultureInfo.InvariantCulture));
        // Map offsets grow downwards and engine positions upwards, hence the minus. The origin
        // also drops by one tile height: tiles 32 high with an offset of 8 give -0.4.
        Numbers(w, "position", layer.Placement.X / PixelsPerUnit, -(tileHeight + layer.Placement.Y) / PixelsPerUnit, 0f);
        w.WriteStartArray("components");
        w.WriteStartObject();
        w.WriteString("type", "TileLayer");
        var colour = layer.Placement.Colour;
        Numbers(w, "color", colour.X, colour.Y, colour.Z, colour.W);
        w.WriteStartArray("chunks");
        foreach (var chunk in Chunks(layer, context))
        {
            w.WriteStartObject();
            w.WriteNumber("x", chunk.X);
            w.WriteNumber("y", chunk.Y);
            w.WriteNumber("width", chunk.Width);
            w.WriteStartArray("gids");
            foreach (var gid in chunk.Gids)
                w.WriteNumberValue(gid);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
        w.WriteStartObject();
        w.WriteString("type", "TileLayerRenderer");
        // The third layer from the top, number 2, gets -200.
        w.WriteNumber("sortingOrder", number * -100);
        w.WriteString("sortOrder", sortOrder);
        // A hidden layer is still written with its cells and only its renderer is disabled.
        w.WriteBoolean("enabled", layer.Placement.Visible);
        w.WriteEndObject();
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// Runs lazily, so a block is decoded only when the writer reaches it. Encoding and compression
    /// are read from the layer and apply to each of its blocks.
    /// </summary>
    private static IEnumerable<Chunk> Chunks(Layer layer, MapContext context)
    {
        var e = layer.Element;
        var encoding = TiledJson.String(e, "encoding", context.File);
        var compression = TiledJson.String(e, "compression", context.File);
        // A layer split into chunks must give each one a position; otherwise the layer itself is
        // the single block, at (0, 0) unless it says more. With neither "chunks" nor "data" the
        // list stays empty.
        if (e.TryGetProperty("chunks", out var chunks))
        {
            foreach (var chunk in chunks.EnumerateArray())
                yield return ReadChunk(layer, chunk, TiledJson.Int(chunk, "x", context.File), TiledJson.Int(chunk, "y", context.File), encoding, compression, context);
        }
        else if (e.TryGetProperty("data", out _))
            yield return ReadChunk(layer, e, TiledJson.Int(e, "x", context.File, 0), TiledJson.Int(e, "y", context.File, 0), encoding, compression, context);
    }

    /// <summary>
    /// The element is either a chunk or a whole layer, since both carry "width", "height" and
    /// "data".
    /// </summary>
    private static Chunk ReadChunk(Layer layer, JsonElement e, int x, int y, string? encoding, string? compression, MapContext context)
    {
        var width = TiledJson.Int(e, "width", context.File);
        var height = TiledJson.Int(e, "height", context.File);
        if (width <= 0 || height < 0 || !e.TryGetProperty("data", out var data))
            throw new BuildException(context.File, $"layer '{layer.Name}': a block of {width}x{height} cells without \"data\"");
        uint[] gids;
        try
        {
            // The decoder is told how many cells to expect, so the ids that come back fill the
            // block exactly.
            gids = TiledLayerData.Read(data, encoding, compression, width * height);
        }
        catch (FormatException ex)
        {
            // The decoder's messages begin with a verb or "data" so that they continue this
            // sentence, as in "the block of cells at (0, 0) holds 3 cells, not 4".
            throw new BuildException(context.File, $"layer '{layer.Name}': the block of cells at ({x}, {y}) {ex.Message}", ex);
        }
        for (var i = 0; i < gids.Length; i++)
        {
            // Only the id taken from the value is checked; the value itself goes into the template
            // unchanged.
            var id = TileGid.Id(gids[i]);
            // Cells run row by row. In a block 16 wide at (-16, 0), index 35 is column 3 of row 2,
            // reported as cell (-13, 2).
            if (id != 0 && !context.Holds(id))
                throw new BuildException(context.File, $"layer '{layer.Name}': cell ({x + i % width}, {y + i / width}) holds tile {id}, which no tile set of the map has");
        }
        return new Chunk(x, y, width, gids);
    }

    private static void Numbers(Utf8JsonWriter w, string key, params float[] values)
    {
        w.WriteStartArray(key);
        foreach (var value in values)
            w.WriteNumberValue(value);
        w.WriteEndArray();
    }

    /// <summary>
    /// The template is written from Reference, while Set serves only to answer whether a tile
    /// exists.
    /// </summary>
    private sealed record MapTileSet(int FirstGid, string Reference, TiledTileSet Set);

    /// <summary>
    /// Sums up a layer and the groups around it: offsets in pixels with y downwards, colour as red,
    /// green, blue and alpha from 0 to 1.
    /// </summary>
    private readonly record struct Placement(float X, float Y, Vector4 Colour, bool Visible);

    /// <summary>
    /// Element belongs to the map's document and can be read only while that is open.
    /// </summary>
    private sealed record Layer(string Name, JsonElement Element, Placement Placement);

    /// <summary>
    /// Height is not kept, as it follows from the number of ids divided by Width.
    /// </summary>
    private sealed record Chunk(int X, int Y, int Width, uint[] Gids);

    private sealed record MapContext(string File, List<MapTileSet> Sets, int Width, int Height)
    {
        /// <summary>
        /// The last set starting at or below the id decides alone. With sets starting at 1 and 101,
        /// id 150 asks the second for its tile 49; if that is missing the answer is false, and the
        /// first set is not tried.
        /// </summary>
        public bool Holds(uint id)
        {
            for (var i = Sets.Count - 1; i >= 0; i--)
            {
                if (id >= (uint)Sets[i].FirstGid)
                    return Sets[i].Set.Has((int)(id - (uint)Sets[i].FirstGid));
            }
            return false;
        }
    }
}
