using Corvane.Engine.Audio;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Corvane.Engine.Raylib.Audio;

/// <summary>
/// The Raylib sound made from each clip's samples, uploaded on first play and kept while the clip lives;
/// sounds of destroyed clips are let go when another clip is uploaded and no voice still plays them.
/// </summary>
internal sealed class ClipSounds
{
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);

    /// <summary>The clip's sound; false for a clip with nothing to play.</summary>
    public bool TryGet(AudioClip clip, AudioClip?[] playing, out Sound sound)
    {
        if (_sounds.TryGetValue(clip, out sound))
            return sound.FrameCount != 0;
        ReleaseDestroyed(playing);
        sound = Upload(clip);
        _sounds.Add(clip, sound);
        return sound.FrameCount != 0;
    }

    public void UnloadAll()
    {
        foreach (var sound in _sounds.Values)
        {
            if (sound.FrameCount != 0)
                Rl.UnloadSound(sound);
        }
        _sounds.Clear();
    }

    private void ReleaseDestroyed(AudioClip?[] playing)
    {
        List<AudioClip>? released = null;
        foreach (var (clip, sound) in _sounds)
        {
            if (clip.IsAlive || Array.IndexOf(playing, clip) >= 0)
                continue;
            if (sound.FrameCount != 0)
                Rl.UnloadSound(sound);
            (released ??= []).Add(clip);
        }
        if (released is null)
            return;
        foreach (var clip in released)
            _sounds.Remove(clip);
    }

    private static unsafe Sound Upload(AudioClip clip)
    {
        var samples = clip.Data;
        if (clip.Samples == 0)
            return default;
        fixed (float* data = samples)
        {
            // 32-bit samples are read as floats; Raylib converts them to the device format while loading.
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples,
                SampleRate = (uint)clip.Frequency,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            return Rl.LoadSoundFromWave(wave);
        }
    }
}
