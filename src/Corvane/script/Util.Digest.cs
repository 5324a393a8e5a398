using System.Text;
using Corvane.Engine.Formats;

namespace Corvane;

// Digests as the files lists write them: MD5 in lower-case hexadecimal.
public sealed partial class Util
{
    /// <summary>The digest of the text's UTF-8 bytes; the empty text for none, as <see cref="md5file"/> gives for a file it cannot read.</summary>
    public static string md5(string? source) => source is null ? "" : ContentDigest.Md5(Encoding.UTF8.GetBytes(source));

    /// <summary>The digest of a file's bytes, streamed; the empty text and size 0 when it cannot be read.</summary>
    public static string md5file(string file, out long size)
    {
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 81920, FileOptions.SequentialScan);
            var length = stream.Length;
            var digest = ContentDigest.Md5(stream);
            size = length;
            return digest;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            size = 0;
            return "";
        }
    }
}
