using Corvane.Engine.Platform;
using Corvane.Engine.Raylib;
using Corvane.Player.Cli;

namespace Corvane.Player.Startup;

/// <summary>The one place that decides between a window and no window.</summary>
public static class BackendFactory
{
    public static IPlatformBackend Create(PlayerOptions options) => options.Headless
        ? new PacedPlatform(new HeadlessPlatform(options.Width, options.Height))
        : new RaylibPlatform(options.Width, options.Height);
}
