/*
 * Checks the fog over a tile map: its cell colours, the texture made from them, and the passes
 * that blur and fade it. Each test starts with a fully fogged 8 × 4 map, changes cells through the
 * map root, and reads the result from the fog's colours and from the blits the recording backend
 * has noted. A change is written to the texture and blurred into Target at once; the frames that
 * follow then move Shown, the picture on the quad, towards Target. Tests clear the backend just
 * before the step they examine, so that only its blits are counted.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Rendering;

namespace Corvane.Tests.Map;

public sealed class TileFogTests : IDisposable
{
    /// <summary>
    /// The alpha of 200 is neither 0 nor 255, so a fogged cell can be told from a cleared one and
    /// from plain opaque colour.
    /// </summary>
    private static readonly Color32 FogColor = new(20, 30, 40, 200);
    private readonly MapStage _stage = new();

    public TileFogTests()
    {
        // Set before GenFog because the new fog's renderer takes its sorting order from it.
        _stage.Root.fogOrder = 77;
        _stage.Root.GenFog(6, FogColor);
    }

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// Cells are numbered from 1 in script calls, so this gives 1 to 32, while the fog's colours
    /// are indexed from 0.
    /// </summary>
    private static int[] AllCells => [.. Enumerable.Range(1, MapStage.Width * MapStage.Height)];

    [Fact]
    public void A_new_fog_covers_every_cell_on_one_quad_hanging_from_the_maps_origin()
    {
        var fog = _stage.Fog;

        Assert.Equal(("Fog", 6, _stage.Map.Transform), (fog.GameObject.Name, fog.GameObject.Layer, fog.Transform.Parent));
        Assert.Equal((Vector3.Zero, Vector3.One), (fog.Transform.LocalPosition, fog.Transform.LocalScale));
        Assert.All(fog.Colors.ToArray(), c => Assert.Equal(FogColor, c));
        Assert.Equal((MapStage.Width, MapStage.Height, TextureWrapMode.Clamp), (fog.Texture!.Width, fog.Texture.Height, fog.Texture.WrapMode));
        Assert.Equal(fog.Colors.ToArray(), fog.Texture.Pixels);
        // 8 × 1.5 and 4 × 1.5 texels.
        Assert.Equal((12, 6), (fog.Target!.Width, fog.Target.Height));
        Assert.Equal((12, 6), (fog.Shown!.Width, fog.Shown.Height));
        Assert.NotSame(fog.Target, fog.Shown);
        var mesh = fog.GameObject.GetComponent<MeshFilter>()!.SharedMesh!;
        // Eight and four cells of 0.32 units give 2.56 by 1.28, reaching down from the origin. In
        // the coordinates below, v is 0 at the top edge, so the texture's first row belongs to the
        // map's top row.
        Assert.Equal([new(0, -1.28f, 0), new(0, 0, 0), new(2.56f, 0, 0), new(2.56f, -1.28f, 0)], mesh.Vertices);
        Assert.Equal([new(0, 1), new(0, 0), new(1, 0), new(1, 1)], mesh.Uv);
        Assert.Equal([0, 1, 2, 0, 2, 3], mesh.Triangles);
        var renderer = fog.Renderer!;
        Assert.Equal((77, false, false), (renderer.SortingOrder, renderer.CastShadows, renderer.ReceiveShadows));
        Assert.Same(fog.Shown, renderer.SharedMaterial!.GetTexture("_MainTex"));
        // The fog needs a copy of the bundle's material, since it sets its own picture as
        // _MainTex.
        Assert.NotSame(_stage.Resources.Manager.LoadMaterialSyncFromBundle("sharedmats", "Fog"), renderer.SharedMaterial);
        Assert.False(fog.IsFading);
    }

    [Fact]
    public void Fogging_cell_5_fogs_texel_4_blurs_once_and_fades_for_8_seconds_from_the_last_change()
    {
        _stage.Root.SetFog([5], [0]);
        // Nine seconds outlast the eight-second fade, so the second change starts from a fog at
        // rest.
        _stage.StepSeconds(9);
        Assert.False(_stage.Fog.IsFading);
        Assert.Equal(0, _stage.Fog.Texture!.GetPixel(4, 0).A);

        _stage.Backend.Clear();
        _stage.Root.SetFog([5], [1]);

        Assert.Equal(FogColor, _stage.Fog.Texture.GetPixel(4, 0));
        var blits = _stage.Backend.Blits.ToList();
        // One blit takes the texture to Target, then two rounds of a horizontal and a vertical
        // pass blur it, 1 + 2 × 2 = 5, and the last pass ends in Target again.
        Assert.Equal(5, blits.Count);
        Assert.Equal((_stage.Fog.Texture, _stage.Fog.Target), (blits[0].Texture, blits[0].Target));
        Assert.Equal([0, 1, 0, 1], blits.Skip(1).Select(b => b.Pass));
        Assert.All(blits.Skip(1), b => Assert.Equal("FogBlur", b.Material!.Shader.Name));
        Assert.Equal(_stage.Fog.Target, blits[^1].Target);
        Assert.True(_stage.Fog.IsFading);

        _stage.StepSeconds(3);
        _stage.Root.SetFog([6], [0]);
        Assert.Equal(0f, _stage.Fog.FadeSeconds);
        // Counted from the second change, 7.9 seconds still fade and 8.1 do not. Without the
        // restart the fade would have ended five seconds after that change.
        _stage.StepSeconds(7.9f);
        Assert.True(_stage.Fog.IsFading);
        _stage.StepSeconds(0.2f);
        Assert.False(_stage.Fog.IsFading);
    }

    [Fact]
    public void Each_frame_of_a_fade_copies_the_shown_picture_back_and_steps_it_towards_the_blurred_one()
    {
        _stage.Root.SetFog([1, 2], [0, 0]);
        _stage.Backend.Clear();

        _stage.Step();

        var blits = _stage.Backend.Blits.ToList();
        Assert.Equal(2, blits.Count);
        Assert.Equal((_stage.Fog.Shown, "Blit Copy"), (blits[0].Texture, blits[0].Material!.Name));
        // The shown picture is copied first because the blending pass writes to Shown and so
        // cannot read its old content from there.
        var lastShown = blits[0].Target;
        Assert.Equal((_stage.Fog.Target, _stage.Fog.Shown), (blits[1].Texture, blits[1].Target));
        Assert.Equal("FogLerp", blits[1].Material!.Shader.Name);
        Assert.Same(lastShown, blits[1].Material!.GetTexture("_LastTex"));
    }

    [Fact]
    public void Asking_for_the_state_cells_already_have_changes_nothing_and_keeps_the_fade_running()
    {
        _stage.Root.SetFog([3], [0]);
        _stage.StepSeconds(2);
        var version = _stage.Fog.Texture!.Version;
        _stage.Backend.Clear();

        // Cell 3 is already clear, and cells 4 and 9 are already fogged, so nothing differs. The
        // fade time stays near 2 seconds instead of going back to 0.
        _stage.Root.SetFog([3, 4, 9], [-1, 1, 5]);

        Assert.Equal(version, _stage.Fog.Texture.Version);
        Assert.Empty(_stage.Backend.Blits);
        Assert.True(_stage.Fog.FadeSeconds > 1.9f);
    }

    [Theory]
    [InlineData(-7, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 200)]
    [InlineData(9, 200)]
    public void Values_of_1_or_more_fog_a_cell_and_the_rest_clear_it(int value, int alpha)
    {
        // Puts the cell into the opposite state first, so that the second call has something to
        // change.
        _stage.Root.SetFog([2], [value == 0 || value < 0 ? 1 : 0]);
        _stage.Root.SetFog([2], [value]);

        Assert.Equal(alpha, _stage.Fog.Colors[1].A);
    }

    [Fact]
    public void Only_alpha_tells_a_fogged_cell_so_a_cell_of_equal_alpha_keeps_its_colour()
    {
        // A fog colour without alpha looks clear already: clearing finds nothing to change.
        _stage.Root.GenFog(0, new Color32(255, 0, 0, 0));
        // Lets the replaced fog go and gets the new one's first blits out of the way before
        // recording starts.
        _stage.Step();
        _stage.Backend.Clear();

        _stage.Root.SetFog([1], [0]);

        Assert.Equal(new Color32(255, 0, 0, 0), _stage.Fog.Colors[0]);
        Assert.Empty(_stage.Backend.Blits);
        Assert.False(_stage.Fog.IsFading);
    }

    [Fact]
    public void Filling_during_a_fade_ends_it_and_shows_full_fog_at_once_unblurred()
    {
        _stage.Root.SetFog(AllCells, [.. AllCells.Select(_ => 0)]);
        _stage.Step(10);
        _stage.Backend.Clear();

        _stage.Root.FillFog();

        Assert.False(_stage.Fog.IsFading);
        Assert.All(_stage.Fog.Colors.ToArray(), c => Assert.Equal(FogColor, c));
        // A single blit from the texture straight to Shown skips both blur and fade, and the next
        // frame has nothing left to draw.
        var blit = Assert.Single(_stage.Backend.Blits);
        Assert.Equal((_stage.Fog.Texture, _stage.Fog.Shown), (blit.Texture, blit.Target));
        _stage.Backend.Clear();
        _stage.Step();
        Assert.Empty(_stage.Backend.Blits);
    }

    [Fact]
    public void Indices_beyond_the_number_of_cells_are_cut_off()
    {
        var clearAll = AllCells.Select(_ => 0);
        // There are 34 entries for 32 cells. If the last two were applied, cell 1 would be fogged
        // again and its alpha would be 200.
        _stage.Root.SetFog([.. AllCells, 1, 1], [.. clearAll, 1, 1]);

        Assert.Equal(0, _stage.Fog.Colors[0].A);
    }

    [Fact]
    public void Without_a_fog_the_fog_calls_log_invalid_fog_until_one_is_made()
    {
        _stage.Root.Clean();
        _stage.Step();

        _stage.Root.SetFog([1], [0]);
        _stage.Root.FillFog();

        Assert.Equal(2, _stage.Count("invalid fog"));
        Assert.Null(_stage.Map.Transform.Find("Fog"));
        _stage.Root.GenFog(0, FogColor);
        _stage.Root.SetFog([1], [0]);
        // The count is still 2, so the calls made after GenFog logged nothing.
        Assert.Equal(2, _stage.Count("invalid fog"));
    }

    [Fact]
    public void A_new_fog_replaces_the_old_one_and_a_destroyed_fog_gives_back_its_texture_and_targets()
    {
        var old = _stage.Fog;
        var texture = old.Texture!;
        var free = RenderTexturePool.Shared.FreeCount;

        _stage.Root.GenFog(2, new Color32(1, 2, 3, 255));
        _stage.Step();

        Assert.False(old.IsAlive);
        Assert.False(texture.IsAlive);
        // The new fog took four new targets; the old one's four went back when its object went at the frame's end.
        Assert.Equal(free + 4, RenderTexturePool.Shared.FreeCount);
        Assert.Equal(new Color32(1, 2, 3, 255), _stage.Root.fogColor);
        Assert.Equal(new Color32(1, 2, 3, 255), _stage.Fog.Colors[0]);
        // Only the new fog's object may remain under the map.
        Assert.Equal(1, _stage.Map.Transform.ChildCount);
    }

    [Fact]
    public void A_copied_map_gets_a_fog_of_its_own()
    {
        _stage.Root.SetFog([1], [0]);

        var copy = GameObject.Instantiate(_stage.Map).GetComponent<TileMapRoot>()!;
        var copied = copy.Transform.Find("Fog")!.GameObject.GetComponent<TileFog>()!;

        Assert.NotSame(_stage.Fog.Texture, copied.Texture);
        Assert.NotSame(_stage.Fog.Shown, copied.Shown);
        Assert.Same(copied.Shown, copied.Renderer!.SharedMaterial!.GetTexture("_MainTex"));
        var renderers = new List<MeshRenderer>();
        copied.GameObject.GetComponents(renderers);
        // The copied object already has a renderer, and the fog must use that one instead of
        // adding another.
        Assert.Single(renderers);
        // Cell 1 was cleared in the source but is fogged in the copy, so the cleared state is not
        // carried over.
        Assert.Equal(200, copied.Colors[0].A);
        // Destroying the copy must leave the source's texture and colours alone, which would fail
        // if the two shared them.
        EngineObject.DestroyImmediate(copy.GameObject);
        Assert.True(_stage.Fog.Texture!.IsAlive);
        Assert.Equal(0, _stage.Fog.Colors[0].A);
    }
}
