using Corvane.Engine;
using Corvane.Engine.Audio;
using Corvane.Scripting;

namespace Corvane;

/// <summary>
/// Background music on one looping source and effects on another, with the player's mute flags and volumes
/// kept in the default data file. Clips come from the scripts; nothing is loaded here. Main thread only.
/// </summary>
[NotSceneComponent("a manager: the facade adds it to \"GameRoot\" at start")]
[ScriptClass("Corvane", Order = ScriptOrder.SoundManager)]
public sealed partial class SoundManager : Manager
{
    [ScriptIgnore]
    public const string AudioMuteKey = "AudioMute";
    [ScriptIgnore]
    public const string AudioVolumeKey = "AudioVolume";
    [ScriptIgnore]
    public const string EffectAudioMuteKey = "EffectAudioMute";
    [ScriptIgnore]
    public const string EffectAudioVolumeKey = "EffectAudioVolume";
    [ScriptIgnore]
    public const float DefaultVolume = 0.6f;

    // The default data file: the one addressed by the empty path.
    private const string SettingsFile = "";
    private const int SoundOn = 1;
    private const int SoundMuted = 0;

    private AudioSource? _audio;
    private float _backVolume = 1f;
    private AudioSource? _effAudio;
    private float _effectVolume = 1f;
    private bool _isGradual;
    private Routine? co;

    public void SetEffectVolume(float volume)
    {
        if (_effAudio != null) _effAudio.Volume = volume;
        _effectVolume = volume;
        AppDataUtil.SetFloat(SettingsFile, EffectAudioVolumeKey, volume);
    }

    /// <summary>During a fade only the target changes; the fade carries the source there.</summary>
    public void SetBackVolume(float volume)
    {
        if (!_isGradual && _audio != null) _audio.Volume = volume;
        _backVolume = volume;
        AppDataUtil.SetFloat(SettingsFile, AudioVolumeKey, volume);
    }

    /// <summary><paramref name="status"/> 1: background only; 2: effects only; anything else: both.</summary>
    public void SetSoundMute(int status, bool mute)
    {
        var stored = mute ? SoundMuted : SoundOn;
        if (status != 2)
        {
            if (_audio != null) _audio.Mute = mute;
            AppDataUtil.SetInt(SettingsFile, AudioMuteKey, stored);
        }
        if (status != 1)
        {
            if (_effAudio != null) _effAudio.Mute = mute;
            AppDataUtil.SetInt(SettingsFile, EffectAudioMuteKey, stored);
        }
    }

    public void PlayBackSound(AudioClip? ac) => PlayBackSound(ac, 0f);

    /// <summary>Starts <paramref name="ac"/> as background music, cross-fading over <paramref name="gradual"/> seconds when positive.</summary>
    public void PlayBackSound(AudioClip? ac, float gradual)
    {
        var audio = BackgroundSource();
        StopRunningFade();
        if (gradual > 0f)
        {
            co = StartRoutine(OnPlayBackGround(ac, gradual));
            return;
        }
        audio.Clip = ac;
        audio.Play();
    }

    public void StopBackSound() => StopBackSound(0f);

    /// <summary>Stops the background music, fading it out over <paramref name="gradual"/> seconds when positive.</summary>
    public void StopBackSound(float gradual)
    {
        var audio = BackgroundSource();
        if (audio.Clip == null) return;
        StopRunningFade();
        if (gradual > 0f)
        {
            co = StartRoutine(StopBackGround(gradual));
            return;
        }
        audio.Stop();
        audio.Clip = null;
    }

    public void PlayEffOneShot(AudioClip? ac) => PlayEffOneShot(ac, 1f);

    /// <summary>Plays <paramref name="ac"/> once over whatever the effect source plays.</summary>
    public void PlayEffOneShot(AudioClip? ac, float volume)
    {
        if (_effAudio == null || ac == null) return;
        _effAudio.PlayOneShot(ac, volume);
    }

    /// <summary>Replaces the effect source's clip with <paramref name="ac"/> and plays it.</summary>
    public void PlayEffSound(AudioClip? ac)
    {
        if (_effAudio == null) return;
        _effAudio.Clip = ac;
        _effAudio.Play();
    }

    /// <summary>Stops the effect source and leaves it without a clip.</summary>
    public void PlayEffSound()
    {
        if (_effAudio == null) return;
        _effAudio.Stop();
        _effAudio.Clip = null;
    }

    /// <summary>When the component is created: the two sources under "Audio", with the stored settings.</summary>
    protected override void Awake()
    {
        var own = Transform;
        if (own.Find("Audio") != null) return;

        var audioObject = CreateChild("Audio", own);
        var effectObject = CreateChild("EffectAudio", audioObject.Transform);
        _audio = audioObject.AddComponent<AudioSource>();
        _audio.Loop = true;
        _effAudio = effectObject.AddComponent<AudioSource>();
        _effAudio.Loop = false;

        _audio.Mute = AppDataUtil.GetInt(SettingsFile, AudioMuteKey, SoundOn) == SoundMuted;
        _backVolume = AppDataUtil.GetFloat(SettingsFile, AudioVolumeKey, DefaultVolume);
        _audio.Volume = _backVolume;

        _effAudio.Mute = AppDataUtil.GetInt(SettingsFile, EffectAudioMuteKey, SoundOn) == SoundMuted;
        _effectVolume = AppDataUtil.GetFloat(SettingsFile, EffectAudioVolumeKey, DefaultVolume);
        _effAudio.Volume = _effectVolume;
    }

    protected override void OnDestroy() => Log.Info("SoundManager was destroy");

    private static GameObject CreateChild(string name, Transform parent)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent, false);
        child.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        child.Transform.LocalScale = System.Numerics.Vector3.One;
        return child;
    }

    // The background operations need the sources made at set-up; without them they fail with the reason.
    private AudioSource BackgroundSource() => _audio ?? throw new InvalidOperationException(
        "SoundManager has no background source: its object already had an \"Audio\" child when it was set up");
}
