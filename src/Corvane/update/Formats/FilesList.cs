using System.Diagnostics.CodeAnalysis;
using Corvane.Engine.Formats;

namespace Corvane;

/// <summary>What one line of a files list turned out to be.</summary>
public enum FileLineKind
{
    Skipped,
    Entry,
    Invalid,
}

/// <summary>Why a remote files-list header was refused, if it was.</summary>
public enum ListHeaderStatus
{
    Valid,
    TooFewFields,
    BadVersion,
}

/// <summary>The header of a files list: build time, resource version and download base, separated by "|".</summary>
public readonly record struct FilesListHeader(long Version, string DownloadBase);

/// <summary>
/// How the start-up pipeline reads a files list (<see cref="FilesListFormat"/>): a carriage return before a line
/// feed is trimmed away with the rest of the white space.
/// </summary>
public static class FilesList
{
    public const string Suffix = FilesListFormat.Suffix;

    public static string FileName(string subPath) => FilesListFormat.FileName(subPath);

    public static string[] SplitLines(string text) => FilesListFormat.SplitLines(text);

    /// <summary>
    /// The resource version (field 1, trimmed) of a packaged or extracted list, whose header must start with
    /// a 64-bit integer. False for an empty list or a header that does not.
    /// </summary>
    public static bool TryReadPackagedVersion(IReadOnlyList<string> lines, [NotNullWhen(true)] out string? resVersion)
    {
        resVersion = null;
        if (lines.Count == 0)
            return false;
        var header = FilesListFormat.SplitFields(lines[0]);
        if (header.Length < 2 || !FilesListFormat.TryParseLong(header[0], out _))
            return false;
        resVersion = header[1].Trim();
        return true;
    }

    /// <summary>The header of the content server's list: at least three fields, field 1 a 64-bit integer.</summary>
    public static ListHeaderStatus ParseRemoteHeader(string line, out FilesListHeader header)
    {
        header = default;
        var fields = FilesListFormat.SplitFields(line);
        if (fields.Length <= FilesListFormat.DownloadBaseField)
            return ListHeaderStatus.TooFewFields;
        if (!FilesListFormat.TryParseLong(fields[1], out var version))
            return ListHeaderStatus.BadVersion;
        header = new FilesListHeader(version, fields[FilesListFormat.DownloadBaseField].Trim());
        return ListHeaderStatus.Valid;
    }

    /// <summary>
    /// Reads one file line for the asset update: blank lines, configuration files and the other width's
    /// scripts are skipped; a line without three fields or with a size that is no 64-bit integer is invalid.
    /// </summary>
    public static FileLineKind ParseLine(string line, int processBits, out DownloadFile? file)
    {
        file = null;
        var trimmed = line.Trim();
        if (trimmed.Length == 0 || FileNames.IsConfiguration(trimmed) || FileNames.IsOtherWidthScript(trimmed, processBits))
            return FileLineKind.Skipped;
        if (!FilesListFormat.TryParseFileLine(trimmed, out var parsed))
            return FileLineKind.Invalid;
        file = new DownloadFile(parsed.Name, parsed.Md5, parsed.Size);
        return FileLineKind.Entry;
    }

    /// <summary>
    /// The file lines (everything after the header) by name, in list order. When a name appears twice the
    /// later line wins. On an invalid line the result is false and <paramref name="invalidLine"/> holds it, trimmed.
    /// </summary>
    public static bool TryParseFiles(
        IReadOnlyList<string> lines,
        int processBits,
        out OrderedDictionary<string, DownloadFile> files,
        out string? invalidLine)
    {
        files = new OrderedDictionary<string, DownloadFile>(StringComparer.Ordinal);
        invalidLine = null;
        for (var i = 1; i < lines.Count; i++)
        {
            switch (ParseLine(lines[i], processBits, out var file))
            {
                case FileLineKind.Entry:
                    files[file!.Name] = file;
                    break;
                case FileLineKind.Invalid:
                    invalidLine = lines[i].Trim();
                    return false;
            }
        }
        return true;
    }
}
