namespace Corvane.Engine.Audio;

/// <summary>
/// The backend without a sound card: voices keep time on the frame clock exactly as on the audible backend
/// and nothing is heard. Tests and headless runs play through it.
/// </summary>
public sealed class SilentAudioBackend : ClockedAudioBackend
{
}
