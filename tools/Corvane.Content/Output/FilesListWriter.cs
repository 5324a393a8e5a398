/*
 * Renders the list as UTF-8 without a byte order mark, sorted by name so that equal input gives
 * equal bytes. Names and the download base are written unescaped, so callers keep '|' and line
 * breaks out of them.
 */
using System.Globalization;
using System.Text;

namespace Corvane.Content.Output;

/// <summary>"&lt;platform&gt;_files.txt": "build-time|res-version|download-base", then "name|md5|size" per file, line feeds.</summary>
public static class FilesListWriter
{
    public static byte[] Write(long buildTime, long resVersion, string downloadBase, IEnumerable<KeyValuePair<string, byte[]>> files)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{buildTime}|{resVersion}|{downloadBase}\n");
        foreach (var (name, data) in files.OrderBy(f => f.Key, StringComparer.Ordinal))
            text.Append(CultureInfo.InvariantCulture, $"{name}|{Digest.Md5(data)}|{data.LongLength}\n");
        return Encoding.UTF8.GetBytes(text.ToString());
    }
}
