namespace Corvane.TestSupport.Fixtures;

/// <summary>Small WAV files for tests, written field by field.</summary>
public static class WavFile
{
    /// <summary>16-bit mono PCM of <paramref name="samples"/>.</summary>
    public static byte[] Mono16(ReadOnlySpan<short> samples, int frequency = 8000)
    {
        var data = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++)
            BitConverter.TryWriteBytes(data.AsSpan(i * 2), samples[i]);
        return Of(1, 1, frequency, 16, data);
    }

    /// <summary>
    /// A WAV file with the given format code, bit depth and raw sample bytes. An odd-sized chunk stands between
    /// the format and the data, as recorders write them; <paramref name="extensible"/> gives the format code in
    /// the extensible header's sub-format instead.
    /// </summary>
    public static byte[] Of(int format, int channels, int frequency, int bits, byte[] data, bool extensible = false)
    {
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        var fmtLength = extensible ? 40 : 16;
        writer.Write("RIFF"u8);
        writer.Write(4 + 8 + fmtLength + 8 + 4 + 8 + data.Length);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(fmtLength);
        writer.Write((short)(extensible ? 0xFFFE : format));
        writer.Write((short)channels);
        writer.Write(frequency);
        writer.Write(frequency * channels * bits / 8);
        writer.Write((short)(channels * bits / 8));
        writer.Write((short)bits);
        if (extensible)
        {
            writer.Write((short)22);
            writer.Write((short)bits);
            writer.Write(0);
            writer.Write((short)format);
            writer.Write(new byte[14]);
        }
        writer.Write("LIST"u8);
        writer.Write(3);
        writer.Write(new byte[4]);
        writer.Write("data"u8);
        writer.Write(data.Length);
        writer.Write(data);
        writer.Flush();
        return stream.ToArray();
    }
}
