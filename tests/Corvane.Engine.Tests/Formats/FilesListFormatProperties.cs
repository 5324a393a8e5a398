/*
 * Checks the file list format with generated names, digests, contents and whole texts. File lines
 * must read back unchanged, a written list must describe its input files, and rewriting the
 * download base must leave the lines after the header alone. Valid values come from the generators
 * below, while arbitrary text from HostileGen exercises reading and rewriting.
 */
using System.Text;
using Corvane.Engine.Formats;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;

namespace Corvane.Engine.Tests.Formats;

public sealed class FilesListFormatProperties
{
    /// <summary>
    /// A separator would split the name into two fields and a line feed would split the line, so
    /// neither can occur in a name that must read back.
    /// </summary>
    private static readonly Gen<string> Name = HostileGen.Without(FilesListFormat.Separator, '\n').Where(n => n.Length > 0);

    private static readonly Gen<FileLine> Lines =
        from name in Name
        from md5 in HostileGen.Without(FilesListFormat.Separator, '\n')
        from size in ArbMap.Default.GeneratorFor<long>()
        select new FileLine(name, md5, size);

    /// <summary>
    /// Repeated names are dropped first, because ToDictionary throws on a duplicate key. An empty
    /// set of files is possible too.
    /// </summary>
    private static readonly Gen<Dictionary<string, byte[]>> Files =
        Gen.Zip(Name, ArbMap.Default.GeneratorFor<byte[]>().Where(b => b is not null))
            .ListOf()
            .Select(pairs => pairs.DistinctBy(p => p.Item1).ToDictionary(p => p.Item1, p => p.Item2, StringComparer.Ordinal));

    [Property(MaxTest = 300)]
    public Property A_formatted_file_line_reads_back_the_same() =>
        Prop.ForAll(Lines.ToArbitrary(), line =>
            FilesListFormat.TryParseFileLine(FilesListFormat.FormatLine(line), out var read) && read == line);

    [Property(MaxTest = 200)]
    public Property A_written_list_has_one_line_per_file_with_its_digest_and_size() =>
        Prop.ForAll(Files.ToArbitrary(), files =>
        {
            var lines = FilesListFormat.SplitLines(Encoding.UTF8.GetString(FilesListFormat.Write(7, 9, "v9/", files)));
            // Skips the header and the empty piece after the final line feed. A line that does not
            // parse becomes default, which has no name, so ToDictionary throws and the property
            // fails.
            var read = lines.Skip(1).SkipLast(1)
                .Select(l => FilesListFormat.TryParseFileLine(l, out var f) ? f : default)
                .ToDictionary(f => f.Name, StringComparer.Ordinal);
            return lines[0] == "7|9|v9/" && lines[^1].Length == 0 && read.Count == files.Count
                && files.All(f => read.TryGetValue(f.Key, out var line) && line.Size == f.Value.Length && line.Md5 == ContentDigest.Md5(f.Value));
        });

    /// <summary>
    /// Reads as an implication: when a line parses, its name must equal what NameOf finds; a line
    /// that is refused passes.
    /// </summary>
    [Property(MaxTest = 300)]
    public Property Any_line_is_read_without_throwing_and_keeps_its_name() =>
        Prop.ForAll(HostileGen.Text.ToArbitrary(), line =>
            !FilesListFormat.TryParseFileLine(line, out var file) || file.Name == FilesListFormat.NameOf(line));

    [Property(MaxTest = 300)]
    public Property Rewriting_the_download_base_leaves_every_other_line_alone() =>
        Prop.ForAll(HostileGen.Text.ToArbitrary(), HostileGen.Without('\n').ToArbitrary(), (text, replacement) =>
        {
            // The replacement has no line feed, since one would add a line and shift the
            // comparison. A callback that returns null must give back the text unchanged.
            var rewritten = FilesListFormat.RewriteDownloadBase(text, _ => replacement);
            var unchanged = FilesListFormat.RewriteDownloadBase(text, _ => null);
            return unchanged == text
                && FilesListFormat.SplitLines(rewritten).Skip(1).SequenceEqual(FilesListFormat.SplitLines(text).Skip(1));
        });
}
