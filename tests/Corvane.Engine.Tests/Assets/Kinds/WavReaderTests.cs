using Corvane.Engine.Audio;

namespace Corvane.Engine.Tests.Assets.Kinds;

public class WavReaderTests
{
    /// <summary>A WAV file with the given format code, bit depth and raw sample bytes, plus an odd-sized chunk before the data.</summary>
    private static byte[] Wav(int format, int channels, int frequency, int bits, byte[] data, bool extensible = false)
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

    public static TheoryData<string, byte[], float[]> Formats => new()
    {
        { "pcm8", Wav(1, 1, 8000, 8, [0, 128, 255, 64]), [-1f, 0f, 127 / 128f, -0.5f] },
        { "pcm16", Wav(1, 1, 8000, 16, [0x00, 0x80, 0x00, 0x00, 0xFF, 0x7F, 0x00, 0x40]), [-1f, 0f, 32767 / 32768f, 0.5f] },
        { "pcm24", Wav(1, 1, 8000, 24, [0x00, 0x00, 0x80, 0x00, 0x00, 0x40]), [-1f, 0.5f] },
        { "pcm32", Wav(1, 1, 8000, 32, [0x00, 0x00, 0x00, 0x80, 0x00, 0x00, 0x00, 0x40]), [-1f, 0.5f] },
        { "float", Wav(3, 1, 8000, 32, [.. BitConverter.GetBytes(0.25f), .. BitConverter.GetBytes(-0.75f)]), [0.25f, -0.75f] },
        { "extensible pcm16", Wav(1, 1, 8000, 16, [0x00, 0x40], extensible: true), [0.5f] },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Samples_of_every_supported_format_scale_to_minus_one_to_one(string format, byte[] file, float[] expected)
    {
        var clip = AudioClip.Decode(format, file);

        Assert.Equal(expected, clip.Data);
        Assert.Equal(1, clip.Channels);
    }

    [Fact]
    public void A_stereo_clip_counts_frames_and_its_length_in_seconds()
    {
        var clip = AudioClip.Decode("stereo", Wav(1, 2, 4, 16, new byte[2 * 2 * 6]));

        Assert.Equal((2, 4, 6), (clip.Channels, clip.Frequency, clip.Samples));
        Assert.Equal(1.5f, clip.Length);
        Assert.Equal("stereo", clip.Name);
    }

    public static TheoryData<string, byte[]> Broken => new()
    {
        { "not a WAV or Ogg Vorbis file", "ID3 mp3"u8.ToArray() },
        { "not a RIFF WAVE file", "RIFF\0\0\0\0AVI "u8.ToArray() },
        { "no data chunk", Wav(1, 1, 8000, 16, [])[..36] },
        { "is not supported", Wav(2, 1, 8000, 4, [1, 2]) },
        { "runs past the end", Wav(1, 1, 8000, 16, [1, 2, 3, 4])[..^2] },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_or_unsupported_files_fail_with_the_reason(string reason, byte[] file)
    {
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.Decode("x", file));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_damaged_ogg_file_fails_in_the_vorbis_reader()
    {
        Assert.ThrowsAny<Exception>(() => AudioClip.Decode("x", "OggS\0\x02garbage-that-is-no-vorbis-stream"u8.ToArray()));
    }
}
