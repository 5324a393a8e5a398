namespace Corvane.Engine.Audio;

/// <summary>
/// Keeps every voice's time on the frame clock and tells the device, through the hooks, what to do with
/// the sound of each slot. A device that drifts a little still ends, loops and pauses when the clock says.
/// </summary>
public abstract class ClockedAudioBackend : IAudioBackend
{
    private readonly VoiceTable _voices = new();

    public AudioVoice Play(AudioClip clip, float volume, float pitch, bool looping)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var now = VoiceTable.Now;
        var voice = _voices.Take(now);
        _voices[voice.Slot].Start(clip.Length, looping, pitch, now);
        OnStart(voice.Slot, clip, volume, pitch);
        return voice;
    }

    public VoiceState GetState(AudioVoice voice)
    {
        var slot = _voices.SlotOf(voice);
        return slot < 0 ? VoiceState.Stopped : _voices[slot].State(VoiceTable.Now);
    }

    public float GetTime(AudioVoice voice)
    {
        var slot = _voices.SlotOf(voice);
        return slot < 0 ? 0f : _voices[slot].Time(VoiceTable.Now);
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
        var slot = LiveSlot(voice);
        if (slot >= 0)
            OnVolume(slot, volume);
    }

    public void SetPitch(AudioVoice voice, float pitch)
    {
        var slot = LiveSlot(voice);
        if (slot < 0)
            return;
        _voices[slot].SetPitch(pitch, VoiceTable.Now);
        OnPitch(slot, pitch);
    }

    public void SetLoop(AudioVoice voice, bool looping)
    {
        var slot = LiveSlot(voice);
        if (slot >= 0)
            _voices[slot].SetLoop(looping, VoiceTable.Now);
    }

    public void PauseVoice(AudioVoice voice)
    {
        var slot = LiveSlot(voice);
        if (slot < 0 || _voices[slot].State(VoiceTable.Now) != VoiceState.Playing)
            return;
        _voices[slot].Pause(VoiceTable.Now);
        OnPause(slot);
    }

    public void ResumeVoice(AudioVoice voice)
    {
        var slot = LiveSlot(voice);
        if (slot < 0 || _voices[slot].State(VoiceTable.Now) != VoiceState.Paused)
            return;
        _voices[slot].Resume(VoiceTable.Now);
        OnResume(slot);
    }

    public void StopVoice(AudioVoice voice)
    {
        var slot = _voices.SlotOf(voice);
        if (slot < 0)
            return;
        _voices[slot].Stop();
        OnStop(slot);
    }

    public void Update(AudioVoice voice)
    {
        var slot = _voices.SlotOf(voice);
        if (slot < 0)
            return;
        var state = _voices[slot].State(VoiceTable.Now);
        if (state == VoiceState.Stopped)
        {
            _voices[slot].Stop();
            OnStop(slot);
        }
        else if (state == VoiceState.Playing)
        {
            OnKeepPlaying(slot, _voices[slot].Loop);
        }
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>A voice began in <paramref name="slot"/>; whatever the slot held before has been stopped.</summary>
    protected virtual void OnStart(int slot, AudioClip clip, float volume, float pitch)
    {
    }

    protected virtual void OnVolume(int slot, float volume)
    {
    }

    protected virtual void OnPitch(int slot, float pitch)
    {
    }

    protected virtual void OnPause(int slot)
    {
    }

    protected virtual void OnResume(int slot)
    {
    }

    /// <summary>The slot's voice was stopped or ran out; may be told more than once.</summary>
    protected virtual void OnStop(int slot)
    {
    }

    /// <summary>Each frame while the clock says the slot's voice still plays.</summary>
    protected virtual void OnKeepPlaying(int slot, bool looping)
    {
    }

    protected virtual void Dispose(bool disposing)
    {
    }

    private int LiveSlot(AudioVoice voice)
    {
        var slot = _voices.SlotOf(voice);
        return slot >= 0 && _voices.IsBusy(slot, VoiceTable.Now) ? slot : -1;
    }
}
