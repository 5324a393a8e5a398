/*
 * Walks the chunks of a RIFF WAVE file and returns its samples as interleaved floats. Read
 * remembers the fields of the format chunk, skips chunks it does not know, and at the first data
 * chunk hands the bytes to Convert and returns. The format chunk therefore has to come before the
 * data chunk.
 */
using System.Buffers.Binary;

namespace Corvane.Engine.Assets.Kinds;

/// <summary>RIFF WAVE files: integer PCM of 8, 16, 24 or 32 bits and 32-bit float, plain or extensible headers.</summary>
internal static class WavReader
{
    private const int Pcm = 1;
    private const int IeeeFloat = 3;
    /// <summary>
    /// Read swaps this code for the one in the sub-format; if the chunk is too short for that,
    /// Convert rejects it.
    /// </summary>
    private const int Extensible = 0xFFFE;

    public static (float[] Samples, int Channels, int Frequency) Read(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12 || !file.StartsWith("RIFF"u8) || !file[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF WAVE file");

        int format = 0, channels = 0, frequency = 0, bits = 0;
        var position = 12;
        // A 5-byte chunk at 12 has its body at 20, and the next header is read at 26 because of
        // the padding byte.
        while (position + 8 <= file.Length)
        {
            var id = file.Slice(position, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(position + 4, 4));
            var body = position + 8;
            // Compared unsigned, so a size above int.MaxValue is rejected here and the casts to
            // int below cannot turn negative.
            if (size > (uint)(file.Length - body))
                throw new InvalidDataException($"the \"{System.Text.Encoding.ASCII.GetString(id)}\" chunk runs past the end of the file");
            var chunk = file.Slice(body, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (chunk.Length < 16)
                    throw new InvalidDataException("the format chunk is too short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                frequency = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                // The extensible header keeps the real format code at the start of its sub-format GUID.
                if (format == Extensible && chunk.Length >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels <= 0 || frequency <= 0)
                    throw new InvalidDataException("the data chunk comes before a usable format chunk");
                return (Convert(chunk, format, bits, channels), channels, frequency);
            }
            // Chunks are padded to an even length.
            position = body + (int)size + (int)(size & 1);
        }
        throw new InvalidDataException("the file has no data chunk");
    }

    private static float[] Convert(ReadOnlySpan<byte> data, int format, int bits, int channels)
    {
        var bytesPerSample = bits / 8;
        if ((format != Pcm || bits is not (8 or 16 or 24 or 32)) && (format != IeeeFloat || bits != 32))
            throw new InvalidDataException($"sample format {format} with {bits} bits is not supported (PCM 8/16/24/32 or float 32)");
        // Integer division drops a partial sample, then a partial frame: 11 bytes of 16-bit stereo
        // give 5 samples, 2 frames and a count of 4.
        var count = data.Length / bytesPerSample / channels * channels;
        var samples = new float[count];
        for (var i = 0; i < count; i++)
        {
            var s = data.Slice(i * bytesPerSample, bytesPerSample);
            // Eight-bit samples are unsigned around 128, so 0 becomes -1 and 128 becomes 0. The
            // 24-bit bytes go to the top of an int, and the arithmetic shift back by 8 carries the
            // sign: FF FF FF becomes -1 before the division. Floats pass through unscaled.
            samples[i] = format == IeeeFloat
                ? BinaryPrimitives.ReadSingleLittleEndian(s)
                : bits switch
                {
                    8 => (s[0] - 128) / 128f,
                    16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                    24 => ((s[0] << 8 | s[1] << 16 | s[2] << 24) >> 8) / 8388608f,
                    _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                };
        }
        return samples;
    }
}
