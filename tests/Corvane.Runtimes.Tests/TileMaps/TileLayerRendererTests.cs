/*
 * Tests how a tile layer is turned into recorded draws. Each test fills the layer of a MapStage
 * with tiles, and its Draws method steps one frame and hands back the batches the backend
 * recorded. Corners and Uvs then pick one quad out of a batch, four vertices at a time, for
 * comparison. xUnit builds a new instance of the class for each test, so no tiles carry over
 * between tests, and Dispose ends the stage afterwards. The last test measures allocated memory
 * instead of geometry.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Formats;
using Corvane.Engine.Rendering;
using Corvane.Runtimes.TileMaps;

namespace Corvane.Runtimes.Tests.TileMaps;

public sealed class TileLayerRendererTests : IDisposable
{
    /// <summary>
    /// Edge of a cell in world units. It must match the CellSize that MapStage sets, because the
    /// expected corners are multiples of it: 32 pixels cover 0.32 units, or 100 pixels to the unit.
    /// </summary>
    private const float U = 0.32f;
    private readonly MapStage _stage = new();

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void Tiles_of_one_texture_draw_as_one_batch_from_the_top_left_over_their_cells()
    {
        // The last cell is filled first, so the quad order checked below, (0,0), (1,0), (1,1),
        // follows the cells' positions and not the order of the calls.
        _stage.Layer.SetTile(Grid.CellOf(1, 1), _stage.Tile(1));
        _stage.Layer.SetTile(Grid.CellOf(0, 0), _stage.Tile(0));
        _stage.Layer.SetTile(Grid.CellOf(1, 0), _stage.Tile(0));
        _stage.Layer.Color = new Color(1, 1, 1, 0.5f);

        var draw = Assert.Single(_stage.Draws());

        Assert.Same(_stage.Sheet, draw.Texture);
        // Three tiles with four corners each make 12 vertices.
        Assert.Equal(12, draw.VertexCount);
        AssertNear([new(0, 0, 0), new(U, 0, 0), new(U, -U, 0), new(0, -U, 0)], MapStage.Corners(draw, 0));
        AssertNear([new(U, 0, 0), new(2 * U, 0, 0), new(2 * U, -U, 0), new(U, -U, 0)], MapStage.Corners(draw, 1));
        AssertNear([new(U, -U, 0), new(2 * U, -U, 0), new(2 * U, -2 * U, 0), new(U, -2 * U, 0)], MapStage.Corners(draw, 2));
        // Tile 1 starts at texel 32 of 64, so its u runs from 0.5 to 1; v is 1 at the picture's
        // top edge.
        Assert.Equal([new(0.5f, 1), new(1, 1), new(1, 0), new(0.5f, 0)], MapStage.Uvs(draw, 2));
        // The layer's alpha reaches the vertices as a byte: 0.5 × 255 = 127.5, which rounds up to
        // 128.
        Assert.All(draw.Batch!.Vertices, v => Assert.Equal(128, v.Color.A));
    }

    // Tile 0 covers u 0 to 0.5 of the sheet; corners top-left, top-right, bottom-right, bottom-left.
    public static TheoryData<uint, float[]> Flips => new()
    {
        { 0, [0, 1, 0.5f, 1, 0.5f, 0, 0, 0] },
        { TileGid.FlipHorizontal, [0.5f, 1, 0, 1, 0, 0, 0.5f, 0] },
        { TileGid.FlipVertical, [0, 0, 0.5f, 0, 0.5f, 1, 0, 1] },
        { TileGid.FlipDiagonal, [0, 1, 0, 0, 0.5f, 0, 0.5f, 1] },
        // Diagonal then horizontal: a quarter turn clockwise, so the top-left shows the picture's bottom-left.
        { TileGid.FlipDiagonal | TileGid.FlipHorizontal, [0, 0, 0, 1, 0.5f, 1, 0.5f, 0] },
        { TileGid.FlipDiagonal | TileGid.FlipHorizontal | TileGid.FlipVertical, [0.5f, 0, 0.5f, 1, 0, 1, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(Flips))]
    public void The_transform_bits_flip_the_picture_on_its_cell(uint flags, float[] uvs)
    {
        _stage.Layer.SetTile(Grid.CellOf(0, 0), _stage.Tile(0), flags);

        var draw = Assert.Single(_stage.Draws());

        // The row holds u and v in turn for the four corners, so corner 1 reads elements 2 and 3.
        // The corners below stay the same for each row: here the flags move only the picture, not
        // the quad.
        Assert.Equal(Enumerable.Range(0, 4).Select(i => new Vector2(uvs[2 * i], uvs[2 * i + 1])), MapStage.Uvs(draw, 0));
        AssertNear([new(0, 0, 0), new(U, 0, 0), new(U, -U, 0), new(0, -U, 0)], MapStage.Corners(draw, 0));
    }

    [Theory]
    [InlineData(TileGid.FlipDiagonal, 60)]
    [InlineData(TileGid.RotateHex120, 120)]
    [InlineData(TileGid.FlipDiagonal | TileGid.RotateHex120, 180)]
    public void On_hexagonal_maps_the_diagonal_and_fourth_bits_turn_the_tile_clockwise(uint flags, int degrees)
    {
        _stage.Grid.Layout = new GridLayout(MapOrientation.Hexagonal, HexSideLength: 0.16f);
        _stage.Layer.SetTile(Grid.CellOf(0, 0), _stage.Tile(0), flags);

        var draw = Assert.Single(_stage.Draws());

        // The top-left corner sits 135° round from the centre; a clockwise turn takes it that far back.
        var centre = new Vector3(U / 2, -U / 2, 0);
        // Distance from the cell's centre to a corner, half the diagonal: 0.16 × √2 ≈ 0.226.
        var radius = U / 2 * MathF.Sqrt(2);
        // Angles grow anticlockwise, so a clockwise turn is subtracted. For 60 degrees the corner
        // lands at 75°, about (0.059, 0.219) from the centre.
        var angle = (135 - degrees) * MathF.PI / 180;
        AssertNear([centre + new Vector3(radius * MathF.Cos(angle), radius * MathF.Sin(angle), 0)], [MapStage.Corners(draw, 0)[0]]);
        // The corner keeps the texture coordinate of the unturned tile, so the turn is made by
        // moving the vertices, unlike the flips, which swap coordinates.
        Assert.Equal(new Vector2(0, 1), MapStage.Uvs(draw, 0)[0]);
    }

    [Fact]
    public void Isometric_tiles_stand_centred_on_their_cell_moved_by_the_sets_offset()
    {
        _stage.Grid.CellSize = new Vector3(0.64f, U, 0);
        _stage.Grid.Layout = new GridLayout(MapOrientation.Isometric, Rows: 1);
        // The picture is 0.32 wide and 0.64 high, twice the height of the cell. It stands on the
        // cell's bottom edge and rises above it: the bottom is at −0.32 − 0.08 = −0.4 and the top
        // 0.64 higher, at 0.24.
        var tall = new TileSet("tall", 32, 64, new Vector2(4, 8));
        tall.Add(0, new Texture2D(32, 64), new Vector4(0, 0, 32, 64));
        _stage.Layer.SetTile(Grid.CellOf(0, 0), tall.FindById(0));

        var draw = Assert.Single(_stage.Draws());

        // Centred: (0.64 − 0.32) / 2 in from the cell's left, 0.04 right and 0.08 down for the offset.
        AssertNear([new(0.2f, 0.24f, 0), new(0.52f, 0.24f, 0), new(0.52f, -0.4f, 0), new(0.2f, -0.4f, 0)], MapStage.Corners(draw, 0));
    }

    [Fact]
    public void A_new_texture_starts_a_new_batch_and_drawing_order_stays_top_left()
    {
        // A set whose tiles each have their own texture, with a gap between the ids 0 and 5.
        var collection = new TileSet("pictures", 32, 32);
        var (a, b) = (new Texture2D(32, 32) { Name = "a" }, new Texture2D(32, 32) { Name = "b" });
        collection.Add(0, a, new Vector4(0, 0, 32, 32));
        collection.Add(5, b, new Vector4(0, 0, 32, 32));
        // Cells and tiles are paired by index, so only cell (1,0) gets texture b.
        _stage.Layer.SetTiles(
            [Grid.CellOf(0, 0), Grid.CellOf(1, 0), Grid.CellOf(2, 0), Grid.CellOf(0, 1), Grid.CellOf(1, 1)],
            [collection.FindById(0), collection.FindById(5), collection.FindById(0), collection.FindById(0), collection.FindById(0)]);

        var draws = _stage.Draws();

        Assert.Equal(["a", "b", "a"], draws.Select(d => d.Texture!.Name));
        // Texture b breaks the run of a after one tile. The three tiles that follow, (2,0), (0,1)
        // and (1,1), share a batch across the row end: 3 × 4 = 12 vertices. Joining both runs of a
        // would save a draw but change the drawing order.
        Assert.Equal([4, 4, 12], draws.Select(d => d.VertexCount));
        Assert.Equal([0, 5], collection.Tiles.Select(t => t.Id));
    }

    [Fact]
    public void Chunks_draw_from_the_top_row_down_and_a_change_redraws_only_what_it_touched()
    {
        // The cells lie 64 apart, which puts them in different chunks: they give three draws
        // although they share one texture. The lowest is set first, so call order can't explain
        // the result.
        _stage.Layer.SetTile(Grid.CellOf(0, 64), _stage.Tile(0));
        _stage.Layer.SetTile(Grid.CellOf(64, 0), _stage.Tile(0));
        _stage.Layer.SetTile(Grid.CellOf(0, 0), _stage.Tile(0));

        var draws = _stage.Draws();
        Assert.Equal([(0f, 0f), (64 * U, 0f), (0f, -64 * U)], draws.Select(d => Round(MapStage.Corners(d, 0)[0])));
        // Copied now, so that the later comparison doesn't read storage the next frame may have
        // rewritten.
        var untouched = draws[2].Batch!.Vertices.ToArray();

        _stage.Layer.SetTile(Grid.CellOf(0, 0), _stage.Tile(1));
        // A null tile empties the cell. It was the only one in its chunk, so that chunk's draw
        // disappears and three draws become two.
        _stage.Layer.SetTile(Grid.CellOf(64, 0), null);
        var after = _stage.Draws();

        Assert.Equal(2, after.Count);
        // The top-right u is 1 for tile 1 and would be 0.5 for tile 0, so this shows that the
        // changed chunk was rebuilt.
        Assert.Equal(new Vector2(1, 1), MapStage.Uvs(after[0], 0)[1]);
        Assert.Equal(untouched, after[1].Batch!.Vertices);
        Assert.Equal(2, _stage.Layer.TileCount);
    }

    [Fact]
    public void A_disabled_renderer_and_a_cleared_layer_draw_nothing()
    {
        _stage.Layer.SetTile(Grid.CellOf(0, 0), _stage.Tile(0));
        _stage.Renderer.Enabled = false;
        Assert.Empty(_stage.Draws());

        // Enabled again before the layer is cleared, so the second empty result comes from the
        // missing tiles and not from the switch.
        _stage.Renderer.Enabled = true;
        _stage.Layer.ClearAllTiles();
        Assert.Empty(_stage.Draws());
        Assert.Null(_stage.Layer.GetTile(Grid.CellOf(0, 0)));
    }

    [Fact]
    public void An_instantiated_map_keeps_its_own_cells()
    {
        _stage.Layer.SetTile(Grid.CellOf(0, 0), _stage.Tile(0), TileGid.FlipVertical);

        var copy = GameObject.Instantiate(_stage.Map);
        var copied = copy.Transform.GetChild(0).GameObject.GetComponent<TileLayer>()!;
        // Overwrites the same cell that the first map uses; if the two layers shared storage, the
        // checks on the first map's tile, flags and count would fail.
        copied.SetTile(Grid.CellOf(0, 0), _stage.Tile(1));
        copied.SetTile(Grid.CellOf(5, 5), _stage.Tile(1));

        Assert.Same(_stage.Tile(0), _stage.Layer.GetTile(Grid.CellOf(0, 0)));
        Assert.Equal(TileGid.FlipVertical, _stage.Layer.GetFlags(Grid.CellOf(0, 0)));
        Assert.Equal(1, _stage.Layer.TileCount);
        Assert.Equal(2, copied.TileCount);
        // Both maps are active: one draw for the first map's tile and one for the copy's two
        // tiles, which share a texture.
        Assert.Equal(2, _stage.Draws().Count);
    }

    /// <summary>
    /// Rounds to three decimals because the tuples are compared exactly, while the corners come out
    /// of a matrix transform.
    /// </summary>
    private static (float, float) Round(Vector3 v) => (MathF.Round(v.X, 3), MathF.Round(v.Y, 3));

    [Fact]
    public void Copies_of_a_map_drawn_one_after_another_add_no_large_object_each()
    {
        const int Copies = 8;
        // The size from which .NET puts an object on the large object heap.
        const int LargeObjectBytes = 85_000;
        _stage.Layer.SetTile(Grid.CellOf(0, 0), _stage.Tile(0));
        // Draws once before measuring, so that what is allocated only on first use stays out of
        // the figures.
        _ = _stage.Draws();
        var bare = GameObject.Instantiate(_stage.Map);
        // The baseline is the same map without its renderer. It is drawn once as well, then serves
        // only as an inactive template.
        EngineObject.DestroyImmediate(bare.GetComponentInChildren<TileLayerRenderer>());
        bare.SetActive(false);
        _ = _stage.Draws();

        // Both figures include copying the objects, stepping the frame and drawing the first map,
        // so the difference leaves roughly what the renderer adds.
        var withRenderer = BytesPerDrawnCopy(_stage.Map, Copies) - BytesPerDrawnCopy(bare, Copies);

        Assert.True(withRenderer < LargeObjectBytes, $"each drawn copy's renderer allocated {withRenderer} bytes");
    }

    /// <summary>
    /// Average bytes allocated to instantiate, draw and destroy one copy. The thread's counter only
    /// grows and garbage collection doesn't lower it, so destroying a copy gives nothing back. Each
    /// copy is destroyed before the next is made, so two never draw together.
    /// </summary>
    private long BytesPerDrawnCopy(GameObject template, int copies)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < copies; i++)
        {
            var copy = GameObject.Instantiate(template);
            // Needed for the bare template, which is inactive.
            copy.SetActive(true);
            _ = _stage.Draws();
            EngineObject.DestroyImmediate(copy);
        }
        return (GC.GetAllocatedBytesForCurrentThread() - before) / copies;
    }

    /// <summary>
    /// Compares corner by corner, by distance, since the positions carry float rounding. The
    /// lengths are checked first, so a missing corner fails clearly instead of overrunning the
    /// array.
    /// </summary>
    private static void AssertNear(Vector3[] expected, Vector3[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (var i = 0; i < expected.Length; i++)
            Assert.True(Vector3.Distance(expected[i], actual[i]) < 1e-4f, $"corner {i}: expected {expected[i]}, got {actual[i]}");
    }
}
