using System.Buffers.Binary;
using System.Text;
using ICSharpCode.SharpZipLib.Checksum;

namespace Corvane;

/// <summary>
/// The byte layout of a local data file: a header ("CVDF" and a format version), one typed value record
/// (normally a map whose entries are typed records themselves) and an end record carrying a CRC-32 of
/// everything before it. Bytes after the end record are ignored.
/// </summary>
internal static class DataFileFormat
{
    public const ushort Version = 1;

    internal static ReadOnlySpan<byte> Magic => "CVDF"u8;

    internal const int HeaderLength = 6;

    internal enum Tag : byte
    {
        Null = 0x01,
        Int32 = 0x02,
        Single = 0x03,
        String = 0x04,
        BoolMap = 0x05,
        Map = 0x06,
        End = 0xFF,
    }

    internal static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Serializes <paramref name="root"/>; throws <see cref="NotSupportedException"/> for a value it cannot store.</summary>
    public static byte[] Serialize(object? root)
    {
        using var buffer = new MemoryStream();
        using (var writer = new BinaryWriter(buffer, StrictUtf8, leaveOpen: true))
        {
            writer.Write(Magic);
            writer.Write(Version);
            WriteValue(writer, root, allowMap: true);
            writer.Write((byte)Tag.End);
        }
        var crc = Checksum(buffer.GetBuffer(), (int)buffer.Length);
        Span<byte> trailer = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(trailer, crc);
        buffer.Write(trailer);
        return buffer.ToArray();
    }

    /// <summary>Reads the value of a whole file; throws <see cref="InvalidDataException"/> when it is truncated or corrupted.</summary>
    public static object? Deserialize(byte[] bytes) => new DataFileReader(bytes).ReadFile();

    internal static uint Checksum(byte[] bytes, int length)
    {
        var crc = new Crc32();
        crc.Update(new ArraySegment<byte>(bytes, 0, length));
        return (uint)crc.Value;
    }

    private static void WriteValue(BinaryWriter writer, object? value, bool allowMap)
    {
        switch (value)
        {
            case null:
                writer.Write((byte)Tag.Null);
                break;
            case int number:
                writer.Write((byte)Tag.Int32);
                writer.Write(number);
                break;
            case float number:
                writer.Write((byte)Tag.Single);
                writer.Write(BitConverter.SingleToInt32Bits(number));
                break;
            case string text:
                writer.Write((byte)Tag.String);
                WriteString(writer, text);
                break;
            case Dictionary<string, bool> flags:
                writer.Write((byte)Tag.BoolMap);
                writer.Write(flags.Count);
                foreach (var (key, flag) in flags)
                {
                    WriteString(writer, key);
                    writer.Write(flag);
                }
                break;
            case Dictionary<string, object?> map when allowMap:
                writer.Write((byte)Tag.Map);
                writer.Write(map.Count);
                foreach (var (key, entry) in map)
                {
                    WriteString(writer, key);
                    WriteValue(writer, entry, allowMap: false);
                }
                break;
            default:
                throw new NotSupportedException(
                    "a data file stores 32-bit integers, floats, strings and string-to-bool maps, not " + value.GetType());
        }
    }

    private static void WriteString(BinaryWriter writer, string text)
    {
        var length = StrictUtf8.GetByteCount(text);
        writer.Write(length);
        Span<byte> bytes = length <= 256 ? stackalloc byte[length] : new byte[length];
        StrictUtf8.GetBytes(text, bytes);
        writer.Write(bytes);
    }
}
