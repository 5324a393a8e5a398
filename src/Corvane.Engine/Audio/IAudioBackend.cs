namespace Corvane.Engine.Audio;

/// <summary>
/// Plays clips as voices. Every backend keeps each voice's time on the frame clock, so a clip ends, a loop
/// wraps and a pause holds at the same frame whether or not a sound card is listening. Main thread only.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Starts <paramref name="clip"/> from its beginning; volume 0..1 already includes mute and scale.</summary>
    AudioVoice Play(AudioClip clip, float volume, float pitch, bool looping);

    VoiceState GetState(AudioVoice voice);

    /// <summary>Seconds into the clip, 0 once the voice is stopped.</summary>
    float GetTime(AudioVoice voice);

    void SetVolume(AudioVoice voice, float volume);

    void SetPitch(AudioVoice voice, float pitch);

    void SetLoop(AudioVoice voice, bool looping);

    void PauseVoice(AudioVoice voice);

    void ResumeVoice(AudioVoice voice);

    void StopVoice(AudioVoice voice);

    /// <summary>Once per frame per live voice, from its owner: lets the device follow the voice's timeline.</summary>
    void Update(AudioVoice voice);
}
