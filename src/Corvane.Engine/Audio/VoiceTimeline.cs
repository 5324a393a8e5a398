namespace Corvane.Engine.Audio;

/// <summary>
/// The play position of one voice on the frame clock: where the clip was at the last change and since when,
/// so the position follows from the clock without stepping. Pitch speeds the clip up or slows it down.
/// </summary>
public struct VoiceTimeline
{
    private double _anchorClock;
    private double _anchorPosition;
    private VoiceState _state;

    public float Length { get; private set; }

    public bool Loop { get; private set; }

    public float Pitch { get; private set; }

    public void Start(float length, bool loop, float pitch, double now)
    {
        Length = length;
        Loop = loop;
        Pitch = pitch;
        _anchorClock = now;
        _anchorPosition = 0;
        _state = VoiceState.Playing;
    }

    public void Stop() => _state = VoiceState.Stopped;

    public readonly bool HasEnded(double now) =>
        _state == VoiceState.Playing && !Loop && Position(now) >= Length;

    public readonly VoiceState State(double now) => HasEnded(now) ? VoiceState.Stopped : _state;

    /// <summary>Seconds into the clip; a loop wraps, an ended voice reads 0.</summary>
    public readonly float Time(double now)
    {
        if (State(now) == VoiceState.Stopped || Length <= 0f)
            return 0f;
        var position = Position(now);
        return (float)(Loop ? position % Length : position);
    }

    public void Pause(double now)
    {
        if (State(now) != VoiceState.Playing)
            return;
        Reanchor(now);
        _state = VoiceState.Paused;
    }

    public void Resume(double now)
    {
        if (_state != VoiceState.Paused)
            return;
        _anchorClock = now;
        _state = VoiceState.Playing;
    }

    public void SetPitch(float pitch, double now)
    {
        Reanchor(now);
        Pitch = pitch;
    }

    public void SetLoop(bool loop, double now)
    {
        if (HasEnded(now))
            return;
        Reanchor(now);
        // Leaving a loop keeps the place within the current pass, so the clip plays out from there.
        if (Loop && !loop && Length > 0f)
            _anchorPosition %= Length;
        Loop = loop;
    }

    private readonly double Position(double now) =>
        _state == VoiceState.Playing ? _anchorPosition + (now - _anchorClock) * Pitch : _anchorPosition;

    private void Reanchor(double now)
    {
        _anchorPosition = Position(now);
        _anchorClock = now;
    }
}
