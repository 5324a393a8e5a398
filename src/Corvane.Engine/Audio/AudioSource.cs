namespace Corvane.Engine.Audio;

/// <summary>
/// Plays one clip at a time (optionally looping) plus any number of overlapping one-shots, all under the
/// source's volume, mute and pitch. Time is kept by <see cref="Audio.Backend"/>; main thread only.
/// </summary>
[NotSceneComponent("sources are made in code by the sound manager; files hold none")]
public sealed class AudioSource : Behaviour
{
    public const float MinPitch = 0.01f;
    public const float MaxPitch = 3f;

    private List<OneShot> _oneShots = new(4);
    private IAudioBackend? _voiceBackend;
    private AudioVoice _voice;
    private AudioClip? _clip;
    private bool _loop;
    private bool _mute;
    private float _volume = 1f;
    private float _pitch = 1f;

    /// <summary>The clip <see cref="Play"/> starts; changing it stops the clip playing now (one-shots go on).</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
                return;
            StopMainVoice();
            _clip = value;
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            var backend = VoiceBackend();
            if (!_voice.IsNone)
                backend.SetLoop(_voice, value);
        }
    }

    /// <summary>A muted source keeps playing and keeping time, unheard.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolumes();
        }
    }

    /// <summary>0 (silent) to 1 (full); values outside are clamped.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            ApplyVolumes();
        }
    }

    /// <summary>Playback speed, 1 as recorded; clamped to <see cref="MinPitch"/>..<see cref="MaxPitch"/>.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, MinPitch, MaxPitch);
            var backend = VoiceBackend();
            backend.SetPitch(_voice, _pitch);
            for (var i = 0; i < _oneShots.Count; i++)
                backend.SetPitch(_oneShots[i].Voice, _pitch);
        }
    }

    /// <summary>True while the clip or a one-shot is sounding; false when stopped, paused or run out.</summary>
    public bool IsPlaying
    {
        get
        {
            var backend = VoiceBackend();
            if (backend.GetState(_voice) == VoiceState.Playing)
                return true;
            for (var i = 0; i < _oneShots.Count; i++)
            {
                if (backend.GetState(_oneShots[i].Voice) == VoiceState.Playing)
                    return true;
            }
            return false;
        }
    }

    /// <summary>Seconds into the clip; a loop counts from the start of its current pass; 0 when not playing.</summary>
    public float Time => VoiceBackend().GetTime(_voice);

    /// <summary>Starts the clip from its beginning, replacing what it played; with no clip, only stops.</summary>
    public void Play()
    {
        if (!CanSound(nameof(Play)))
            return;
        StopMainVoice();
        if (_clip is not null)
            _voice = VoiceBackend().Play(_clip, EffectiveVolume(1f), _pitch, _loop);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever sounds, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            Log.Warning($"AudioSource on '{Owner?.Name}': PlayOneShot needs a clip");
            return;
        }
        if (!CanSound(nameof(PlayOneShot)))
            return;
        var scale = float.IsNaN(volumeScale) ? 0f : Math.Max(volumeScale, 0f);
        var voice = VoiceBackend().Play(clip, EffectiveVolume(scale), _pitch, looping: false);
        _oneShots.Add(new OneShot(voice, scale));
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        var backend = VoiceBackend();
        StopMainVoice();
        for (var i = 0; i < _oneShots.Count; i++)
            backend.StopVoice(_oneShots[i].Voice);
        _oneShots.Clear();
    }

    /// <summary>Holds the clip and the one-shots where they are; <see cref="UnPause"/> goes on from there.</summary>
    public void Pause()
    {
        var backend = VoiceBackend();
        backend.PauseVoice(_voice);
        for (var i = 0; i < _oneShots.Count; i++)
            backend.PauseVoice(_oneShots[i].Voice);
    }

    public void UnPause()
    {
        var backend = VoiceBackend();
        backend.ResumeVoice(_voice);
        for (var i = 0; i < _oneShots.Count; i++)
            backend.ResumeVoice(_oneShots[i].Voice);
    }

    /// <summary>Each frame: lets the backend follow each voice and forgets the ones that ran out.</summary>
    protected override void Update()
    {
        var backend = VoiceBackend();
        if (!_voice.IsNone)
        {
            backend.Update(_voice);
            if (backend.GetState(_voice) == VoiceState.Stopped)
                _voice = default;
        }
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            var voice = _oneShots[i].Voice;
            backend.Update(voice);
            if (backend.GetState(voice) != VoiceState.Stopped)
                continue;
            // Order among one-shots does not matter, so the last one fills the gap.
            _oneShots[i] = _oneShots[^1];
            _oneShots.RemoveAt(_oneShots.Count - 1);
        }
    }

    /// <summary>A disabled source, or one whose object went inactive, falls silent.</summary>
    protected override void OnDisable() => Stop();

    protected override Component Clone()
    {
        var copy = (AudioSource)base.Clone();
        copy._oneShots = new List<OneShot>(4);
        copy._voice = default;
        copy._voiceBackend = null;
        return copy;
    }

    private bool CanSound(string operation)
    {
        if (IsActiveAndEnabled)
            return true;
        Log.Warning($"AudioSource on '{Owner?.Name}': {operation} ignored, the source is disabled or its object inactive");
        return false;
    }

    private float EffectiveVolume(float scale) => _mute ? 0f : Math.Clamp(_volume * scale, 0f, 1f);

    private void ApplyVolumes()
    {
        var backend = VoiceBackend();
        backend.SetVolume(_voice, EffectiveVolume(1f));
        for (var i = 0; i < _oneShots.Count; i++)
            backend.SetVolume(_oneShots[i].Voice, EffectiveVolume(_oneShots[i].Scale));
    }

    private void StopMainVoice()
    {
        if (_voice.IsNone)
            return;
        VoiceBackend().StopVoice(_voice);
        _voice = default;
    }

    /// <summary>The current backend; voices started on a backend since replaced are forgotten, not touched.</summary>
    private IAudioBackend VoiceBackend()
    {
        var backend = Audio.Backend;
        if (!ReferenceEquals(backend, _voiceBackend))
        {
            _voiceBackend = backend;
            _voice = default;
            _oneShots.Clear();
        }
        return backend;
    }

    private readonly record struct OneShot(AudioVoice Voice, float Scale);
}
