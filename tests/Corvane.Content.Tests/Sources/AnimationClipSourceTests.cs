/*
 * Follows an animation clip from its JSON source through a build and back out of the bundle as the
 * player's own clip type. The good case compares length, curve and event with the source; the bad
 * case checks that the build stops and says where.
 */
using Corvane.Engine.Animation;
using Corvane.Engine.Assets;
using Corvane.Engine.Testing;

namespace Corvane.Content.Tests.Sources;

public sealed class AnimationClipSourceTests : IDisposable
{
    private readonly SourceFixture _source = new();

    public void Dispose() => _source.Dispose();

    [Fact]
    public void A_clip_file_becomes_a_clip_the_player_reads_from_the_bundle()
    {
        // Each key is a time and a value, so the middle key [0.25, 30] is what Evaluate(0.25) must
        // return below.
        _source.Write("assets/anims/wave.anim.json", """
            { "length": 0.5, "loop": true,
              "curves": [ { "path": "hand", "property": "localEulerAngles", "channel": "z", "keys": [[0, 0], [0.25, 30], [0.5, 0]] } ],
              "events": [ { "time": 0.25, "function": "OnUserEvent_Int", "int": 1 } ] }
            """);
        using var host = new TestHost();

        var result = SourceFixture.Build(_source.Options());
        var clip = AssetBundle.LoadFromFile(Path.Combine(result.PlatformDirectory, "anims.assetbundle"))!.LoadAsset<AnimationClip>("wave")!;

        Assert.Equal(0.5f, clip.Length);
        Assert.Equal(30f, clip.Curves[0].Evaluate(0.25f));
        Assert.Equal("OnUserEvent_Int", clip.Events[0].FunctionName);
    }

    [Fact]
    public void A_clip_the_player_could_not_read_stops_the_build_naming_the_file_and_field()
    {
        // Only the property name is wrong here, so the message has to point to that field of the
        // first curve.
        _source.Write("assets/anims/wave.anim.json", """{ "length": 1, "curves": [ { "property": "twist", "channel": "x", "keys": [[0, 0]] } ] }""");

        var e = Assert.Throws<BuildException>(() => SourceFixture.Build(_source.Options()));

        Assert.EndsWith("wave.anim.json", e.File, StringComparison.Ordinal);
        Assert.Contains("curves[0].property: 'twist'", e.Message, StringComparison.Ordinal);
    }
}
