/*
 * Runs SkeletonAnimation inside a test host and checks what reaches the mesh and the renderer
 * after a frame. Hero builds a ready object with a renderer, a material and the fixture's data,
 * and MeshOf reads the mesh from its filter. Tests change the component, step the host and then
 * look at the result, since the mesh and material are brought up to date by the frame.
 */
using Corvane.Engine;
using Corvane.Engine.Rendering;
using Corvane.Engine.Testing;
using Corvane.Runtimes.Skeleton;

namespace Corvane.Runtimes.Tests.Skeleton;

public sealed class SkeletonAnimationTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private static SkeletonAnimation Hero(string animation = "walk")
    {
        var go = new GameObject("hero");
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(Graphics.DefaultSpriteMaterial) { Name = "hero" };
        var skeleton = go.AddComponent<SkeletonAnimation>();
        skeleton.SkeletonDataAsset = new SkeletonDataAsset(SkeletonFixture.Data());
        skeleton.AnimationName = animation;
        skeleton.Loop = true;
        // Comes after the data, animation name and loop flag are set. The tests use Skeleton and
        // AnimationState before the first frame, so they must exist when Hero returns.
        skeleton.Initialize();
        return skeleton;
    }

    private static Mesh MeshOf(SkeletonAnimation s) => s.GetComponent<MeshFilter>()!.SharedMesh!;

    [Fact]
    public void One_mesh_holds_every_visible_attachment_in_draw_order_in_world_units()
    {
        // Idle only widens the hip, so the body's height stays as set up.
        var hero = Hero("idle");

        _host.Step();

        var mesh = MeshOf(hero);
        // The body quad gives 4 vertices and 6 indices, the arm mesh 3 of each.
        Assert.Equal(4 + 3, mesh.VertexCount);
        Assert.Equal(6 + 3, mesh.IndexCount);
        // The body quad is 64 wide around the hip at (x, 100), in units of 0.01.
        var body = mesh.DrawVertices.Take(4).Select(v => v.Position.Y).ToArray();
        Assert.Equal(1f - 0.32f, body.Min(), 1e-2f);
        Assert.Equal(1f + 0.32f, body.Max(), 1e-2f);
    }

    [Fact]
    public void The_skeleton_colour_tints_every_vertex_and_its_alpha_fades_them()
    {
        var hero = Hero("idle");
        hero.Skeleton!.Color = new Color(1, 1, 1, 0.5f);

        _host.Step();

        // Half of 255 is 127.5, which rounds to 128. Vertex 4 is the arm's first, with slot colour
        // (1, 0.5, 0.5); its red stays 255, so alpha is not multiplied into the colour. Walk would
        // not do here, as it keys the arm's colour.
        Assert.All(MeshOf(hero).DrawVertices, v => Assert.Equal(128, v.Color.A));
        Assert.Equal(new Color32(255, 128, 128, 128), MeshOf(hero).DrawVertices[4].Color);
    }

    [Fact]
    public void The_renderer_draws_the_override_of_its_base_material_and_the_base_again_without_one()
    {
        var hero = Hero();
        var renderer = hero.GetComponent<MeshRenderer>()!;
        var basis = renderer.SharedMaterial!;
        var gray = new Material(basis) { Name = "gray" };

        // The override is keyed by the base material. The component must keep that base while the
        // renderer shows the gray one, or it could not put it back once the entry is gone.
        hero.CustomMaterialOverride[basis] = gray;
        _host.Step();
        Assert.Same(gray, renderer.SharedMaterial);
        hero.CustomMaterialOverride.Remove(basis);
        _host.Step();

        Assert.Same(basis, renderer.SharedMaterial);
        Assert.Same(basis, hero.BaseMaterial);
    }

    [Fact]
    public void The_time_scale_moves_the_animation_and_a_copy_plays_on_its_own_mesh()
    {
        var hero = Hero();
        hero.TimeScale = 0.5f;
        // The copy is made after the time scale is set, so it runs at half speed as well.
        var copy = GameObject.Instantiate(hero.GameObject).GetComponent<SkeletonAnimation>()!;

        _host.Step(15);

        Assert.Equal(0.25f, hero.AnimationState!.GetCurrent(0)!.TrackTime, 1e-3f);
        Assert.Equal(45f, hero.Skeleton!.FindBone("hip")!.Rotation, 1e-2f);
        Assert.NotSame(MeshOf(hero), MeshOf(copy));
        Assert.Equal(0.25f, copy.AnimationState!.GetCurrent(0)!.TrackTime, 1e-3f);
    }
}
