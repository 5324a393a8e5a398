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
        // The dev server starts beside the player while the device is prepared and the window opens.
        using var server = DevServerProcess.Start(options, currentDirectory);
        // The game is the content build's when the build was named or gives the package; another package is no game of it.
        var game = options.ContentDirectory is not null || options.PackagePath is null ? GameOfBuild.Read(server.ContentDirectory, options.Platform) : null;
        // A fresh device gets the content build's own package, so the first start has something to extract.
        var profile = DeviceSetup.Prepare(options, currentDirectory, server.PackageFor(options.Platform), game?.Settings.PackageId);
        Application.ApplyProfile(profile);
        // Paths computed from an earlier device (an earlier run in this process) must follow this one.
        AppConst.RebuildPath();
        if (game is { } built)
            GameOfBuild.Apply(built);
        AppDataUtil.RootDir = AppDataUtil.DefaultRootDir();
        // Checked before any window opens: without the script runtime the host cannot start at all.
        if (!LuaLibrary.TryLoad(out var luaError))
            throw new StartupException(luaError ?? "the script runtime could not be loaded");

        // Loads every type of the engine and the host: beside the window's opening, not before the first frame.
        var componentsRead = Task.Run(HostComponents.Prepare);
        using var backend = BackendFactory.Create(options);
        using var audio = BackendFactory.CreateAudio(options);
        Corvane.Engine.Audio.Audio.Backend = audio;
        var loop = new EngineLoop(backend, FrameClock.Real());
        using var renderer = BackendFactory.CreateRenderer(backend);
        Graphics.Use(loop, renderer, drawnByPlatform: backend is RaylibPlatform);
        // A class that misuses its attribute fails the read: here, on the main thread, with the class named.
        componentsRead.GetAwaiter().GetResult();
        HostComponents.Register();
        StartupException? serverFailure = null;
        AfterFirstFrame.Register(mayStart: () =>
        {
            // Before the first start, not before the first frame: mapping them costs the window nothing then.
            ReferencedLibraries.Map();
            return UseServer(server, out serverFailure);
        });
        SceneManager.Register(FirstScene.Index, FirstScene.FileName, firstScene);

        ChannelSdkSettings.UserName = options.Login;
        ChannelSdkSettings.DialogAvailable = !options.Headless;
        FirstFrameWatch.Attach();
        if (afterStart is not null)
            AfterStartScript.Attach(afterStart);
        var watch = StartWatch.Attach(quitOnceSettled: options.UntilStarted, quitOnFailure: options.UntilProgress is not null);
        using var progressStop = options.UntilProgress is { } percent ? UpdateProgressStop.Attach(percent) : null;
        using var reload = options.WatchDirectory is { } sources
            ? LiveReload.Start(Path.GetFullPath(sources, currentDirectory), server.ContentDirectory!, options.Platform)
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
        if (serverFailure is not null)
            throw serverFailure;
        if (options.UntilStarted && !watch.Started)
        {
            if (watch.Failure is null)
                Diagnostics.Report("the game did not start: the run ended before the scripts were started");
            return false;
        }
        if (progressStop is { } stop && (watch.Failure ?? stop.Missed) is { } stopped)
        {
            // A start that failed has said why already.
            if (watch.Failure is null)
                Diagnostics.Report(stopped);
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

    // The host asks the check server once the first frame is on screen; until then the server had its time to start.
    private bool UseServer(DevServerProcess server, out StartupException? failure)
    {
        failure = null;
        try
        {
            server.WaitUntilServing();
        }
        catch (StartupException e)
        {
            failure = e;
            Application.Quit();
            return false;
        }
        if ((options.ServerUrl ?? server.CheckUrl) is { } check)
            AppConst.CheckUrl = check;
        ChannelSdkSettings.LoginUrl = server.LoginUrl ?? LoginBeside(AppConst.CheckUrl);
        return true;
    }

    private static string ExistingFile(string path, string option) =>
        File.Exists(path) ? path : throw new StartupException($"{option}: no such file: {path}");

    // A named check server is a dev server or plays one: its account service answers beside it.
    private static string? LoginBeside(string? checkUrl) =>
        Uri.TryCreate(checkUrl, UriKind.Absolute, out var check) ? new Uri(check, "/login").AbsoluteUri : null;
}
