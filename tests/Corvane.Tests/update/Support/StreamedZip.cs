/*
 * Builds the archive in memory in one pass over the entries, using two buffers. The output buffer
 * takes local header, data and descriptor per entry, while a second one collects the matching
 * central directory records with the offsets noted on the way. After the last entry the directory
 * is appended, followed by the end records that point back to it. DataOffset reads such an archive
 * again, so that a test can damage an entry's data at a known place.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using ICSharpCode.SharpZipLib.Checksum;

namespace Corvane.Tests.Update.Support;

/// <summary>
/// Writes zip archives the way a tool streaming to a pipe does: each local header carries zeros and the
/// entry's CRC and sizes follow its data in a data descriptor; optionally in the zip64 form throughout.
/// </summary>
public static class StreamedZip
{
    /// <summary>
    /// In a 32-bit size or offset field this value says that the real number stands in the zip64
    /// extra field or record.
    /// </summary>
    private const uint Ones = uint.MaxValue;

    public static byte[] Write(IEnumerable<KeyValuePair<string, byte[]>> entries, bool deflate = false, bool zip64 = false)
    {
        using var output = new MemoryStream();
        var writer = new BinaryWriter(output);
        var central = new MemoryStream();
        var directory = new BinaryWriter(central);
        var count = 0;
        foreach (var (name, data) in entries)
        {
            var nameBytes = Encoding.UTF8.GetBytes(name);
            // The CRC covers the uncompressed data, even when deflated bytes are what gets stored.
            var crc = new Crc32();
            crc.Update(data);
            var stored = deflate ? Deflate(data) : data;
            var offset = output.Position;
            var version = (ushort)(zip64 ? 45 : 20);
            // Bit 3 (0x0008) announces a data descriptor after the data, and bit 11 (0x0800) marks
            // the name as UTF-8.
            const ushort flags = 0x0808;
            var method = (ushort)(deflate ? 8 : 0);

            writer.Write(0x04034b50u);
            writer.Write(version);
            writer.Write(flags);
            writer.Write(method);
            writer.Write(0u);
            writer.Write(0u);
            writer.Write(zip64 ? Ones : 0u);
            writer.Write(zip64 ? Ones : 0u);
            writer.Write((ushort)nameBytes.Length);
            // The extra field takes 20 bytes: a 2-byte id, a 2-byte length and two 8-byte sizes,
            // which stay zero here because the descriptor carries the real ones.
            writer.Write((ushort)(zip64 ? 20 : 0));
            writer.Write(nameBytes);
            if (zip64)
            {
                writer.Write((ushort)1);
                writer.Write((ushort)16);
                writer.Write(0L);
                writer.Write(0L);
            }
            writer.Write(stored);
            writer.Write(0x08074b50u);
            writer.Write((uint)crc.Value);
            if (zip64)
            {
                // The descriptor gives the compressed size first, then the uncompressed one; zip64
                // widens both from 4 to 8 bytes.
                writer.Write((long)stored.Length);
                writer.Write((long)data.Length);
            }
            else
            {
                writer.Write((uint)stored.Length);
                writer.Write((uint)data.Length);
            }

            directory.Write(0x02014b50u);
            directory.Write(version);
            directory.Write(version);
            directory.Write(flags);
            directory.Write(method);
            directory.Write(0u);
            directory.Write((uint)crc.Value);
            directory.Write(zip64 ? Ones : (uint)stored.Length);
            directory.Write(zip64 ? Ones : (uint)data.Length);
            directory.Write((ushort)nameBytes.Length);
            // 28 bytes are the 4-byte extra header plus three 8-byte values: two sizes and the
            // local header offset.
            directory.Write((ushort)(zip64 ? 28 : 0));
            directory.Write((ushort)0);
            directory.Write((ushort)0);
            directory.Write((ushort)0);
            directory.Write(0u);
            directory.Write(zip64 ? Ones : (uint)offset);
            directory.Write(nameBytes);
            if (zip64)
            {
                directory.Write((ushort)1);
                directory.Write((ushort)24);
                // The zip64 extra field puts the uncompressed size first, the reverse of the
                // header and descriptor order.
                directory.Write((long)data.Length);
                directory.Write((long)stored.Length);
                directory.Write(offset);
            }
            count++;
        }

        // Taken before the directory is appended, since the end records need its start and its
        // length.
        var directoryOffset = output.Position;
        writer.Write(central.ToArray());
        var directorySize = output.Position - directoryOffset;
        if (zip64)
        {
            var recordOffset = output.Position;
            writer.Write(0x06064b50u);
            // The record's length leaves out the signature and this field itself: 2+2+4+4+8+8+8+8
            // = 44.
            writer.Write(44L);
            writer.Write((ushort)45);
            writer.Write((ushort)45);
            writer.Write(0u);
            writer.Write(0u);
            writer.Write((long)count);
            writer.Write((long)count);
            writer.Write(directorySize);
            writer.Write(directoryOffset);
            // The locator gives the zip64 record's offset, so a reader coming from the end of the
            // archive can find it.
            writer.Write(0x07064b50u);
            writer.Write(0u);
            writer.Write(recordOffset);
            writer.Write(1u);
        }
        writer.Write(0x06054b50u);
        writer.Write((ushort)0);
        writer.Write((ushort)0);
        writer.Write((ushort)(zip64 ? 0xffff : count));
        writer.Write((ushort)(zip64 ? 0xffff : count));
        writer.Write(zip64 ? Ones : (uint)directorySize);
        writer.Write(zip64 ? Ones : (uint)directoryOffset);
        writer.Write((ushort)0);
        writer.Flush();
        return output.ToArray();
    }

    private static byte[] Deflate(byte[] data)
    {
        using var buffer = new MemoryStream();
        // The deflater must be closed before the buffer is read, because closing it writes the
        // last block.
        using (var deflate = new DeflateStream(buffer, CompressionLevel.Optimal, leaveOpen: true))
            deflate.Write(data);
        // Nothing written leaves the stream without its final block; a tool writes an empty one.
        return buffer.Length == 0 ? [0x03, 0x00] : buffer.ToArray();
    }

    /// <summary>The byte offset of an entry's data in an archive this class wrote (the entry names must be distinct).</summary>
    public static int DataOffset(byte[] archive, string name)
    {
        var nameBytes = Encoding.UTF8.GetBytes(name);
        // The first match is taken as the name in the local header, so earlier entries' data must
        // not contain it. The two bytes before the name hold the extra field's length. For a first
        // entry "a.txt" the name starts at 30 and the data at 35, or at 55 with the 20-byte zip64
        // extra field.
        var at = archive.AsSpan().IndexOf(nameBytes);
        var extra = BinaryPrimitives.ReadUInt16LittleEndian(archive.AsSpan(at - 2));
        return at + nameBytes.Length + extra;
    }
}
