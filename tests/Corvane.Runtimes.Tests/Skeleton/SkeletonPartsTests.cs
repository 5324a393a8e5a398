/*
 * Checks the two components that build on a SkeletonAnimation: SkeletonRenderSeparator, which
 * spreads the drawing over several renderers, and BoneFollower, which moves an object along with a
 * bone. Hero sets up the skeleton on an object the test supplies, so other components can already
 * be on it.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Rendering;
using Corvane.Engine.Testing;
using Corvane.Runtimes.Skeleton;

namespace Corvane.Runtimes.Tests.Skeleton;

public sealed class SkeletonPartsTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private static SkeletonAnimation Hero(GameObject go, string animation = "idle")
    {
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(Graphics.DefaultSpriteMaterial);
        var skeleton = go.AddComponent<SkeletonAnimation>();
        skeleton.SkeletonDataAsset = new SkeletonDataAsset(SkeletonFixture.Data());
        skeleton.AnimationName = animation;
        skeleton.Initialize();
        return skeleton;
    }

    private static int Vertices(MeshRenderer renderer) => renderer.GetComponent<MeshFilter>()!.SharedMesh!.VertexCount;

    [Fact]
    public void A_separator_draws_each_part_on_its_own_renderer_and_the_skeleton_draws_nothing()
    {
        var go = new GameObject("hero");
        var separator = go.AddComponent<SkeletonRenderSeparator>();
        separator.SetSeparatorSlots(["body"]);
        var hero = Hero(go);

        _host.Step();

        Assert.Equal(2, separator.PartsRenderers.Count);
        // The cut falls after the separator slot: the body quad's 4 vertices go to the first part
        // and the arm's 3 to the second.
        Assert.Equal([4, 3], separator.PartsRenderers.Select(Vertices));
        Assert.Equal(0, Vertices(go.GetComponent<MeshRenderer>()!));
        Assert.All(separator.PartsRenderers, r => Assert.Same(hero.BaseMaterial, r.SharedMaterial));
        // With the separator off, the next frame gives all 4 + 3 vertices back to the skeleton's
        // own renderer.
        separator.Enabled = false;
        _host.Step();
        Assert.Equal(7, Vertices(go.GetComponent<MeshRenderer>()!));
    }

    [Fact]
    public void A_bone_follower_stands_on_its_bone_in_world_units()
    {
        // In the setup pose the arm bone is at (50, 100), in units of 0.01.
        var hero = Hero(new GameObject("hero"), animation: "");
        hero.Transform.Position = new Vector3(10, 0, 0);
        var hand = new GameObject("hand");
        hand.Transform.SetParent(hero.Transform);
        var follower = hand.AddComponent<BoneFollower>();
        follower.BoneName = "arm";

        _host.Step();

        // The arm's 50 and 100 become 0.5 and 1 in world units, and the hero's x of 10 is added.
        Assert.Equal(new Vector3(10.5f, 1f, 0f), hand.Transform.Position);
        follower.BoneName = "tail";
        // A bone name that is not found makes Follow return false rather than throw.
        Assert.False(follower.Follow());
    }
}
