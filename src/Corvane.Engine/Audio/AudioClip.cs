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

    /// <summary>The value, -1 to 1, of one channel of one sample frame of a generated clip.</summary>
    public delegate float SampleCallback(int frame, int channel);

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

    /// <summary>A clip of <paramref name="frames"/> sample frames made by asking <paramref name="sample"/> for each channel of each, in order; values past -1..1 are clipped.</summary>
    public static AudioClip Create(string name, int frames, int channels, int frequency, SampleCallback sample)
    {
        ArgumentNullException.ThrowIfNull(sample);
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 0);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        var samples = new float[checked(frames * channels)];
        for (var frame = 0; frame < frames; frame++)
        {
            for (var channel = 0; channel < channels; channel++)
                samples[frame * channels + channel] = Math.Clamp(sample(frame, channel), -1f, 1f);
        }
        return Create(name, samples, channels, frequency);
    }

    /// <summary>Decodes a WAV (PCM 8/16/24/32-bit or 32-bit float) or an Ogg Vorbis file, told apart by their first bytes.</summary>
    public static AudioClip Decode(string name, ReadOnlySpan<byte> file)
    {
        var (samples, channels, frequency) = AudioFileDecoder.Decode(file);
        return Create(name, samples, channels, frequency);
    }
}
