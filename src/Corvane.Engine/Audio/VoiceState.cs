namespace Corvane.Engine.Audio;

/// <summary>Where a voice stands; an ended, stopped or unknown voice reads as <see cref="Stopped"/>.</summary>
public enum VoiceState
{
    Stopped,
    Playing,
    Paused,
}
