/*
 * Checks AudioClip.Decode on WAV bytes built in memory: how samples of each tested format scale to
 * floats, how frames and length are counted, and which reason a rejected file gives. The two
 * theories take their cases from the static Formats and Broken tables, and a separate test sends
 * damaged Ogg data down the Vorbis path.
 */
using Corvane.Engine.Audio;
using Corvane.TestSupport.Fixtures;

namespace Corvane.Engine.Tests.Assets.Kinds;

public class WavReaderTests
{
    /// <summary>
    /// Eight-bit samples are unsigned around 128, so 64 gives (64 - 128) / 128 = -0.5. Wider
    /// integers are signed little-endian and divide by their negative limit: 0x00 0x40 is 16384 /
    /// 32768 = 0.5. The largest positive value therefore stays just below 1.
    /// </summary>
    public static TheoryData<string, byte[], float[]> Formats => new()
    {
        { "pcm8", WavFile.Of(1, 1, 8000, 8, [0, 128, 255, 64]), [-1f, 0f, 127 / 128f, -0.5f] },
        { "pcm16", WavFile.Of(1, 1, 8000, 16, [0x00, 0x80, 0x00, 0x00, 0xFF, 0x7F, 0x00, 0x40]), [-1f, 0f, 32767 / 32768f, 0.5f] },
        { "pcm24", WavFile.Of(1, 1, 8000, 24, [0x00, 0x00, 0x80, 0x00, 0x00, 0x40]), [-1f, 0.5f] },
        { "pcm32", WavFile.Of(1, 1, 8000, 32, [0x00, 0x00, 0x00, 0x80, 0x00, 0x00, 0x00, 0x40]), [-1f, 0.5f] },
        { "float", WavFile.Of(3, 1, 8000, 32, [.. BitConverter.GetBytes(0.25f), .. BitConverter.GetBytes(-0.75f)]), [0.25f, -0.75f] },
        { "extensible pcm16", WavFile.Of(1, 1, 8000, 16, [0x00, 0x40], extensible: true), [0.5f] },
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
        // Two bytes by two channels by six frames; at 4 frames a second that lasts 6 / 4 = 1.5
        // seconds. Samples counts frames, not single values, of which there are 12.
        var clip = AudioClip.Decode("stereo", WavFile.Of(1, 2, 4, 16, new byte[2 * 2 * 6]));

        Assert.Equal((2, 4, 6), (clip.Channels, clip.Frequency, clip.Samples));
        Assert.Equal(1.5f, clip.Length);
        Assert.Equal("stereo", clip.Name);
    }

    /// <summary>
    /// Each key is a fragment of the expected message. Cutting at 36 bytes keeps the RIFF and
    /// format headers but drops the data chunk; cutting the last two bytes leaves a data chunk that
    /// declares more than the file holds.
    /// </summary>
    public static TheoryData<string, byte[]> Broken => new()
    {
        { "not a WAV or Ogg Vorbis file", "ID3 mp3"u8.ToArray() },
        { "not a RIFF WAVE file", "RIFF\0\0\0\0AVI "u8.ToArray() },
        { "no data chunk", WavFile.Of(1, 1, 8000, 16, [])[..36] },
        { "is not supported", WavFile.Of(2, 1, 8000, 4, [1, 2]) },
        { "runs past the end", WavFile.Of(1, 1, 8000, 16, [1, 2, 3, 4])[..^2] },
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
        // The "OggS" mark alone selects the Vorbis reader, whose exception type is not pinned
        // here.
        Assert.ThrowsAny<Exception>(() => AudioClip.Decode("x", "OggS\0\x02garbage-that-is-no-vorbis-stream"u8.ToArray()));
    }
}
