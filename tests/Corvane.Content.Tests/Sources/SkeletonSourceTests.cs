/*
 * Builds a skeleton file with its atlas image and reads both back as the player does, then breaks
 * the skeleton to see the build stop. All cases start from the one Skeleton text, which the
 * failing ones change by a single replacement. The asset kind has to be registered before the
 * bundle's skeleton is loaded.
 */
using Corvane.Engine.Assets;
using Corvane.Engine.Testing;
using Corvane.Runtimes.Skeleton;
using Corvane.TestSupport.Fixtures;

namespace Corvane.Content.Tests.Sources;

public sealed class SkeletonSourceTests : IDisposable
{
    /// <summary>
    /// The texture is named by bundle folder and file name without extension, so heroes/atlas is
    /// the atlas.png that the tests write beside the skeleton.
    /// </summary>
    private const string Skeleton = """
        { "atlas": { "texture": "heroes/atlas", "size": [4, 2], "regions": { "body": [0, 0, 4, 2] } },
          "bones": [ { "name": "root" } ],
          "slots": [ { "name": "body", "bone": "root", "attachment": "body" } ],
          "skins": { "default": { "body": { "body": {} } } },
          "animations": { "idle": { "bones": { "root": { "rotate": [[0, 0], [1, 10]] } } } } }
        """;

    private readonly SourceFixture _source = new();

    public void Dispose() => _source.Dispose();

    [Fact]
    public void A_skeleton_file_and_its_atlas_become_assets_the_player_reads()
    {
        _source.Write("assets/heroes/hero.skel.json", Skeleton);
        _source.Write("assets/heroes/atlas.png", PngFile.RedOverBlue);
        _source.Write("assets/heroes/atlas.png.json", """{ "type": "texture" }""");
        using var host = new TestHost();

        var result = SourceFixture.Build(_source.Options());
        // As the player does at start.
        SkeletonDataAsset.RegisterKind();
        var bundle = AssetBundle.LoadFromFile(Path.Combine(result.PlatformDirectory, "heroes.assetbundle"))!;

        var hero = bundle.LoadAsset<SkeletonDataAsset>("hero")!;
        Assert.Equal(["idle"], hero.Data.Animations.Select(a => a.Name));
        // The skeleton holds a reference to its atlas, not the image, so this shows that the
        // reference leads to a loaded texture.
        Assert.NotNull(AssetReference.Resolve<Corvane.Engine.Rendering.Texture2D>(hero.Data.Atlas.Texture));
    }

    /// <summary>
    /// Each replaced text occurs once in Skeleton: the first gives the slot a bone that does not
    /// exist, the second names a texture that no file provides.
    /// </summary>
    [Theory]
    [InlineData("\"bone\": \"root\"", "\"bone\": \"hip\"", "slots[0].bone: no bone 'hip'")]
    [InlineData("heroes/atlas", "heroes/missing", "heroes/missing")]
    public void A_skeleton_the_player_could_not_draw_stops_the_build(string part, string replacement, string expected)
    {
        _source.Write("assets/heroes/hero.skel.json", Skeleton.Replace(part, replacement, StringComparison.Ordinal));
        _source.Write("assets/heroes/atlas.png", PngFile.RedOverBlue);
        _source.Write("assets/heroes/atlas.png.json", """{ "type": "texture" }""");

        var e = Assert.Throws<BuildException>(() => SourceFixture.Build(_source.Options()));

        // The error names the skeleton that holds the bad reference, even when the thing not found
        // is the texture.
        Assert.EndsWith("hero.skel.json", e.File, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }
}
