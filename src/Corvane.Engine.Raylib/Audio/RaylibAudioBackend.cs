using Corvane.Engine.Audio;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Corvane.Engine.Raylib.Audio;

/// <summary>
/// Sound through Raylib's audio device. Each clip is uploaded once as a Raylib sound; each voice plays an
/// alias of it, so one clip may overlap itself. The frame clock decides when a voice ends; a loop restarts
/// its alias whenever the device finished a pass. Main thread only.
/// </summary>
public sealed class RaylibAudioBackend : ClockedAudioBackend
{
    private readonly ClipSounds _clips = new();
    private Sound[] _voices = new Sound[8];
    private AudioClip?[] _voiceClips = new AudioClip?[8];
    private bool _disposed;

    private RaylibAudioBackend()
    {
    }

    /// <summary>Opens the audio device; without one, says so once and hands back the silent backend.</summary>
    public static IAudioBackend Open()
    {
        // Raylib reports a missing device in several lines of its own; the one line below is the report.
        Rl.SetTraceLogLevel(TraceLogLevel.None);
        AlsaErrorMute.Run(Rl.InitAudioDevice);
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        if (Rl.IsAudioDeviceReady())
            return new RaylibAudioBackend();
        Log.Warning("No audio device could be opened; sound stays silent");
        return new SilentAudioBackend();
    }

    protected override void OnStart(int slot, AudioClip clip, float volume, float pitch)
    {
        ReleaseVoice(slot);
        if (slot >= _voices.Length)
        {
            var size = Math.Max(_voices.Length * 2, slot + 1);
            Array.Resize(ref _voices, size);
            Array.Resize(ref _voiceClips, size);
        }
        if (!_clips.TryGet(clip, _voiceClips, out var sound))
            return;
        var alias = Rl.LoadSoundAlias(sound);
        Rl.SetSoundVolume(alias, volume);
        Rl.SetSoundPitch(alias, pitch);
        Rl.PlaySound(alias);
        _voices[slot] = alias;
        _voiceClips[slot] = clip;
    }

    protected override void OnVolume(int slot, float volume)
    {
        if (HasVoice(slot))
            Rl.SetSoundVolume(_voices[slot], volume);
    }

    protected override void OnPitch(int slot, float pitch)
    {
        if (HasVoice(slot))
            Rl.SetSoundPitch(_voices[slot], pitch);
    }

    protected override void OnPause(int slot)
    {
        if (HasVoice(slot))
            Rl.PauseSound(_voices[slot]);
    }

    protected override void OnResume(int slot)
    {
        if (HasVoice(slot))
            Rl.ResumeSound(_voices[slot]);
    }

    protected override void OnStop(int slot) => ReleaseVoice(slot);

    protected override void OnKeepPlaying(int slot, bool looping)
    {
        if (looping && HasVoice(slot) && !Rl.IsSoundPlaying(_voices[slot]))
            Rl.PlaySound(_voices[slot]);
    }

    protected override void Dispose(bool disposing)
    {
        if (_disposed)
            return;
        _disposed = true;
        for (var i = 0; i < _voices.Length; i++)
            ReleaseVoice(i);
        _clips.UnloadAll();
        Rl.CloseAudioDevice();
        base.Dispose(disposing);
    }

    private bool HasVoice(int slot) => slot < _voices.Length && _voices[slot].FrameCount != 0;

    private void ReleaseVoice(int slot)
    {
        if (!HasVoice(slot))
            return;
        Rl.StopSound(_voices[slot]);
        Rl.UnloadSoundAlias(_voices[slot]);
        _voices[slot] = default;
        _voiceClips[slot] = null;
    }
}
