/*
 * Builds small PNG files in memory from rows of RGBA pixels, so tests have valid images without
 * image files or an encoder. Rows does the main work: it compresses the pixel rows with zlib, then
 * writes the signature and the three chunks, each framed and checksummed by Chunk. The other
 * images are made by calling Rows.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Corvane.TestSupport.Fixtures;

/// <summary>Small PNG files for tests, encoded from their pixels.</summary>
public static class PngFile
{
    public static readonly Rgba Red = new(255, 0, 0, 255);
    public static readonly Rgba Green = new(0, 255, 0, 255);
    public static readonly Rgba Blue = new(0, 0, 255, 255);

    /// <summary>
    /// Has to stay above RedOverBlue: static initialisers run in textual order, and that property
    /// already needs the table and the colours.
    /// </summary>
    private static readonly uint[] s_crcTable = CrcTable();

    /// <summary>A 4x2 RGBA image: the top row red, the bottom row blue.</summary>
    public static byte[] RedOverBlue { get; } = Rows([Red, Red, Red, Red], [Blue, Blue, Blue, Blue]);

    /// <summary>A <paramref name="width"/> × <paramref name="height"/> PNG of one colour.</summary>
    public static byte[] Solid(int width, int height, Rgba colour) =>
        Rows([.. Enumerable.Range(0, height).Select(_ => Enumerable.Repeat(colour, width).ToArray())]);

    /// <summary>An 8-bit RGBA PNG of the given rows, the top row first; every row as wide as the first.</summary>
    public static byte[] Rows(params Rgba[][] rows)
    {
        // At least one row is required, since the first one sets the width.
        var width = rows[0].Length;
        using var pixels = new MemoryStream();
        // Must be disposed before pixels is read, because closing writes the last compressed data
        // and the checksum; leaveOpen keeps the memory stream usable.
        using (var zlib = new ZLibStream(pixels, CompressionLevel.Optimal, leaveOpen: true))
        {
            foreach (var row in rows)
            {
                if (row.Length != width)
                    throw new ArgumentException("every row must be as wide as the first", nameof(rows));
                // Each row starts with a filter type, and 0 means the bytes are unfiltered. A 4x2
                // image is thus 2 * (1 + 16) = 34 bytes before compression.
                zlib.WriteByte(0);
                foreach (var (r, g, b, a) in row)
                    zlib.Write([r, g, b, a]);
            }
        }

        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // The last three bytes stay zero: deflate compression, the standard filter method and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), rows.Length);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR"u8, header);
        Chunk(png, "IDAT"u8, pixels.ToArray());
        Chunk(png, "IEND"u8, []);
        return png.ToArray();
    }

    private static void Chunk(Stream png, ReadOnlySpan<byte> type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        // The length counts the data alone, not the type or the checksum.
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        png.Write(number);
        png.Write(type);
        png.Write(data);
        // The checksum covers type and data but not the length. It starts from all ones, runs on
        // from one span to the next, and is inverted at the end.
        var crc = Crc(Crc(uint.MaxValue, type), data) ^ uint.MaxValue;
        BinaryPrimitives.WriteUInt32BigEndian(number, crc);
        png.Write(number);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
            crc = s_crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] CrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            // Eight shifts, one per bit, with the reflected CRC-32 polynomial. For n = 128 seven
            // shifts give 1, and the eighth gives 0xEDB88320.
            for (var k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}

/// <summary>One pixel's channels, 0 to 255.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A);
