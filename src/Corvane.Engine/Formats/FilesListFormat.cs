using System.Globalization;
using System.Text;

namespace Corvane.Engine.Formats;

/// <summary>One file line of a files list: name, digest and size in bytes.</summary>
public readonly record struct FileLine(string Name, string Md5, long Size);

/// <summary>
/// The files list, "&lt;platform&gt;_files.txt": a header "build-time|res-version|download-base", then one
/// "name|md5|size" line per file, separated by line feeds. Readers tolerate a carriage return before a line feed.
/// </summary>
public static class FilesListFormat
{
    public const string Suffix = "_files.txt";
    public const char Separator = '|';
    public const int DownloadBaseField = 2;

    public static string FileName(string subPath) => subPath + Suffix;

    public static string[] SplitLines(string text) => text.Split('\n');

    public static string[] SplitFields(string line) => line.Split(Separator);

    public static bool TryParseLong(string text, out long value) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>Field 0 of a file line as written, which is the whole line when it has no separator.</summary>
    public static string NameOf(string line)
    {
        var end = line.IndexOf(Separator);
        return end < 0 ? line : line[..end];
    }

    /// <summary>A file line with at least three fields whose size is a 64-bit integer; further fields are ignored.</summary>
    public static bool TryParseFileLine(string line, out FileLine file)
    {
        file = default;
        var fields = SplitFields(line);
        if (fields.Length < 3 || !TryParseLong(fields[2], out var size))
            return false;
        file = new FileLine(fields[0], fields[1], size);
        return true;
    }

    public static string FormatLine(FileLine file) =>
        string.Create(CultureInfo.InvariantCulture, $"{file.Name}{Separator}{file.Md5}{Separator}{file.Size}");

    /// <summary>The whole list as UTF-8, files in ordinal name order, each line ended by a line feed.</summary>
    public static byte[] Write(long buildTime, long resVersion, string downloadBase, IEnumerable<KeyValuePair<string, byte[]>> files)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{buildTime}{Separator}{resVersion}{Separator}{downloadBase}\n");
        foreach (var (name, data) in files.OrderBy(f => f.Key, StringComparer.Ordinal))
            text.Append(FormatLine(new FileLine(name, ContentDigest.Md5(data), data.LongLength))).Append('\n');
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    /// <summary>
    /// The list with its header's download base replaced by <paramref name="rewrite"/>'s answer for the trimmed base;
    /// a null answer or a header without that field returns the text as it is. The header's line end and every other
    /// line stay untouched.
    /// </summary>
    public static string RewriteDownloadBase(string text, Func<string, string?> rewrite)
    {
        var headerEnd = text.IndexOf('\n');
        var header = headerEnd < 0 ? text : text[..headerEnd];
        var lineEnd = header.EndsWith('\r') ? "\r" : "";
        var fields = SplitFields(header.TrimEnd('\r'));
        if (fields.Length <= DownloadBaseField)
            return text;
        var replaced = rewrite(fields[DownloadBaseField].Trim());
        if (replaced is null)
            return text;
        fields[DownloadBaseField] = replaced;
        var rest = headerEnd < 0 ? "" : text[headerEnd..];
        return string.Join(Separator, fields) + lineEnd + rest;
    }
}
