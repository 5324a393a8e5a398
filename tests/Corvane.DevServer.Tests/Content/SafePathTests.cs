/*
 * Covers the two checks that keep requests inside a root folder. TryResolve judges the text of a
 * relative name and yields a full path, while IsServableFile looks at the disk and accepts a
 * regular file under the root that is reached through no link. The tests work in a temporary
 * folder, which xUnit's new instance per test case makes fresh each time.
 */
using Corvane.DevServer.Content;

namespace Corvane.DevServer.Tests.Content;

public sealed class SafePathTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("corvane-safepath-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// None of these files exist, so a name resolves on its form alone; whether there is a file is
    /// left to IsServableFile.
    /// </summary>
    [Theory]
    [InlineData("ui.assetbundle@abc", "ui.assetbundle@abc")]
    [InlineData("Lua64/game/main.lua@abc", "Lua64/game/main.lua@abc")]
    [InlineData("v12/x@abc", "v12/x@abc")]
    [InlineData("name with spaces@abc", "name with spaces@abc")]
    public void Plain_relative_names_resolve_under_the_root(string relative, string expected)
    {
        Assert.True(SafePath.TryResolve(_root, relative, out var full));
        Assert.Equal(Path.Combine(_root, expected), full);
    }

    /// <summary>
    /// Percent-encoded forms are refused as they stand, without being decoded first. "a/" and
    /// "a//b" fail along with the dot segments, because both contain an empty segment.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("../secret.txt")]
    [InlineData("a/../../secret.txt")]
    [InlineData("a/./b")]
    [InlineData("a//b")]
    [InlineData("/etc/passwd")]
    [InlineData("a/")]
    [InlineData("..\\secret.txt")]
    [InlineData("..%2fsecret.txt")]
    [InlineData("%2e%2e/secret.txt")]
    [InlineData("C:/Windows/win.ini")]
    [InlineData("a\0b")]
    [InlineData("a\nb")]
    public void Traversal_absolute_encoded_and_control_forms_are_refused(string relative)
    {
        Assert.False(SafePath.TryResolve(_root, relative, out _));
    }

    [Fact]
    public void Links_are_not_servable_files()
    {
        var target = Path.Combine(_root, "target");
        File.WriteAllText(target, "x");
        var link = Path.Combine(_root, "link");
        File.CreateSymbolicLink(link, target);

        Assert.True(SafePath.IsServableFile(_root, target));
        Assert.False(SafePath.IsServableFile(_root, link));
        Assert.False(SafePath.IsServableFile(_root, Path.Combine(_root, "missing")));
        // The root exists but is a folder, and only files count.
        Assert.False(SafePath.IsServableFile(_root, _root));
    }

    [Fact]
    public void A_file_reached_through_a_linked_folder_is_not_servable()
    {
        var real = Directory.CreateDirectory(Path.Combine(_root, "real", "deep")).FullName;
        File.WriteAllText(Path.Combine(real, "file"), "x");
        // The file at the end of this path is a regular one and only a folder above it is a link,
        // so checking the last segment alone would let it through.
        Directory.CreateSymbolicLink(Path.Combine(_root, "linked"), Path.Combine(_root, "real"));

        Assert.True(SafePath.IsServableFile(_root, Path.Combine(real, "file")));
        Assert.False(SafePath.IsServableFile(_root, Path.Combine(_root, "linked", "deep", "file")));
    }

    [Fact]
    public void A_file_outside_the_root_is_not_servable()
    {
        // The root passed in is the subfolder, so "beside" is an existing, unlinked file whose
        // only flaw is its place.
        var inside = Directory.CreateDirectory(Path.Combine(_root, "content")).FullName;
        File.WriteAllText(Path.Combine(_root, "beside"), "x");

        Assert.False(SafePath.IsServableFile(inside, Path.Combine(_root, "beside")));
    }
}
