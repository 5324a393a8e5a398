/*
 * Pins the file list format and the naming of configuration packages with fixed examples,
 * including the exact text that is written and how malformed lines are treated.
 */
using System.Text;
using Corvane.Engine.Formats;

namespace Corvane.Engine.Tests.Formats;

public sealed class FilesListFormatTests
{
    [Fact]
    public void The_written_list_has_the_header_then_files_in_ordinal_order_each_ended_by_a_line_feed()
    {
        // Given out of order to show the sorting: ordinal comparison puts "B" before "a" and "a"
        // before "b". Sizes count the bytes of the content, here 0, 2 and 1.
        var text = Encoding.UTF8.GetString(FilesListFormat.Write(17, 3, "v3/", [new("b.lua", "b"u8.ToArray()), new("B.json", []), new("a/名.lua", "xy"u8.ToArray())]));

        Assert.Equal(
            "17|3|v3/\n"
            + "B.json|d41d8cd98f00b204e9800998ecf8427e|0\n"
            + "a/名.lua|3e44107170a520582ade522fa73c1d15|2\n"
            + "b.lua|92eb5ffee6ae2fec3ad71c777531578f|1\n",
            text);
    }

    /// <summary>
    /// Fields beyond the third are ignored, while a missing or non-numeric size refuses the line.
    /// For refused lines the parsed value is not checked.
    /// </summary>
    [Theory]
    [InlineData("a.lua|md5|12", true, "a.lua", "md5", 12L)]
    [InlineData("a.lua|md5|12|extra", true, "a.lua", "md5", 12L)]
    [InlineData("a.lua|md5", false, null, null, 0L)]
    [InlineData("a.lua|md5|twelve", false, null, null, 0L)]
    public void A_file_line_needs_three_fields_and_a_numeric_size(string line, bool valid, string? name, string? md5, long size)
    {
        Assert.Equal(valid, FilesListFormat.TryParseFileLine(line, out var file));
        if (valid)
            Assert.Equal(new FileLine(name!, md5!, size), file);
    }

    /// <summary>
    /// Blanks around the name are kept, and a line without a separator is a name as a whole.
    /// </summary>
    [Theory]
    [InlineData("a.lua|md5|12", "a.lua")]
    [InlineData(" a.lua |md5", " a.lua ")]
    [InlineData("no-separator", "no-separator")]
    [InlineData("", "")]
    public void The_name_is_field_zero_as_written(string line, string name) =>
        Assert.Equal(name, FilesListFormat.NameOf(line));

    /// <summary>
    /// The callback answers only to "old", so the first row shows that the base is trimmed before
    /// it is passed on, and that the blanks go with the old value while "\r\n" stays. A header with
    /// two fields has no base to replace and is left as it is.
    /// </summary>
    [Theory]
    [InlineData("1|2| old \r\nx|y|1\r\n", "1|2|new\r\nx|y|1\r\n")]
    [InlineData("1|2|old|more", "1|2|new|more")]
    [InlineData("1|2\nx|y|1\n", "1|2\nx|y|1\n")]
    public void Rewriting_the_download_base_keeps_the_line_ends_and_other_lines(string text, string expected) =>
        Assert.Equal(expected, FilesListFormat.RewriteDownloadBase(text, declared => declared == "old" ? "new" : null));

    /// <summary>
    /// Accepts 32 lowercase hex digits followed by exactly ".zip". One uppercase digit or a further
    /// ending gives null, and an accepted digest must build the same file name again.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdef0123456789abcdef.zip", "0123456789abcdef0123456789abcdef")]
    [InlineData("0123456789ABCDEF0123456789abcdef.zip", null)]
    [InlineData("0123456789abcdef0123456789abcdef.zip.tmp", null)]
    [InlineData("package.zip", null)]
    public void A_configuration_package_file_is_named_by_its_md5(string fileName, string? md5)
    {
        Assert.Equal(md5, ConfigPackageName.FromFileName(fileName));
        if (md5 is not null)
            Assert.Equal(fileName, ConfigPackageName.FileName(md5));
    }
}
