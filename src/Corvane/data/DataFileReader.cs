/*
 * Turns the bytes of a saved data file back into its root value, front to back with one cursor.
 * ReadFile checks the header, has ReadValue decode the root record, then verifies the end record
 * and checksum before handing the value out. Take moves the cursor, so the order of the reads must
 * match the order in which DataFileFormat writes.
 */
using System.Buffers.Binary;
using static Corvane.DataFileFormat;

namespace Corvane;

/// <summary>Reads one data file from its bytes, checking every length against what is left.</summary>
internal sealed class DataFileReader(byte[] bytes)
{
    private int _position;

    public object? ReadFile()
    {
        if (bytes.Length < HeaderLength || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw Corrupt("not a data file (bad header)");
        _position = Magic.Length;
        var version = BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
        if (version != DataFileFormat.Version)
            throw Corrupt("unsupported data file version " + version);

        var root = ReadValue(allowMap: true);
        var endAt = _position;
        if ((Tag)Take(1)[0] != Tag.End)
            throw Corrupt("missing end record at byte " + endAt);
        var stored = BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
        // The sum runs from the header through the end tag, hence the + 1: with the tag at index
        // 20, bytes 0 to 20 are summed and the four stored ones left out.
        if (stored != Checksum(bytes, endAt + 1))
            throw Corrupt("checksum mismatch");
        return root;
    }

    private object? ReadValue(bool allowMap)
    {
        var at = _position;
        var tag = (Tag)Take(1)[0];
        switch (tag)
        {
            case Tag.Null:
                return null;
            case Tag.Int32:
                return BinaryPrimitives.ReadInt32LittleEndian(Take(4));
            case Tag.Single:
                return BitConverter.Int32BitsToSingle(BinaryPrimitives.ReadInt32LittleEndian(Take(4)));
            case Tag.String:
                return ReadString();
            case Tag.BoolMap:
            {
                // The smallest entry is a four-byte key length of zero plus one bool byte. With 12
                // bytes left, a count of 3 needs 15 and is refused before the dictionary is
                // allocated.
                var count = ReadCount(minEntryLength: 5);
                var flags = new Dictionary<string, bool>(count);
                for (var i = 0; i < count; i++)
                {
                    var key = ReadString();
                    flags[key] = Take(1)[0] switch
                    {
                        0 => false,
                        1 => true,
                        var other => throw Corrupt("bad bool " + other + " at byte " + (_position - 1)),
                    };
                }
                return flags;
            }
            case Tag.Map when allowMap:
            {
                var count = ReadCount(minEntryLength: 5);
                var map = new Dictionary<string, object?>(count);
                for (var i = 0; i < count; i++)
                {
                    var key = ReadString();
                    // Passing false sends a map inside a map to the default case, so recursion
                    // stops at this level. A repeated key keeps its last value.
                    map[key] = ReadValue(allowMap: false);
                }
                return map;
            }
            default:
                throw Corrupt("unexpected record 0x" + ((byte)tag).ToString("X2") + " at byte " + at);
        }
    }

    private string ReadString()
    {
        var length = ReadCount(minEntryLength: 1);
        try
        {
            return StrictUtf8.GetString(Take(length));
        }
        catch (ArgumentException e)
        {
            // Take has already moved past the text, so subtracting the length gives its first
            // byte.
            throw Corrupt("invalid UTF-8 text at byte " + (_position - length) + ": " + e.Message);
        }
    }

    // A count is plausible only if that many entries of at least the given size still fit.
    private int ReadCount(int minEntryLength)
    {
        var count = BinaryPrimitives.ReadInt32LittleEndian(Take(4));
        // The product must be long: 858993460 * 5 would wrap to 4 as an int and pass.
        if (count < 0 || (long)count * minEntryLength > bytes.Length - _position)
            throw Corrupt("bad length " + count + " at byte " + (_position - 4));
        return count;
    }

    private ReadOnlySpan<byte> Take(int length)
    {
        if (length > bytes.Length - _position)
            throw Corrupt("truncated at byte " + bytes.Length);
        var span = bytes.AsSpan(_position, length);
        _position += length;
        return span;
    }

    private static InvalidDataException Corrupt(string reason) => new("corrupted data file: " + reason);
}
