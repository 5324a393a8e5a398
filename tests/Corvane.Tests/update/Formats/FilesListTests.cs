/*
 * Checks how FilesList reads a list of files: a header line, then one "name|digest|size" line per
 * file. ParseLine sorts a single line into entry, skipped or invalid, and TryParseFiles applies
 * that to everything after the header. Two header readers differ in strictness: the packaged one
 * returns the version as text, the remote one needs a number and a download base.
 */
namespace Corvane.Tests.Update.Formats;

public sealed class FilesListTests
{
    /// <summary>
    /// White space around the line and the size is dropped, an empty digest is allowed, and fields
    /// after the third are ignored. 9000000000 needs a 64-bit size.
    /// </summary>
    [Theory]
    [InlineData("ui/bag.assetbundle|0cc175b9c0f1b6a831c399e269772661|1024", "ui/bag.assetbundle", "0cc175b9c0f1b6a831c399e269772661", 1024L)]
    [InlineData("  Lua64/main.lua|abc|7\r", "Lua64/main.lua", "abc", 7L)]
    [InlineData("big.assetbundle|d|9000000000|extra field", "big.assetbundle", "d", 9000000000L)]
    [InlineData("empty.json||0", "empty.json", "", 0L)]
    [InlineData("a|b| 12 ", "a", "b", 12L)]
    public void Good_lines_give_name_digest_and_size(string line, string name, string md5, long size)
    {
        Assert.Equal(FileLineKind.Entry, FilesList.ParseLine(line, 64, out var file));

        Assert.Equal((name, md5, size), (file!.Name, file.Md5, file.Size));
    }

    /// <summary>
    /// Skipping is decided by the name before the size is looked at, so the last row is skipped
    /// despite its unreadable size.
    /// </summary>
    [Theory]
    [InlineData("", 64)]
    [InlineData("   \r", 64)]
    [InlineData("Configs/items.json|abc|10", 64)]
    [InlineData("Lua32/main.lua|abc|10", 64)]
    [InlineData("Lua64/main.lua|abc|10", 32)]
    [InlineData("  Configs/x.json|bad size|x", 64)]
    public void Blank_configuration_and_other_width_lines_are_skipped(string line, int processBits)
    {
        Assert.Equal(FileLineKind.Skipped, FilesList.ParseLine(line, processBits, out var file));
        Assert.Null(file);
    }

    /// <summary>
    /// A script of the process's own width gets no such pass, and the 20-digit size is invalid
    /// because it overflows a long.
    /// </summary>
    [Theory]
    [InlineData("name-only")]
    [InlineData("a.assetbundle|abc")]
    [InlineData("a.assetbundle|abc|ten")]
    [InlineData("a.assetbundle|abc|")]
    [InlineData("a.assetbundle|abc|99999999999999999999")]
    [InlineData("Lua64/main.lua|abc|1.5")]
    public void Lines_without_a_numeric_size_are_invalid(string line)
    {
        Assert.Equal(FileLineKind.Invalid, FilesList.ParseLine(line, 64, out _));
    }

    [Fact]
    public void A_whole_list_keeps_its_order_and_drops_what_the_process_does_not_use()
    {
        // The Configs line, the Lua32 line and the blank one drop out, and b.assetbundle occurs
        // twice.
        var text = "1700000000|5|http://cdn/v5/\r\n" +
                   "b.assetbundle|b1|2\r\n" +
                   "\r\n" +
                   "Configs/items.json|c|3\r\n" +
                   "Lua32/main.lua|l32|4\r\n" +
                   "Lua64/main.lua|l64|5\r\n" +
                   "a.assetbundle|a1|6\r\n" +
                   "b.assetbundle|b2|7\n";

        Assert.True(FilesList.TryParseFiles(FilesList.SplitLines(text), 64, out var files, out var invalid));

        Assert.Null(invalid);
        // The repeated name keeps its first place in the order but takes the digest of its last
        // line.
        Assert.Equal(["b.assetbundle", "Lua64/main.lua", "a.assetbundle"], files.Keys);
        Assert.Equal("b2", files["b.assetbundle"].Md5);
    }

    [Fact]
    public void One_bad_line_makes_the_whole_list_invalid_and_is_named_trimmed()
    {
        string[] lines = ["1|2|base", "a.assetbundle|a|1", "  b.assetbundle|b|big \r", "c.assetbundle|c|3"];

        Assert.False(FilesList.TryParseFiles(lines, 64, out _, out var invalid));

        Assert.Equal("b.assetbundle|b|big", invalid);
    }

    /// <summary>
    /// The build time may have spaces around it, and the version need not be numeric, as "x" shows.
    /// </summary>
    [Theory]
    [InlineData("1700000000|42|http://cdn/base/\r", "42")]
    [InlineData("0| 7 ", "7")]
    [InlineData(" 12 |x|y", "x")]
    public void A_packaged_header_gives_its_trimmed_resource_version(string header, string version)
    {
        Assert.True(FilesList.TryReadPackagedVersion([header, "a|b|1"], out var resVersion));

        Assert.Equal(version, resVersion);
    }

    [Theory]
    [InlineData("")]
    [InlineData("\na|b|1")]
    [InlineData("build|1|base\na|b|1")]
    [InlineData("12\na|b|1")]
    public void A_packaged_list_that_is_empty_or_has_a_bad_header_is_refused(string text)
    {
        // Empty text becomes an array without lines here, to cover a list that lacks even a
        // header.
        string[] lines = text.Length == 0 ? [] : FilesList.SplitLines(text);

        Assert.False(FilesList.TryReadPackagedVersion(lines, out _));
    }

    /// <summary>
    /// The first field is not checked, so "x" is fine, and the base may be empty as long as its
    /// separator is there.
    /// </summary>
    [Theory]
    [InlineData("1|100| http://cdn/v100/ \r", ListHeaderStatus.Valid, 100L, "http://cdn/v100/")]
    [InlineData("x|100|", ListHeaderStatus.Valid, 100L, "")]
    [InlineData("1|100", ListHeaderStatus.TooFewFields, 0L, null)]
    [InlineData("", ListHeaderStatus.TooFewFields, 0L, null)]
    [InlineData("1|v100|base", ListHeaderStatus.BadVersion, 0L, null)]
    [InlineData("1||base", ListHeaderStatus.BadVersion, 0L, null)]
    public void A_remote_header_needs_three_fields_and_a_numeric_version(
        string line, ListHeaderStatus status, long version, string? downloadBase)
    {
        Assert.Equal(status, FilesList.ParseRemoteHeader(line, out var header));

        // The header's content is only compared for a valid status.
        if (status == ListHeaderStatus.Valid)
            Assert.Equal(new FilesListHeader(version, downloadBase!), header);
    }

    [Fact]
    public void The_list_is_named_after_the_platform_folder()
    {
        Assert.Equal("Android_files.txt", FilesList.FileName("Android"));
        Assert.Equal("iOS_files.txt", FilesList.FileName("iOS"));
    }
}
