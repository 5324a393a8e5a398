/*
 * States rules that FilesList and FileNames must keep for arbitrary text, where the example tests
 * cover chosen lines. Each property feeds generated input to one method and compares the result
 * with a simpler calculation made here from the same input.
 */
using Corvane.Engine.Formats;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;

namespace Corvane.Tests.Update.Formats;

public sealed class FilesListProperties
{
    /// <summary>
    /// Splitting with the production method gives the parsers lines of the form they get from a
    /// real text.
    /// </summary>
    private static readonly Gen<string[]> Lists = HostileGen.Text.Select(FilesList.SplitLines);

    private static readonly Gen<int> Widths = Gen.Elements(32, 64);

    [Property(MaxTest = 300)]
    public Property Every_list_is_read_into_entries_of_its_own_lines_or_refused_at_one_line() =>
        Prop.ForAll(Lists.ToArbitrary(), Widths.ToArbitrary(), (lines, bits) =>
        {
            var ok = FilesList.TryParseFiles(lines, bits, out var files, out var invalidLine);
            // The first line is the header, so neither an entry nor the reported bad line may come
            // from it.
            var trimmed = lines.Skip(1).Select(l => l.Trim()).ToHashSet(StringComparer.Ordinal);
            return ok == (invalidLine is null)
                && (ok || trimmed.Contains(invalidLine!))
                && files.Count <= Math.Max(lines.Length - 1, 0)
                && files.All(f => f.Key == f.Value.Name && trimmed.Any(l => FilesListFormat.NameOf(l) == f.Key));
        });

    [Property(MaxTest = 300)]
    public Property A_remote_header_is_valid_exactly_when_it_has_three_fields_and_a_numeric_version() =>
        Prop.ForAll(HostileGen.Text.ToArbitrary(), line =>
        {
            var status = FilesList.ParseRemoteHeader(line, out var header);
            var fields = line.Split(FilesListFormat.Separator);
            // Needs a starting value because the parse is not reached when there are too few
            // fields.
            long version = 0;
            var expected = fields.Length < 3 ? ListHeaderStatus.TooFewFields
                : !long.TryParse(fields[1], out version) ? ListHeaderStatus.BadVersion
                : ListHeaderStatus.Valid;
            return status == expected
                && (status != ListHeaderStatus.Valid || (header.Version == version && header.DownloadBase == fields[2].Trim()));
        });

    [Property(MaxTest = 300)]
    public Property A_packaged_version_is_read_only_behind_a_numeric_build_time() =>
        Prop.ForAll(Lists.ToArbitrary(), lines =>
        {
            // Only the build time must be numeric; the version is returned as trimmed text.
            var ok = FilesList.TryReadPackagedVersion(lines, out var version);
            var header = lines.Length > 0 ? lines[0].Split(FilesListFormat.Separator) : [];
            return ok == (header.Length >= 2 && long.TryParse(header[0], out _)) && (!ok || version == header[1].Trim());
        });

    [Property(MaxTest = 300)]
    public Property A_name_inside_the_data_folder_never_resolves_outside_it() =>
        Prop.ForAll(HostileGen.Text.ToArbitrary(), name =>
        {
            // The trailing slash matters to the prefix test: without it "/tmp/data2" would pass as
            // inside. GetFullPath runs only for accepted names, so those must also be valid paths.
            const string root = "/tmp/data/";
            return !FileNames.IsFileInside(root, name) || Path.GetFullPath(root + name).StartsWith(root, StringComparison.Ordinal);
        });
}
