/*
 * Covers how a build gets its resource version, from the pure choice to whole builds and the
 * command line. ResourceVersion.Choose is called directly with a held and a requested number, then
 * real builds into one folder show that the held number carries over from build to build. The
 * parsing tests show how the option's text becomes the number and the force flag that the choice
 * takes.
 */
namespace Corvane.Content.Tests;

public sealed class ResourceVersionTests : IDisposable
{
    private readonly SourceFixture _source = new();

    public void Dispose() => _source.Dispose();

    /// <summary>
    /// With nothing held the first version is 1, and with 5 held the next is 6. A request may skip
    /// ahead, as 5 to 40 does, and only force allows an equal or lower number, as 5 to 2.
    /// </summary>
    [Theory]
    [InlineData(null, null, false, 1L)]
    [InlineData(5L, null, false, 6L)]
    [InlineData(null, 3L, false, 3L)]
    [InlineData(5L, 6L, false, 6L)]
    [InlineData(5L, 40L, false, 40L)]
    [InlineData(5L, 5L, true, 5L)]
    [InlineData(5L, 2L, true, 2L)]
    public void A_build_gets_the_next_version_or_the_one_asked_for_above_the_held_one(long? held, long? requested, bool force, long expected)
        => Assert.Equal(expected, ResourceVersion.Choose(held, requested, force, "out/Android"));

    [Theory]
    [InlineData(5L, 5L)]
    [InlineData(5L, 4L)]
    [InlineData(5L, 0L)]
    public void A_version_not_above_the_held_one_is_refused_unless_forced(long held, long requested)
    {
        var e = Assert.Throws<BuildException>(() => ResourceVersion.Choose(held, requested, false, "out/Android"));

        Assert.Equal("out/Android", e.File);
        Assert.Contains($"holds resource version {held} and {requested} is not above it", e.Message, StringComparison.Ordinal);
        Assert.Contains($"--res-version force:{requested}", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Builds_into_one_folder_count_up_and_a_refused_build_leaves_the_folder_as_it_was()
    {
        // Null replaces the fixture's fixed version 7, so the builds below count from 1.
        var options = _source.Options() with { ResVersion = null };

        Assert.Equal(1, SourceFixture.Build(options).ResVersion);
        Assert.Equal(2, SourceFixture.Build(options).ResVersion);
        var list = Path.Combine(_source.Output, "Android", "Android_files.txt");
        var before = File.ReadAllBytes(list);
        _source.Write("lua/main.lua", "print('changed')\n");

        // The folder holds 2 by now, so asking for 2 again is refused without force.
        var e = Assert.Throws<BuildException>(() => SourceFixture.Build(options with { ResVersion = 2 }));

        Assert.Contains("holds resource version 2 and 2 is not above it", e.Message, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(list));
        // The source already says 'changed', so the old text shows that the refused build wrote no
        // script.
        Assert.Equal("print('main')\n", File.ReadAllText(Path.Combine(_source.Output, "Android", "Lua64", "main.lua")));
        // The refused build used up no number, so the next one is 3, not 4.
        Assert.Equal(3, SourceFixture.Build(options).ResVersion);
    }

    [Theory]
    [InlineData("force:4", 4L, true)]
    [InlineData("9", 9L, false)]
    public void The_command_line_asks_for_a_version_or_forces_one(string value, long version, bool force)
    {
        var options = CommandLine.Parse(["build", "src", "--platform", "Android", "--res-version", value]);

        Assert.Equal((version, force), (options.ResVersion, options.ForceResVersion));
    }

    [Fact]
    public void Without_a_version_on_the_command_line_the_builder_chooses_the_next()
        => Assert.Null(CommandLine.Parse(["build", "src", "--platform", "Android"]).ResVersion);
}
