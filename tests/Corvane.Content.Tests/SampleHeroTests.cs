/*
 * Builds the sample game in the repository, opens its bundles in a test host and checks the hero
 * as a player would see it. Hero() does the shared work: it builds, registers the host's
 * components, loads the shader bundle and then the hero's, and returns an instance of the
 * template. The tests then step the host's clock and compare bone poses, mesh vertices and
 * material with what the sample's files say. Dispose closes the host before it deletes the build
 * output.
 */
using Corvane.Engine;
using Corvane.Engine.Assets;
using Corvane.Engine.Rendering;
using Corvane.Engine.Testing;
using Corvane.Runtimes.Skeleton;

namespace Corvane.Content.Tests;

/// <summary>The sample game's hero as the builder packs it: the template, its skeleton, atlas and material.</summary>
public sealed class SampleHeroTests : IDisposable
{
    /// <summary>
    /// Only the path is made here; the build creates the folder. A build that fails early may leave
    /// none, which is why Dispose checks first.
    /// </summary>
    private readonly string _out = Path.Combine(Path.GetTempPath(), "corvane-hero-" + Guid.NewGuid().ToString("N"));
    private readonly TestHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
        if (Directory.Exists(_out))
            Directory.Delete(_out, recursive: true);
    }

    private GameObject Hero()
    {
        var sample = Path.Combine(Repository(), "samples", "demo");
        var result = SourceFixture.Build(CommandLine.Parse(["build", sample, "--platform", "Android", "--res-version", "1", "--out", _out]));
        // Templates name the host's components, which the player registers at start (after the builder's
        // stand-ins, as the two never share a process).
        HostComponents.Register();
        foreach (var bundle in new[] { "sharedshaders", "hero" })
            Assert.NotNull(AssetBundle.LoadFromFile(Path.Combine(result.PlatformDirectory, bundle + ".assetbundle")));
        var template = AssetBundle.FindLoaded("hero")!.LoadAsset<GameObject>("Hero");
        // A template that fails to load gives null, so the host's log is put in the failure
        // message to show the cause.
        Assert.True(template is not null, string.Join("\n", _host.Logs));
        return GameObject.Instantiate(template);
    }

    /// <summary>
    /// Climbs from the test binaries' folder until one holds the solution file. At the drive's root
    /// GetDirectoryName gives null, which ends the loop with an exception.
    /// </summary>
    private static string Repository()
    {
        var folder = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(folder, "Corvane.sln")))
            folder = Path.GetDirectoryName(folder) ?? throw new InvalidOperationException("no Corvane.sln above the tests");
        return folder;
    }

    [Fact]
    public void The_walk_moves_the_legs_as_its_keys_say_at_three_times_and_the_mesh_follows()
    {
        var hero = Hero();
        var controller = hero.GetComponent<SpineController>()!;
        var legFront = controller.Sk!.FindBone("legFront")!;
        var hip = controller.Sk!.FindBone("hip")!;
        controller.SetAnimation("walk", true);
        var poses = new List<(float Leg, float Hip, float[] Mesh)>();

        // At 0.1 s, 0.3 s and 0.6 s of the walk.
        foreach (var frames in new[] { 3, 6, 9 })
        {
            // Steps add up: 3, then 9, then 18 frames in all, which at 30 frames a second are the
            // 0.1 s, 0.3 s and 0.6 s.
            _host.Step(frames);
            poses.Add((legFront.Rotation, hip.Y, hero.GetComponent<MeshFilter>()!.SharedMesh!.DrawVertices.Select(v => v.Position.X + v.Position.Y).ToArray()));
        }

        // legFront turns from -25 to 25 degrees over the first 0.4 s and back by 0.8 s; the hip bobs 3 up at 0.2 s and 0.6 s.
        Assert.Equal([-12.5f, 12.5f, 0f], poses.Select(p => MathF.Round(p.Leg, 2)));
        Assert.Equal([34f + 1.5f, 34f + 1.5f, 34f + 3f], poses.Select(p => MathF.Round(p.Hip, 2)));
        Assert.Equal(5 * 4, poses[0].Mesh.Length);
        // The hip is at 35.5 in both of these poses, so its bob cannot be what makes their meshes
        // differ.
        Assert.NotEqual(poses[0].Mesh, poses[1].Mesh);
        Assert.NotEqual(poses[1].Mesh, poses[2].Mesh);
        Assert.NotEqual(poses[0].Mesh, poses[2].Mesh);
    }

    [Fact]
    public void The_hero_draws_its_atlas_with_the_skeleton_shader_and_the_gray_one_is_beside_it()
    {
        var hero = Hero();
        var renderer = hero.GetComponent<MeshRenderer>()!;
        _host.Step();

        Assert.True(renderer.SharedMaterial is not null, string.Join("\n", _host.Logs));
        Assert.Equal(SpineController.NormalShaderName, renderer.SharedMaterial!.Shader.Name);
        // Same, not Equal: the material must point to the very texture object the bundle hands
        // out, not to a second copy of it.
        Assert.Same(AssetBundle.FindLoaded("hero")!.LoadAsset<Texture2D>("hero_atlas"), renderer.SharedMaterial.MainTexture);
        Assert.NotNull(AssetBundle.FindLoaded("sharedshaders")!.LoadAsset<Shader>(SpineController.GrayShaderName));
    }
}
