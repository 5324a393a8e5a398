/*
 * Builds a small TrueType font in memory for tests that need a font lacking a certain character.
 * Bytes collects the tables, writes the header and the table directory, then appends the data in
 * the same order. Offsets in the directory are worked out before any data is written, so both
 * loops must pad alike. Numbers are big-endian, as the format demands.
 */
using System.Buffers.Binary;

namespace Corvane.Tests.UI.Chat;

/// <summary>
/// A TrueType font written in code with one glyph, a square for the letter 'a': a font that has no "▉".
/// Just the tables a font reader needs (head, hhea, maxp, hmtx, cmap, loca, glyf), checksums left zero.
/// </summary>
internal static class TinyFont
{
    public static byte[] Bytes()
    {
        // Ordinal sorting puts the directory in tag order, as the format asks. The loca entries
        // are byte offsets halved: glyph 0 is empty from 0 to 0, and glyph 1 ends at 18 * 2 = 36,
        // the length of glyf.
        var tables = new SortedDictionary<string, byte[]>(StringComparer.Ordinal)
        {
            ["cmap"] = Cmap(),
            ["glyf"] = Glyf(),
            ["head"] = Head(),
            ["hhea"] = Hhea(),
            ["hmtx"] = Shorts(500, 0, 500, 0),
            ["loca"] = Shorts(0, 0, 18),
            ["maxp"] = [0x00, 0x00, 0x50, 0x00, 0x00, 0x02],
        };
        var font = new List<byte>();
        // The search fields 64 and 2 hold for 4 to 7 tables; with 7 the last is 7 * 16 - 64 = 48.
        font.AddRange(Shorts(1, 0, tables.Count, 64, 2, tables.Count * 16 - 64));
        // The data starts after the 12-byte header and 16 bytes per table, at 124 for 7 tables.
        var offset = 12 + 16 * tables.Count;
        foreach (var (tag, data) in tables)
        {
            font.AddRange(System.Text.Encoding.ASCII.GetBytes(tag));
            font.AddRange(Int(0));
            font.AddRange(Int(offset));
            font.AddRange(Int(data.Length));
            // Rounds up to a multiple of four: head's 54 bytes take 56. The directory keeps the
            // unpadded length.
            offset += (data.Length + 3) & ~3;
        }
        foreach (var data in tables.Values)
        {
            font.AddRange(data);
            font.AddRange(new byte[((data.Length + 3) & ~3) - data.Length]);
        }
        return [.. font];
    }

    private static byte[] Head()
    {
        // Fields not written stay zero, among them the one that selects the short, halved form of
        // loca.
        var head = new byte[54];
        BinaryPrimitives.WriteInt32BigEndian(head.AsSpan(0), 0x00010000);
        BinaryPrimitives.WriteInt32BigEndian(head.AsSpan(12), 0x5F0F3CF5);
        BinaryPrimitives.WriteInt16BigEndian(head.AsSpan(18), 1000);
        BinaryPrimitives.WriteInt16BigEndian(head.AsSpan(40), 400);
        BinaryPrimitives.WriteInt16BigEndian(head.AsSpan(42), 400);
        return head;
    }

    private static byte[] Hhea()
    {
        var hhea = new byte[36];
        BinaryPrimitives.WriteInt32BigEndian(hhea.AsSpan(0), 0x00010000);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(4), 800);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(6), -200);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(10), 500);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(18), 1);
        // The number of advance and bearing pairs, which must match the two in hmtx.
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(34), 2);
        return hhea;
    }

    // One format 4 subtable: 'a' is glyph 1, everything else glyph 0.
    private static byte[] Cmap() =>
        [.. Shorts(0, 1, 3, 1), .. Int(12), .. Shorts(4, 32, 0, 4, 4, 1, 0, 'a', 0xFFFF, 0, 'a', 0xFFFF, (1 - 'a') & 0xFFFF, 1, 0, 0)];

    // Glyph 0 is empty; glyph 1 a 400-unit square.
    private static byte[] Glyf() =>
        [.. Shorts(1, 0, 0, 400, 400, 3, 0), 1, 1, 1, 1, .. Shorts(0, 400, 0, -400 & 0xFFFF, 0, 0, 400, 0), 0, 0];

    /// <summary>
    /// Writes the low 16 bits of each value. In the cmap, 1 - 'a' is -96 and goes out as 65440;
    /// added to 97 modulo 65536 that gives glyph 1.
    /// </summary>
    private static byte[] Shorts(params int[] values)
    {
        var bytes = new byte[values.Length * 2];
        for (var i = 0; i < values.Length; i++)
            BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(i * 2), (ushort)values[i]);
        return bytes;
    }

    private static byte[] Int(int value)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(bytes, value);
        return bytes;
    }
}
