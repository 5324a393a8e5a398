/*
 * Zips entries in memory with their order, time and compression level fixed, so that equal input
 * gives equal bytes. The configuration package is named by its MD5, and OutputTree leaves
 * unchanged files alone; both rely on this.
 */
using ICSharpCode.SharpZipLib.Zip;

namespace Corvane.Content.Output;

/// <summary>Zip archives whose bytes depend only on their entries: names in ordinal order, one fixed entry time.</summary>
public static class DeterministicZip
{
    /// <summary>
    /// A different value changes the bytes of each archive, and with them the name of the
    /// configuration package.
    /// </summary>
    public static readonly DateTime EntryTime = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    public static byte[] Write(IEnumerable<(string Name, byte[] Data)> entries)
    {
        using var bytes = new MemoryStream();
        using (var zip = new ZipOutputStream(bytes) { IsStreamOwner = false })
        {
            zip.SetLevel(6);
            zip.UseZip64 = UseZip64.Off;
            foreach (var (name, data) in entries.OrderBy(e => e.Name, StringComparer.Ordinal))
            {
                zip.PutNextEntry(new ZipEntry(name)
                {
                    DateTime = EntryTime,
                    Size = data.Length,
                    CompressionMethod = CompressionMethod.Deflated,
                    IsUnicodeText = true,
                });
                zip.Write(data);
                zip.CloseEntry();
            }
            zip.Finish();
        }
        return bytes.ToArray();
    }
}
