/*
 * Decodes an in-memory Ogg Vorbis file through NVorbis into one array of interleaved floats.
 */
using NVorbis;

namespace Corvane.Engine.Assets.Kinds;

/// <summary>Ogg Vorbis files, decoded whole.</summary>
internal static class OggReader
{
    public static (float[] Samples, int Channels, int Frequency) Read(byte[] file)
    {
        using var reader = new VorbisReader(new MemoryStream(file, writable: false), closeOnDispose: true);
        var channels = reader.Channels;
        // TotalSamples counts per channel, hence the multiplication. The cap limits only the
        // initial capacity to 16,777,216 floats; the list still grows for longer sounds.
        var samples = new List<float>(checked((int)Math.Min(reader.TotalSamples * channels, 1 << 24)));
        var buffer = new float[4096 * channels];
        int read;
        while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            samples.AddRange(buffer.AsSpan(0, read));
        return ([.. samples], channels, reader.SampleRate);
    }
}
