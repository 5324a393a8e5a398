/*
 * Builds Tiled maps written as JSON and opens the resulting bundles to check grid, cells, tile
 * sets, layers and map settings. The tests put a map together from the text helpers in
 * TiledSources, write it into the fixture's source, and call BuildAndOpen, which builds, registers
 * the host's components, loads the bundles and returns an instance of the map's template. LayerOf
 * and Cells then read the instance back as plain numbers. Maps that must not build skip that path
 * and look at the exception instead.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Assets;
using Corvane.Engine.Formats;
using Corvane.Engine.Testing;
using Corvane.Runtimes.TileMaps;
using static Corvane.Content.Tests.Sources.Tiled.TiledSources;

namespace Corvane.Content.Tests.Sources.Tiled;

public sealed class TiledMapSourceTests : IDisposable
{
    private readonly SourceFixture _source = new();
    private readonly TestHost _host = new();

    public TiledMapSourceTests()
    {
        // The image is exactly two tiles of 32 × 16, so the default sheet gives the map tile
        // numbers 1 and 2, and 3 is already unknown.
        _source.Write("assets/maps/tiles.png", Png(64, 16));
    }

    public void Dispose()
    {
        _host.Dispose();
        _source.Dispose();
    }

    /// <summary>
    /// Maps that give no stagger fields get axis Y and index Odd. Lengths become units at 100
    /// pixels each, so a hex side of 8 is 0.08.
    /// </summary>
    public static TheoryData<string, string, MapOrientation, StaggerAxis, StaggerIndex, float> Orientations => new()
    {
        { "orthogonal", "", MapOrientation.Orthogonal, StaggerAxis.Y, StaggerIndex.Odd, 0f },
        { "isometric", "", MapOrientation.Isometric, StaggerAxis.Y, StaggerIndex.Odd, 0f },
        { "staggered", "\"staggeraxis\": \"x\", \"staggerindex\": \"odd\",", MapOrientation.Staggered, StaggerAxis.X, StaggerIndex.Odd, 0f },
        { "hexagonal", "\"staggeraxis\": \"y\", \"staggerindex\": \"even\", \"hexsidelength\": 8,", MapOrientation.Hexagonal, StaggerAxis.Y, StaggerIndex.Even, 0.08f },
    };

    [Theory]
    [MemberData(nameof(Orientations))]
    public void Maps_of_each_orientation_become_a_template_with_their_grid_and_cells(
        string orientation, string extra, MapOrientation expected, StaggerAxis axis, StaggerIndex index, float side)
    {
        // The numbers count from the sheet's first number, 1, with 0 for an empty cell, so the 1
        // becomes tile 0, the 2 becomes tile 1, and 0 reads as -1 below.
        _source.Write("assets/maps/village.tmj", Map(Sheet(), Layer("[1, 0, 2, 0, 2, 1]"), orientation, extra: extra));

        var map = BuildAndOpen("village");

        var grid = map.GetComponent<Grid>()!;
        Assert.Equal(new GridLayout(expected, axis, index, side, Rows: 2), grid.Layout);
        Assert.Equal(new Vector3(0.32f, 0.16f, 0), grid.CellSize);
        var root = map.GetComponent<TileMapRoot>()!;
        Assert.Equal((3, 2, 32, 16), (root.Width, root.Height, root.TileWidth, root.TileHeight));
        var layer = LayerOf(map, 0);
        Assert.Equal([0, -1, 1, -1, 1, 0], Cells(layer, 3, 2));
        Assert.NotNull(map.GetComponent<TileMapController>());
    }

    public static TheoryData<string, string> Encodings => new()
    {
        { "csv", "" }, { "base64", "" }, { "base64", "zlib" }, { "base64", "gzip" }, { "base64", "zstd" },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Layers_read_alike_in_every_encoding_and_compression(string encoding, string compression)
    {
        uint[] gids = [2, 1, 0, 0, 1, 2];
        // The csv case is a JSON array of numbers, while the base64 cases are one quoted string.
        var data = encoding == "csv" ? "[" + string.Join(", ", gids) + "]" : "\"" + Base64(gids, compression) + "\"";
        // A plain array carries no encoding fields at all. With base64 an empty compression stands
        // for data that is not compressed.
        var packing = encoding == "csv" ? "" : $", \"encoding\": \"base64\", \"compression\": \"{compression}\"";
        _source.Write("assets/maps/village.tmj", Map(Sheet(), Layer(data, extra: packing)));

        Assert.Equal([1, 0, -1, -1, 0, 1], Cells(LayerOf(BuildAndOpen("village"), 0), 3, 2));
    }

    [Fact]
    public void The_four_transform_bits_reach_the_cells_beside_the_tile()
    {
        // The first four cells have one bit each, the fifth has the whole mask and the last has
        // none, so a lost or swapped bit shows up in its own cell.
        uint[] flags = [TileGid.FlipHorizontal, TileGid.FlipVertical, TileGid.FlipDiagonal, TileGid.RotateHex120, TileGid.FlagMask, 0];
        // Or-ing each flag with 2 puts it in the same number as the tile, so the reader must mask
        // it off or the tile would not be found.
        _source.Write("assets/maps/village.tmj", Map(Sheet(), Layer("[" + string.Join(", ", flags.Select(f => f | 2)) + "]")));

        var layer = LayerOf(BuildAndOpen("village"), 0);

        Assert.Equal([1, 1, 1, 1, 1, 1], Cells(layer, 3, 2));
        Assert.Equal(flags, Enumerable.Range(0, 6).Select(i => layer.GetFlags(Grid.CellOf(i % 3, i / 3))));
    }

    [Fact]
    public void External_sheets_with_margin_and_spacing_and_collections_with_id_gaps_become_tile_sets()
    {
        // 2 px margin, 1 px spacing: 3 columns of 32 make 2 + 32 + 1 + 32 + 1 + 32 + 2 = 102 texels.
        _source.Write("assets/terrain/cliffs.png", Png(102, 36));
        _source.Write("assets/terrain/cliffs.tsj", """
            { "type": "tileset", "name": "cliffs", "tilewidth": 32, "tileheight": 16, "margin": 2, "spacing": 1,
              "columns": 3, "tilecount": 6, "image": "cliffs.png", "imagewidth": 102, "imageheight": 36, "tileoffset": { "x": 3, "y": -4 } }
            """);
        _source.Write("assets/maps/tree.png", Png(20, 40));
        _source.Write("assets/maps/rock.png", Png(16, 16));
        // The ids 4 and 9 leave gaps on purpose. Map numbers are the first number plus the id, so
        // the tree is 7 + 4 = 11 and the rock is 7 + 9 = 16, though the set has just two tiles.
        var collection = """
            { "firstgid": 7, "name": "props", "tilewidth": 20, "tileheight": 40, "tilecount": 2, "columns": 0,
              "tiles": [ { "id": 4, "image": "tree.png", "imagewidth": 20, "imageheight": 40 }, { "id": 9, "image": "rock.png", "imagewidth": 16, "imageheight": 16 } ] }
            """;
        // The sheet has six tiles and takes numbers 1 to 6, so 6 is its tile 5, while 11 and 16
        // fall in the collection that starts at 7.
        _source.Write("assets/maps/village.tmj", Map("""{ "firstgid": 1, "source": "../terrain/cliffs.tsj" }, """ + collection, Layer("[6, 11, 16, 0, 1, 0]")));

        var map = BuildAndOpen("village", "terrain");

        var root = map.GetComponent<TileMapRoot>()!;
        Assert.Equal([1, 7], root.TileSets.Select(s => s.FirstGid));
        var cliffs = root.TileSets[0].Set;
        // An external sheet is an asset of the bundle whose folder it lies in. The map must refer
        // to that one and not carry a copy, which is why terrain is opened too.
        Assert.Same(AssetBundle.FindLoaded("terrain")!.LoadAsset<TileSet>("cliffs"), cliffs);
        Assert.Same(cliffs, root.TileSet);
        Assert.Equal(new Vector2(3, -4), cliffs.TileOffset);
        // Tile 5: column 2, row 1, so x = 2 + 2 × 33 = 68 and y = 2 + 17 = 19 from the top.
        var last = cliffs.FindById(5)!;
        // Texture coordinates run upward while the image is measured from the top, so the tile's
        // bottom edge at 19 + 16 = 35 gives the lower v and its top at 19 the upper one.
        Assert.Equal(new Vector4(68 / 102f, 1 - 35 / 36f, 100 / 102f, 1 - 19 / 36f), last.Uv);
        var props = root.TileSets[1].Set;
        Assert.Equal([4, 9], props.Tiles.Select(t => t.Id));
        var layer = LayerOf(map, 0);
        Assert.Same(last, layer.GetTile(Grid.CellOf(0, 0)));
        Assert.Same(props.FindById(4), layer.GetTile(Grid.CellOf(1, 0)));
        // Tiles in a collection keep their own image's size: the rock is 16 × 16 although the set
        // says 20 × 40.
        Assert.Equal(new Vector2(16, 16), layer.GetTile(Grid.CellOf(2, 0))!.PixelSize);
    }

    [Fact]
    public void Endless_maps_keep_their_chunks_and_group_layers_pass_on_offset_opacity_tint_and_visibility()
    {
        // Chunks may start at negative cells. A 0 inside one is still an empty cell, so these four
        // cells hold two tiles.
        var ground = """
            { "type": "tilelayer", "name": "ground", "offsetx": 8, "offsety": 4, "chunks": [
              { "x": -16, "y": -16, "width": 2, "height": 1, "data": [1, 0] },
              { "x": 0, "y": 0, "width": 1, "height": 2, "data": [0, 2] } ] }
            """;
        var group = $$"""
            { "type": "group", "name": "upper", "offsetx": 100, "opacity": 0.5, "visible": false, "layers": [
              { "type": "objectgroup", "name": "spawns", "objects": [] },
              {{Layer("[1, 1, 1, 1, 1, 1]", "roofs", extra: ", \"offsety\": 10, \"opacity\": 0.5, \"tintcolor\": \"#ff0000\"")}} ] }
            """;
        _source.Write("assets/maps/world.tmj", Map(Sheet(), ground + ", " + group, extra: "\"renderorder\": \"left-up\",").Replace("\"infinite\": false", "\"infinite\": true"));

        var map = BuildAndOpen("world");

        // Layers are numbered from the top, and the one listed last is on top, so roofs is 0 and
        // ground is 1. The object group between them takes no number.
        var top = LayerOf(map, 0);
        Assert.Equal(6, top.TileCount);
        // The group's opacity multiplies the layer's: 0.5 × 0.5 = 0.25, with the red tint kept.
        Assert.Equal((1f, 0f, 0f, 0.25f), (top.Color.R, top.Color.G, top.Color.B, MathF.Round(top.Color.A, 3)));
        // Drawing toward the left and up starts at the bottom right corner, which is the name the
        // renderer uses.
        Assert.Equal(TileSortOrder.BottomRight, top.GetComponent<TileLayerRenderer>()!.SortOrder);
        // The layer itself is not marked hidden; it takes this from its group.
        Assert.False(top.GetComponent<TileLayerRenderer>()!.Enabled);
        // The group's 100 pixels give x = 1. Down is negative in y, so the layer's own 10 pixels
        // and one cell height of 16 make -0.26.
        Assert.Equal(new Vector3(1f, -0.26f, 0), top.Transform.LocalPosition);
        var bottom = LayerOf(map, 1);
        Assert.Equal(-100, bottom.GetComponent<TileLayerRenderer>()!.SortingOrder);
        // The same sum without a group: 8 pixels give 0.08, and 4 + 16 pixels give -0.2.
        Assert.Equal(new Vector3(0.08f, -0.2f, 0), bottom.Transform.LocalPosition);
        Assert.NotNull(bottom.GetTile(Grid.CellOf(-16, -16)));
        Assert.Null(bottom.GetTile(Grid.CellOf(-15, -16)));
        Assert.NotNull(bottom.GetTile(Grid.CellOf(0, 1)));
        Assert.Equal(2, bottom.TileCount);
        Assert.True(map.GetComponent<TileMapRoot>()!.Infinite);
    }

    [Fact]
    public void Fog_settings_come_from_the_maps_custom_properties()
    {
        var properties = """
            "properties": [ { "name": "fogColor", "type": "color", "value": "#80102030" }, { "name": "fogOrder", "type": "int", "value": 250 } ],
            """;
        _source.Write("assets/maps/village.tmj", Map(Sheet(), Layer("[1, 1, 1, 1, 1, 1]"), extra: properties));

        var root = BuildAndOpen("village").GetComponent<TileMapRoot>()!;

        // The map writes alpha first, so #80102030 is alpha 80 and then red 10, green 20 and blue
        // 30, while Color32 takes alpha last.
        Assert.Equal(new Engine.Rendering.Color32(0x10, 0x20, 0x30, 0x80), root.fogColor);
        Assert.Equal(250, root.fogOrder);
    }

    /// <summary>
    /// Each row is a file name, its text, and words the error must contain. The unknown tile is 3
    /// because the sheet ends at 2, and its place (2, 0) is column, then row. With a margin of 1
    /// the first tile would reach from row 1 to 17 in an image 16 high. The last row is a tile set
    /// with no map, so a sheet is checked on its own too.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        { "village.tmj", Map("""{ "firstgid": 1, "source": "terrain.tsx" }""", Layer("[0, 0, 0, 0, 0, 0]")), "is in the XML format; save it as a JSON tile set (.tsj)" },
        { "village.tmj", Map(Sheet(), Layer("[0, 0, 0, 0, 0, 0]"), "oblique"), "oblique maps are not supported" },
        { "village.tmj", Map(Sheet(), Layer("[0, 0, 3, 0, 0, 0]")), "layer 'ground': cell (2, 0) holds tile 3, which no tile set of the map has" },
        { "village.tmj", Map(Sheet(), Layer("[0, 0, 0]")), "layer 'ground': the block of cells at (0, 0) holds 3 cells, not 6" },
        { "village.tmj", Map(Sheet(), Layer("\"AAAA\"", extra: ", \"encoding\": \"base64\", \"compression\": \"zlib\"")), "is not zlib data" },
        // A million cells packed small into a layer of six: unpacking stops just past the six.
        { "village.tmj", Map(Sheet(), Layer("\"" + Base64(new uint[1_000_000], "zstd") + "\"", extra: ", \"encoding\": \"base64\", \"compression\": \"zstd\"")), "the block of cells at (0, 0) holds more than 6 cells" },
        { "village.tmj", Map(Sheet(), Layer("\"AAAA\"", extra: ", \"encoding\": \"base64\", \"compression\": \"lzma\"")), "unknown compression \"lzma\"" },
        { "village.tmj", Map(Sheet(image: "missing.png"), Layer("[0, 0, 0, 0, 0, 0]")), "image 'missing.png' not found" },
        { "village.tmj", Map(Sheet(image: "../../outside.png"), Layer("[0, 0, 0, 0, 0, 0]")), "lies outside the bundle folders" },
        { "village.tmj", Map(Sheet().Replace("\"columns\": 2", "\"columns\": 2, \"margin\": 1"), Layer("[0, 0, 0, 0, 0, 0]")), "tile 0 at (1, 1) lies outside the 64x16 image 'tiles.png'" },
        { "village.tmj", """{ "type": "tileset" }""", "not a map file" },
        { "cliffs.tsj", """{ "type": "tileset", "name": "c", "tilewidth": 32, "tileheight": 16, "tiles": [ { "id": 1 } ] }""", "tile set 'cliffs': tile 1 has no \"image\"" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_map_stops_the_build_naming_the_file_and_the_reason(string fileName, string text, string reason)
    {
        // This is the file that ../../outside.png leads to from the maps folder. Since it exists,
        // the refusal must be about where it lies and not about a missing image.
        _source.Write("outside.png", Png(4, 4));
        _source.Write("assets/maps/" + fileName, text);

        var error = Assert.Throws<BuildException>(() => SourceFixture.Build(_source.Options()));

        // The error names the map or tile set file itself, also when the fault concerns an image
        // that it mentions.
        Assert.Equal(_source.SourcePath("assets/maps/" + fileName), error.File);
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The map name is the file name without its extension. Bundles that the map takes assets from
    /// must be passed as dependencies, and they are opened before the maps bundle so that its
    /// references can be resolved.
    /// </summary>
    private GameObject BuildAndOpen(string mapName, params string[] dependencies)
    {
        var result = SourceFixture.Build(_source.Options());
        // The build stands in for the host's components; opening the bundle needs the real ones.
        HostComponents.Register();
        foreach (var bundle in dependencies)
            AssetBundle.LoadFromFile(Path.Combine(result.PlatformDirectory, bundle + ".assetbundle"));
        var maps = AssetBundle.LoadFromFile(Path.Combine(result.PlatformDirectory, "maps.assetbundle"))!;
        return GameObject.Instantiate(maps.LoadAsset<GameObject>(mapName)!);
    }

    /// <summary>
    /// The template names each layer's object by its number, with 0 on top, so a layer is found by
    /// that name. A number that does not exist fails the test with a null reference.
    /// </summary>
    private static TileLayer LayerOf(GameObject map, int number)
        => map.Transform.Find(number.ToString(System.Globalization.CultureInfo.InvariantCulture))!.GameObject.GetComponent<TileLayer>()!;

    // Each cell's tile id within its set, or -1 for an empty cell, row by row.
    private static int[] Cells(TileLayer layer, int width, int height)
        => [.. Enumerable.Range(0, width * height).Select(i => layer.GetTile(Grid.CellOf(i % width, i / width))?.Id ?? -1)];
}
