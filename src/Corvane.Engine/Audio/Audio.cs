namespace Corvane.Engine.Audio;

/// <summary>The one place the engine learns which backend plays its sound; silent until the player picks another.</summary>
public static class Audio
{
    private static IAudioBackend s_backend = new SilentAudioBackend();

    /// <summary>Voices already playing stay with the backend that started them; sources forget them on a switch.</summary>
    public static IAudioBackend Backend
    {
        get => s_backend;
        set => s_backend = value ?? throw new ArgumentNullException(nameof(value), "pick the silent backend for no sound");
    }

    internal static void Reset()
    {
        var old = s_backend;
        s_backend = new SilentAudioBackend();
        old.Dispose();
    }
}
