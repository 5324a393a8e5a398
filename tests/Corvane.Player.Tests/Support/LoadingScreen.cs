using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using Corvane.Engine;
using Corvane.Engine.Device;
using Corvane.Engine.Loop;
using Corvane.Engine.Raylib;
using Corvane.Engine.Raylib.Rendering;
using Corvane.Engine.Rendering;
using Corvane.Engine.Scenes;
using Corvane.Player.Scenes;

namespace Corvane.Player.Tests.Support;

/// <summary>
/// The player's first scene drawn in a real window, wired as the player wires it. The start-up pipeline
/// is held at the version check (a loopback listener that accepts and never answers), so the panel
/// changes only with the notifications a test sends.
/// </summary>
public sealed class LoadingScreen : IDisposable
{
    /// <summary>Three quarters of the 720 × 1280 reference: the scaler's factor is 0.75 and it fits a 1280 × 1024 display.</summary>
    public const int Width = 540;
    public const int Height = 960;
    public const float Scale = Width / 720f;

    private readonly TempDirectory _temp;
    private readonly TcpListener _silentCheckServer = new(IPAddress.Loopback, 0);
    private readonly RaylibPlatform _platform;
    private readonly RaylibRenderBackend _renderer;
    private readonly EngineLoop _loop;
    private int _shots;

    public LoadingScreen(TempDirectory temp)
    {
        _temp = temp;
        ProcessState.ResetAll();
        _silentCheckServer.Start();
        var device = new DeviceProfile(temp.Combine("device"));
        device.Install(PackageWithPublishVersion());
        Application.ApplyProfile(device);
        AppConst.RebuildPath();
        AppConst.CheckUrl = $"http://127.0.0.1:{((IPEndPoint)_silentCheckServer.LocalEndpoint).Port}/check";

        _platform = new RaylibPlatform(Width, Height);
        _renderer = new RaylibRenderBackend();
        _loop = new EngineLoop(_platform, FrameClock.Stepped(1f / 30f));
        _platform.RenderPass = _renderer;
        Graphics.Use(_loop, _renderer, drawnByPlatform: true);
        HostComponents.Register();
        AfterFirstFrame.Register();
        SceneManager.Register(FirstScene.Index, FirstScene.FileName, FirstScene.Read);
        SceneManager.LoadScene(FirstScene.Index);

        Panel = GameObject.Find("Canvas/Windows/LoadingPanel")?.Transform
            ?? throw new InvalidOperationException("the first scene has no Canvas/Windows/LoadingPanel");
        StepUntilTheCheckIsAsked();
    }

    public Transform Panel { get; }

    public T Part<T>(string path) where T : Component =>
        Panel.Find(path)?.GameObject.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at LoadingPanel/{path}");

    public void Step(int frames = 2)
    {
        for (var i = 0; i < frames; i++)
            _loop.RunFrame();
    }

    /// <summary>The frame as shown now, written under the test's folder and read back.</summary>
    public ScreenCapture Capture(string name)
    {
        var path = _temp.Combine("shots", $"{++_shots:D2}-{name}.png");
        _platform.SaveScreenshot(path);
        return new ScreenCapture(path, Png.Read(path));
    }

    public void Dispose()
    {
        ProcessState.ResetAll();
        _renderer.Dispose();
        _platform.Dispose();
        _silentCheckServer.Stop();
    }

    // Anything the pipeline shows before it reaches the check (a failed read of the packaged version) would sit on the panel.
    private void StepUntilTheCheckIsAsked()
    {
        for (var frame = 0; frame < 300 && !_silentCheckServer.Pending(); frame++)
            _loop.RunFrame();
        if (!_silentCheckServer.Pending())
            throw new InvalidOperationException($"the pipeline never asked the check server; the view's last text: '{Panel.GameObject.GetComponent<AppView>()?.Message}'");
    }

    private string PackageWithPublishVersion()
    {
        var path = _temp.Combine("package.zip");
        using var archive = ZipFile.Open(path, ZipArchiveMode.Create);
        using (var writer = new StreamWriter(archive.CreateEntry("assets/Android/Config.txt").Open()))
            writer.Write("1.00");
        return path;
    }
}
