using Corvane.Engine;
using Corvane.Engine.Loop;
using Corvane.Engine.Scenes;
using Corvane.Player.Cli;
using Corvane.Player.Scenes;
using Corvane.Scripting.Native;

namespace Corvane.Player.Startup;

/// <summary>One run of the player, from the prepared device to the last frame.</summary>
public sealed class PlayerSession(PlayerOptions options, Func<string> firstScene, string currentDirectory)
{
    public void Run()
    {
        var profile = DeviceSetup.Prepare(options, currentDirectory);
        Application.ApplyProfile(profile);
        // Checked before any window opens: without the script runtime the host cannot start at all.
        if (!LuaLibrary.TryLoad(out var luaError))
            throw new StartupException(luaError ?? "the script runtime could not be loaded");

        using var backend = BackendFactory.Create(options);
        var loop = new EngineLoop(backend, FrameClock.Real());
        HostComponents.Register();
        SceneManager.Register(FirstScene.Index, FirstScene.FileName, firstScene);
        SceneManager.LoadScene(FirstScene.Index);
        loop.Run(options.Frames);

        if (options.ScreenshotPath is { } screenshot)
        {
            var path = Path.GetFullPath(screenshot, currentDirectory);
            backend.SaveScreenshot(path);
            Log.Info($"Screenshot written: {path}");
        }
    }
}
