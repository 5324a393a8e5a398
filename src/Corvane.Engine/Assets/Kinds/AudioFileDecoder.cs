namespace Corvane.Engine.Assets.Kinds;

/// <summary>Picks the reader of a sound file by its signature.</summary>
internal static class AudioFileDecoder
{
    public static (float[] Samples, int Channels, int Frequency) Decode(ReadOnlySpan<byte> file)
    {
        if (file.StartsWith("RIFF"u8))
            return WavReader.Read(file);
        if (file.StartsWith("OggS"u8))
            return OggReader.Read(file.ToArray());
        throw new InvalidDataException("not a WAV or Ogg Vorbis file");
    }
}
