/*
 * Decodes the cell ids of one block of a map layer and makes sure their number is what the block's
 * size calls for. Read picks the path by encoding: arrays are converted item by item, while base64
 * text is decoded, unpacked by Inflate and split into 32-bit values. Failures leave as
 * FormatException without a file name, because the caller knows the layer and position and adds
 * them.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text.Json;
using ZstdSharp;

namespace Corvane.Content.Sources.Tiled;

/// <summary>
/// The cells of a layer or chunk as map files store them: a JSON array of global ids, or base64 of
/// little-endian 32-bit ids, raw or compressed with zlib, gzip or zstd.
/// </summary>
internal static class TiledLayerData
{
    /// <exception cref="FormatException">The data is not what its encoding says, or holds a count other than <paramref name="cells"/>.</exception>
    public static uint[] Read(JsonElement data, string? encoding, string? compression, int cells)
    {
        // A layer that names no encoding holds a plain array, hence "csv" for null.
        var gids = (encoding ?? "csv") switch
        {
            "csv" => FromArray(data),
            "base64" => FromBase64(data, compression ?? "", cells),
            _ => throw new FormatException($"unknown encoding \"{encoding}\" (known: csv, base64)"),
        };
        // Both paths end here, so blocks with too few cells are caught as well as arrays with too
        // many.
        return gids.Length == cells ? gids : throw new FormatException($"holds {gids.Length} cells, not {cells}");
    }

    private static uint[] FromArray(JsonElement data)
    {
        if (data.ValueKind != JsonValueKind.Array)
            throw new FormatException("\"data\" must be an array of tile ids");
        var gids = new uint[data.GetArrayLength()];
        var i = 0;
        foreach (var item in data.EnumerateArray())
        {
            // The index moves on inside the out argument, so each number lands in its slot as it
            // is parsed. Negative, fractional or oversized numbers fail TryGetUInt32.
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetUInt32(out gids[i++]))
                throw new FormatException($"\"data\" holds {item.GetRawText()}, not a tile id");
        }
        return gids;
    }

    private static uint[] FromBase64(JsonElement data, string compression, int cells)
    {
        if (data.ValueKind != JsonValueKind.String)
            throw new FormatException("base64 \"data\" must be a text");
        byte[] packed;
        try
        {
            packed = Convert.FromBase64String(data.GetString()!);
        }
        catch (FormatException e)
        {
            throw new FormatException("\"data\" is not base64: " + e.Message, e);
        }
        // The L makes the byte count a 64-bit product, so a large cell count does not overflow
        // int.
        var bytes = Inflate(packed, compression, cells * 4L);
        // Unpacking stops early, so the true size is unknown here. For 4 cells the limit is 16
        // bytes; a longer stream yields 17, which is enough to tell that it is too long.
        if (bytes.Length > cells * 4L)
            throw new FormatException($"holds more than {cells} cells");
        // Ten bytes, for instance, would be two ids and half of a third.
        if (bytes.Length % 4 != 0)
            throw new FormatException($"\"data\" unpacks to {bytes.Length} bytes, not whole 32-bit tile ids");
        var gids = new uint[bytes.Length / 4];
        for (var i = 0; i < gids.Length; i++)
            gids[i] = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(i * 4));
        return gids;
    }

    // Unpacks at most one byte past what the cells need, so a small file cannot make the builder fill its memory.
    private static byte[] Inflate(byte[] packed, string compression, long expected)
    {
        // An unknown compression name throws a FormatException, which the filter below lets
        // through unchanged; only the decompressors' own errors are reworded.
        try
        {
            return compression switch
            {
                "" => packed,
                "zlib" => ReadAll(new ZLibStream(new MemoryStream(packed), CompressionMode.Decompress), expected),
                "gzip" => ReadAll(new GZipStream(new MemoryStream(packed), CompressionMode.Decompress), expected),
                "zstd" => ReadAll(new DecompressionStream(new MemoryStream(packed)), expected),
                _ => throw new FormatException($"unknown compression \"{compression}\" (known: zlib, gzip, zstd)"),
            };
        }
        catch (Exception e) when (e is InvalidDataException or ZstdException)
        {
            throw new FormatException($"\"data\" is not {compression} data: {e.Message}", e);
        }
    }

    /// <summary>
    /// Takes ownership of the stream: disposing the decompressor also closes the memory stream
    /// beneath it.
    /// </summary>
    private static byte[] ReadAll(Stream stream, long expected)
    {
        using (stream)
        {
            using var copy = new MemoryStream();
            var buffer = new byte[81920];
            int read;
            // Each read asks for no more than what is left up to expected + 1, and a single read
            // may return less, so the loop runs until the stream ends or that extra byte has
            // arrived.
            while (copy.Length <= expected && (read = stream.Read(buffer, 0, (int)Math.Min(buffer.Length, expected + 1 - copy.Length))) > 0)
                copy.Write(buffer, 0, read);
            return copy.ToArray();
        }
    }
}
