using Corvane.Engine.Audio;
using Corvane.Engine.Platform;
using Corvane.Engine.Raylib;
using Corvane.Engine.Raylib.Audio;
using Corvane.Player.Cli;

namespace Corvane.Player.Startup;

/// <summary>The one place that decides between a window and no window, and between sound and silence.</summary>
public static class BackendFactory
{
    public static IPlatformBackend Create(PlayerOptions options) => options.Headless
        ? new PacedPlatform(new HeadlessPlatform(options.Width, options.Height))
        : new RaylibPlatform(options.Width, options.Height);

    /// <summary>Sound through the device when there is a window; headless runs keep time silently.</summary>
    public static IAudioBackend CreateAudio(PlayerOptions options) => options.Headless
        ? new SilentAudioBackend()
        : RaylibAudioBackend.Open();
}
