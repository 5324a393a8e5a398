/*
 * Checks SkeletonJson.Parse on the fixture's text, first for what it yields and then for how it
 * refuses bad input. The faulty cases are made by replacing one piece of the good JSON, so a
 * single mistake is tested at a time. Refusals are FormatExceptions whose message starts with the
 * skeleton's name.
 */
using System.Text;
using Corvane.Engine.Rendering;
using Corvane.Runtimes.Skeleton;

namespace Corvane.Runtimes.Tests.Skeleton;

public sealed class SkeletonJsonTests
{
    [Fact]
    public void A_skeleton_file_gives_bones_slots_skins_events_and_animations()
    {
        var data = SkeletonFixture.Data();

        Assert.Equal(["root", "hip", "arm"], data.Bones.Select(b => b.Name));
        // Parents are given as indices into the bone list, with -1 for the root.
        Assert.Equal([-1, 0, 1], data.Bones.Select(b => b.ParentIndex));
        Assert.Equal(new Color(1, 0.5f, 0.5f, 1), data.Slots[1].Color);
        Assert.IsType<RegionAttachment>(data.DefaultSkin.GetAttachment(0, "body"));
        var arm = Assert.IsType<MeshAttachment>(data.DefaultSkin.GetAttachment(1, "arm"));
        // The mesh's own (1, 1) is mapped into the atlas. The arm region ends at x = 64 + 32 = 96
        // of 128 and y = 16 of 64, which gives (0.75, 0.25).
        Assert.Equal(new System.Numerics.Vector2(0.75f, 0.25f), arm.Uvs[2]);
        // A duration is the time of the animation's last key, so attack, which ends at 0.5 s, gets
        // 0.5.
        Assert.Equal([1f, 1f, 0.5f], data.Animations.Select(a => a.Duration));
        Assert.Equal([1, 2], data.FindAnimation("walk")!.Events.Select(e => e.IntValue));
        Assert.Equal(0.2f, data.DefaultMix);
    }

    /// <summary>
    /// Each row gives the text to find, what to put there and the expected part of the message. In
    /// the triangle row, index 3 is one past the last of the mesh's 3 vertices.
    /// </summary>
    [Theory]
    [InlineData("\"parent\": \"root\", \"y\": 100", "\"parent\": \"nobody\", \"y\": 100", "bones[1].parent: 'nobody' is not a bone listed before 'hip'")]
    [InlineData("\"bone\": \"arm\", \"color\"", "\"bone\": \"leg\", \"color\"", "slots[1].bone: no bone 'leg'")]
    [InlineData("\"arm\": [64, 0, 32, 16]", "\"wing\": [64, 0, 32, 16]", "skins.default.arm.arm: the atlas has no region 'arm'")]
    [InlineData("[[0, 0], [0.5, 90], [1, 0]]", "[[0, 0], [0.5, 90], [0.5, 0]]", "animations.walk.bones.hip.rotate: key times must rise")]
    [InlineData("[[0.5, \"hit\"]]", "[[0.5, \"miss\"]]", "animations.attack.events: no event 'miss'")]
    [InlineData("\"triangles\": [0, 1, 2]", "\"triangles\": [0, 1, 3]", "mesh 'arm' has triangles that are not index triples")]
    [InlineData("[0.5, [\"arm\", \"body\"]]", "[0.5, [\"arm\"]]", "a draw order names every slot once")]
    public void A_faulty_skeleton_is_refused_with_the_field_named(string part, string replacement, string expected)
    {
        // Replace returns the text unchanged when it finds nothing, so a row that no longer
        // matches the fixture fails here with a clear cause.
        Assert.Contains(part, SkeletonFixture.Json, StringComparison.Ordinal);

        var error = Assert.Throws<FormatException>(() => SkeletonFixture.Data(SkeletonFixture.Json.Replace(part, replacement, StringComparison.Ordinal)));

        Assert.StartsWith("skeleton 'hero': ", error.Message, StringComparison.Ordinal);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Text_that_is_not_json_names_the_skeleton()
    {
        var error = Assert.Throws<FormatException>(() => SkeletonJson.Parse("hero", Encoding.UTF8.GetBytes("{ bones")));

        Assert.StartsWith("skeleton 'hero' is not JSON", error.Message, StringComparison.Ordinal);
    }
}
