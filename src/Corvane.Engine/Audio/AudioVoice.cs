namespace Corvane.Engine.Audio;

/// <summary>
/// A backend's handle to one playing sound. The generation tells a reused slot from the voice that held it
/// before, so a handle kept after its voice ended can never touch the next one; the default handle is no voice.
/// </summary>
public readonly record struct AudioVoice(int Slot, int Generation)
{
    public bool IsNone => Generation == 0;
}
