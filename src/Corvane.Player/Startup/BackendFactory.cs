using Corvane.Engine.Audio;
using Corvane.Engine.Platform;
using Corvane.Engine.Raylib;
using Corvane.Engine.Raylib.Audio;
using Corvane.Engine.Raylib.Rendering;
using Corvane.Engine.Rendering;
using Corvane.Player.Cli;

namespace Corvane.Player.Startup;

/// <summary>The one place that decides between a window and no window, and between sound and silence.</summary>
public static class BackendFactory
{
    public static IPlatformBackend Create(PlayerOptions options) => options switch
    {
        { Headless: true, Uncapped: true } => new HeadlessPlatform(options.Width, options.Height),
        { Headless: true } => new PacedPlatform(new HeadlessPlatform(options.Width, options.Height)),
        _ => new RaylibPlatform(options.Width, options.Height, options.Uncapped),
    };

    /// <summary>Drawing through the window's GL context, or recorded when there is no window.</summary>
    public static IRenderBackend CreateRenderer(IPlatformBackend platform)
    {
        if (platform is not RaylibPlatform window) return new HeadlessRenderBackend();
        var renderer = new RaylibRenderBackend();
        window.RenderPass = renderer;
        return renderer;
    }

    /// <summary>Sound through the device when there is a window; headless runs keep time silently.</summary>
    public static IAudioBackend CreateAudio(PlayerOptions options) => options.Headless
        ? new SilentAudioBackend()
        : RaylibAudioBackend.Open();
}
