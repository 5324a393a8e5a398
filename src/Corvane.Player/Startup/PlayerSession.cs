using Corvane.Engine;
using Corvane.Engine.Loop;
using Corvane.Engine.Raylib;
using Corvane.Engine.Rendering;
using Corvane.Engine.Scenes;
using Corvane.Player.Cli;
using Corvane.Player.Scenes;
using Corvane.Runtimes.ChannelSdk;
using Corvane.Scripting.Native;

namespace Corvane.Player.Startup;

/// <summary>One run of the player, from the prepared device to the last frame.</summary>
public sealed class PlayerSession(PlayerOptions options, Func<string> firstScene, string currentDirectory)
{
    /// <summary>Runs to the end; false when a run until started ended without the start (already reported).</summary>
    public bool Run()
    {
        var afterStart = options.AfterStartScript is { } given ? ExistingFile(Path.GetFullPath(given, currentDirectory), "--after-start") : null;
        // The dev server starts in the background while the device is prepared and the window opens.
        using var embedded = EmbeddedServer.Start(options, currentDirectory);
        // The game is the content build's when the build was named or gives the package; another package is no game of it.
        var game = options.ContentDirectory is not null || options.PackagePath is null ? GameOfBuild.Read(embedded.ContentDirectory, options.Platform) : null;
        // A fresh device gets the content build's own package, so the first start has something to extract.
        var profile = DeviceSetup.Prepare(options, currentDirectory, embedded.PackageFor(options.Platform), game?.Settings.PackageId);
        Application.ApplyProfile(profile);
        // Paths computed from an earlier device (an earlier run in this process) must follow this one.
        AppConst.RebuildPath();
        if (game is { } built)
            GameOfBuild.Apply(built);
        AppDataUtil.RootDir = AppDataUtil.DefaultRootDir();
        // Checked before any window opens: without the script runtime the host cannot start at all.
        if (!LuaLibrary.TryLoad(out var luaError))
            throw new StartupException(luaError ?? "the script runtime could not be loaded");

        using var backend = BackendFactory.Create(options);
        using var audio = BackendFactory.CreateAudio(options);
        Corvane.Engine.Audio.Audio.Backend = audio;
        var loop = new EngineLoop(backend, FrameClock.Real());
        using var renderer = BackendFactory.CreateRenderer(backend);
        Graphics.Use(loop, renderer, drawnByPlatform: backend is RaylibPlatform);
        HostComponents.Register();
        AfterFirstFrame.Register();
        SceneManager.Register(FirstScene.Index, FirstScene.FileName, firstScene);

        // The host asks the check server as soon as the first frame is drawn; the window's opening gave the server its time.
        embedded.WaitUntilServing();
        if ((options.ServerUrl ?? embedded.CheckUrl) is { } server)
            AppConst.CheckUrl = server;
        ChannelSdkSettings.LoginUrl = embedded.LoginUrl ?? LoginBeside(AppConst.CheckUrl);
        ChannelSdkSettings.UserName = options.Login;
        ChannelSdkSettings.DialogAvailable = !options.Headless;
        FirstFrameWatch.Attach();
        if (afterStart is not null)
            AfterStartScript.Attach(afterStart);
        var watch = StartWatch.Attach(quitOnceSettled: options.UntilStarted);
        using var reload = options.WatchDirectory is { } sources
            ? LiveReload.Start(Path.GetFullPath(sources, currentDirectory), embedded.ContentDirectory!, options.Platform)
            : null;
        try
        {
            SceneManager.LoadScene(FirstScene.Index);
            loop.Run(options.Frames);
        }
        finally
        {
            watch.Detach();
        }
        if (options.UntilStarted && !watch.Started)
        {
            if (watch.Failure is null)
                Diagnostics.Report("the game did not start: the run ended before the scripts were started");
            return false;
        }

        if (options.ScreenshotPath is { } screenshot)
        {
            var path = Path.GetFullPath(screenshot, currentDirectory);
            backend.SaveScreenshot(path);
            Log.Info($"Screenshot written: {path}");
        }
        return true;
    }

    private static string ExistingFile(string path, string option) =>
        File.Exists(path) ? path : throw new StartupException($"{option}: no such file: {path}");

    // A named check server is a dev server or plays one: its account service answers beside it.
    private static string? LoginBeside(string? checkUrl) =>
        Uri.TryCreate(checkUrl, UriKind.Absolute, out var check) ? new Uri(check, "/login").AbsoluteUri : null;
}
