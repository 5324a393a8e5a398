/*
 * Drives a tile map through its controller, and once through Lua, then checks layers, tiles, fog,
 * draw order and log lines. Each test gets its own MapStage, because xUnit builds a new class
 * instance per test and disposes it afterwards, so no map state carries over. Calls go in through
 * Map, and results are read from the stage's root, its transforms, its render backend or its logs.
 * Layers count from 0, while columns, rows, cell numbers and tile numbers count from 1, and tile
 * number 0 means an empty cell. A layer has to be generated before tiles are put on it.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Rendering;
using Corvane.Runtimes.TileMaps;

namespace Corvane.Tests.Map;

public sealed class TileMapRootTests : IDisposable
{
    private readonly MapStage _stage = new();

    public void Dispose() => _stage.Dispose();

    private TileMapController Map => _stage.Controller;

    [Fact]
    public void Making_layer_3_first_leaves_gaps_below_it_that_refuse_tiles()
    {
        Map.GenTileMap(3, 5);

        // The slot count is the highest layer number plus one, so layer 3 alone gives four slots,
        // of which 0 to 2 stay empty.
        Assert.Equal(4, _stage.Root.LayerSlots);
        Assert.Equal([false, false, false, true], Enumerable.Range(0, 4).Select(l => _stage.Root.GetTileByLayer(l, out _)));
        var layer = _stage.Map.Transform.Find("3")!;
        // The layer object is named after its number and sits one cell height below the map
        // origin: 0.32 units, at 100 pixels per unit.
        Assert.Equal((5, Vector3.One, new Vector3(0, -0.32f, 0)), (layer.GameObject.Layer, layer.LocalScale, layer.LocalPosition));
        var renderer = layer.GameObject.GetComponent<TileLayerRenderer>()!;
        // The sorting order is the layer number times -100, so layer 3 gets -300.
        Assert.Equal((-300, TileSortOrder.TopLeft), (renderer.SortingOrder, renderer.SortOrder));

        // Slot 1 exists but holds no layer, so the write is logged and refused rather than
        // creating the layer.
        Map.SetLayerTile(1, 1, 1, 1);

        Assert.Equal(1, _stage.Count("invalid layer:1"));
    }

    [Fact]
    public void Making_an_existing_layer_again_only_moves_it_to_the_new_render_layer()
    {
        Map.GenTileMap(0, 2);
        Map.SetLayerTile(0, 2, 1, 3);
        // The component is captured before the second call so that Assert.Same can tell a reused
        // layer from a rebuilt one with the same name.
        var before = _stage.Map.Transform.Find("0")!.GameObject.GetComponent<TileLayer>();

        Map.GenTileMap(0, 7);

        Assert.Equal(1, _stage.Map.Transform.ChildCount);
        var after = _stage.Map.Transform.Find("0")!.GameObject;
        Assert.Same(before, after.GetComponent<TileLayer>());
        Assert.Equal(7, after.Layer);
        Assert.Equal(3, _stage.TileAt(0, 2, 1));
    }

    [Fact]
    public void Tile_0_clears_a_cell_and_tile_1_puts_the_first_tile_of_the_set()
    {
        Map.GenTileMap(0, 0);

        Map.SetLayerTile(0, 1, 1, 1);
        // Tile number 1 is the first tile of the set, and column 1, row 1 is the zero-based grid
        // cell (0, 0).
        Assert.Same(_stage.Tile(1), Layer(0).GetTile(Grid.CellOf(0, 0)));

        Map.SetLayerTile(0, 1, 1, 0);
        Assert.Equal(0, _stage.TileAt(0, 1, 1));
        // Were 0 treated like other numbers, it would become index -1; the absent range message
        // shows it is handled as a clear.
        Assert.DoesNotContain(_stage.Logs, l => l.Contains("out of range", StringComparison.Ordinal));
    }

    [Fact]
    public void A_tile_number_past_the_set_logs_its_index_and_clears_the_cell()
    {
        Map.GenTileMap(0, 0);
        // The cell is filled first, otherwise an ignored call and a cleared cell would look the
        // same.
        Map.SetLayerTile(0, 3, 2, 2);

        Map.SetLayerTile(0, 3, 2, 5);

        // The log shows the zero-based index: tile number 5 becomes 5 - 1 = 4.
        Assert.Equal(1, _stage.Count("tileData index is out of range:4"));
        Assert.Equal(0, _stage.TileAt(0, 3, 2));
    }

    [Fact]
    public void All_tiles_with_rows_of_4_fill_two_rows_from_the_top_left()
    {
        Map.GenTileMap(1, 0);

        // The list is laid out row by row, so with rows of 4 the fifth entry starts row 2 at
        // column 1.
        Map.SetLayerAllTiles(1, 4, [1, 2, 3, 4, 4, 3, 2, 1]);

        Assert.Equal([1, 2, 3, 4], Enumerable.Range(1, 4).Select(c => _stage.TileAt(1, c, 1)));
        Assert.Equal([4, 3, 2, 1], Enumerable.Range(1, 4).Select(c => _stage.TileAt(1, c, 2)));
        Assert.Equal(8, Layer(1).TileCount);
    }

    [Fact]
    public void Tiles_by_cell_number_count_rows_of_the_given_length()
    {
        Map.GenTileMap(0, 0);

        // Cell n lies in column (n - 1) % 5 + 1 and row (n - 1) / 5 + 1. Cell 6 is thus column 1,
        // row 2, and cell 12 is column 2, row 3.
        Map.SetLayerTiles(0, [1, 6, 12], 5, [2, 3, 4]);

        Assert.Equal(2, _stage.TileAt(0, 1, 1));
        Assert.Equal(3, _stage.TileAt(0, 1, 2));
        Assert.Equal(4, _stage.TileAt(0, 2, 3));
        Assert.Equal(3, Layer(0).TileCount);
    }

    [Fact]
    public void Cleaning_empties_every_layer_and_removes_the_fog_but_keeps_layers_and_visibility()
    {
        Map.GenTileMap(0, 0);
        Map.GenTileMap(1, 0);
        Map.SetLayerAllTiles(0, 8, [1, 1, 1]);
        Map.SetLayerAllTiles(1, 8, [2, 2]);
        // Layer 1 is hidden beforehand so the later check can show that cleaning does not switch
        // its renderer back on.
        Map.SetLayerVisible(1, false);
        Map.GenFog(0, new Color(0, 0, 0, 1));

        Map.Clean();
        _stage.Step();

        Assert.Equal((0, 0), (Layer(0).TileCount, Layer(1).TileCount));
        Assert.True(Layer(0).IsAlive && Layer(1).IsAlive);
        Assert.False(Layer(1).GetComponent<TileLayerRenderer>()!.Enabled);
        Assert.Null(_stage.Map.Transform.Find("Fog"));
        // With the fog gone, this call only logs. The count staying at 1 after the next GenFog and
        // SetFog proves that the new fog accepts changes.
        Map.SetFog([1], [0]);
        Assert.Equal(1, _stage.Count("invalid fog"));
        Map.GenFog(0, new Color(0, 0, 0, 1));
        Map.SetFog([1], [0]);
        Assert.Equal(1, _stage.Count("invalid fog"));
    }

    [Fact]
    public void Layer_0_is_drawn_in_front_of_every_other_layer()
    {
        // The creation order differs from both ascending and descending layer order, so the
        // expected draws can only come from the sorting order.
        foreach (var layer in (int[])[2, 0, 1])
        {
            Map.GenTileMap(layer, 0);
            Map.SetLayerTile(layer, 1, 1, layer + 1);
        }

        _stage.Step();

        // Draws run from the lowest sorting order to the highest, so layer 0 comes last and covers
        // the others.
        Assert.Equal([-200, -100, 0], _stage.Backend.Draws.Select(d => d.SortKey.SortingOrder));
    }

    [Fact]
    public void Missing_and_negative_layers_are_ignored_quietly_where_nothing_is_to_be_set()
    {
        Map.GenTileMap(-1, 0);
        Map.ClearLayerAllTiles(-1);
        Map.ClearLayerAllTiles(4);
        Map.SetLayerVisible(-2, false);
        Map.SetLayerVisible(4, true);

        Assert.Equal(0, _stage.Map.Transform.ChildCount);
        // A negative number must not create a layer or grow the slot list, and clearing or hiding
        // a missing layer must not add one either.
        Assert.Equal(0, _stage.Root.LayerSlots);
        Assert.DoesNotContain(_stage.Logs, l => l.Contains("invalid", StringComparison.Ordinal));
    }

    [Fact]
    public void A_layer_takes_its_material_when_one_is_given_for_its_number()
    {
        var material = new Material(Graphics.DefaultSpriteMaterial) { Name = "water" };
        var dead = new Material(Graphics.DefaultSpriteMaterial);
        EngineObject.DestroyImmediate(dead);
        // The index is the layer number. The cases are an empty entry, a live material, a
        // destroyed material and, for layer 3, a number past the end; only the live one is
        // assigned.
        _stage.Root.layerMat = [null, material, dead];

        foreach (var layer in (int[])[0, 1, 2, 3])
            Map.GenTileMap(layer, 0);

        Assert.Equal([null, material, null, null], Enumerable.Range(0, 4).Select(l => Layer(l).GetComponent<TileLayerRenderer>()!.SharedMaterial));
    }

    [Fact]
    public void Setting_the_map_moves_it_and_sizes_its_cells()
    {
        Map.SetTileMap(1.5f, -2f, 64, 48, 20, 10);

        Assert.Equal((20, 10, 64, 48), (_stage.Root.Width, _stage.Root.Height, _stage.Root.TileWidth, _stage.Root.TileHeight));
        Assert.Equal(new Vector3(1.5f, -2f, 0), _stage.Map.Transform.Position);
        // Cell sizes are given in pixels and stored in units at 100 pixels each, so 64 by 48
        // becomes 0.64 by 0.48.
        Assert.Equal(new Vector3(0.64f, 0.48f, 0), _stage.Map.GetComponent<Grid>()!.CellSize);
        Map.GenTileMap(0, 0);
        // A layer made after the resize takes its offset from the new cell height.
        Assert.Equal(new Vector3(0, -0.48f, 0), Layer(0).Transform.LocalPosition);
    }

    [Fact]
    public void The_fog_colour_from_scripts_is_clamped_and_rounded_to_bytes()
    {
        Map.GenFog(3, new Color(1.2f, 0.5f, -1f, 0.25f));

        // Channels are clamped to 0..1, scaled by 255 and rounded: 1.2 gives 255, 0.5 gives 127.5
        // and so 128, -1 gives 0, and 0.25 gives 63.75 and so 64.
        Assert.Equal(new Color32(255, 128, 0, 64), _stage.Root.fogColor);
        Assert.Equal(3, _stage.Fog.GameObject.Layer);
    }

    [Fact]
    public void The_controller_finds_a_new_root_once_its_own_is_destroyed()
    {
        Map.GenTileMap(0, 0);
        // Only the root component is destroyed; its game object stays, so the replacement can be
        // added to the same object.
        EngineObject.DestroyImmediate(_stage.Root);
        var replacement = _stage.Map.AddComponent<TileMapRoot>();

        Map.GenTileMap(2, 0);

        // The replacement is asked directly, since the point is that the controller's call reached
        // it and not the destroyed root.
        Assert.True(replacement.GetTileByLayer(2, out _));
    }

    [Fact]
    public void Scripts_reach_every_operation_with_their_own_numbers()
    {
        _stage.Run("""
            map:SetTileMap(0, 0, 32, 32, 8, 4)
            map:GenTileMap(0, 0)
            map:GenTileMap(1, 0)
            map:SetLayerTile(0, 2, 1, 4)
            map:SetLayerTiles(0, {5, 6}, 4, {1, 2})
            map:SetLayerAllTiles(1, 8, {3, 3})
            map:ClearLayerAllTiles(1)
            map:SetLayerVisible(0, false)
            map:GenFog(0, Engine.Color.New(0, 0, 0, 1))
            map:SetFog({1, 2}, {0, 0})
            map:FillFog()
            """);

        Assert.Equal([0, 4, 0, 0], Enumerable.Range(1, 4).Select(c => _stage.TileAt(0, c, 1)));
        // Cells 5 and 6 with rows of 4 are the first two columns of row 2.
        Assert.Equal([1, 2], Enumerable.Range(1, 2).Select(c => _stage.TileAt(0, c, 2)));
        Assert.Equal(0, Layer(1).TileCount);
        Assert.False(Layer(0).GetComponent<TileLayerRenderer>()!.Enabled);
        // SetFog had set this cell's alpha to 0, so 255 shows that FillFog restored the full fog
        // colour.
        Assert.Equal(255, _stage.Fog.Colors[0].A);
        _stage.Run("map:Clean()");
        Assert.Equal(0, Layer(0).TileCount);
    }

    /// <summary>
    /// Fails the test when the layer is missing, so callers can use the result without checking it.
    /// </summary>
    private TileLayer Layer(int number)
    {
        Assert.True(_stage.Root.GetTileByLayer(number, out var layer));
        return layer;
    }
}
