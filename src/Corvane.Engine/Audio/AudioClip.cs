using Corvane.Engine.Assets.Kinds;

namespace Corvane.Engine.Audio;

/// <summary>Decoded sound: interleaved float samples in -1..1, a channel count and a sample rate.</summary>
public sealed class AudioClip : EngineObject
{
    private AudioClip(string name, float[] samples, int channels, int frequency)
    {
        Name = name;
        Data = samples;
        Channels = channels;
        Frequency = frequency;
    }

    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int Samples => Data.Length / Channels;

    public float Length => (float)Samples / Frequency;

    /// <summary>The interleaved samples, frame after frame.</summary>
    public float[] Data { get; }

    public static AudioClip Create(string name, float[] samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
        if (samples.Length % channels != 0)
            throw new ArgumentException($"{samples.Length} samples do not make whole frames of {channels} channels", nameof(samples));
        return new AudioClip(name, samples, channels, frequency);
    }

    /// <summary>Decodes a WAV (PCM 8/16/24/32-bit or 32-bit float) or an Ogg Vorbis file, told apart by their first bytes.</summary>
    public static AudioClip Decode(string name, ReadOnlySpan<byte> file)
    {
        var (samples, channels, frequency) = AudioFileDecoder.Decode(file);
        return Create(name, samples, channels, frequency);
    }
}
