using System.IO.Compression;
using System.Net.Sockets;
using Corvane.Engine;
using Corvane.Engine.Device;
using Corvane.Engine.Loop;
using Corvane.Engine.Raylib;
using Corvane.Engine.Raylib.Rendering;
using Corvane.Engine.Rendering;
using Corvane.Engine.Scenes;
using Corvane.Player.Scenes;
using Corvane.TestSupport;
using Corvane.TestSupport.Loopback;

namespace Corvane.Player.Tests.Support;

/// <summary>
/// The player's first scene drawn in a real window, wired as the player wires it. The start-up pipeline
/// is held at the version check (a loopback listener that accepts and never answers), so the panel
/// changes only with the notifications a test sends.
/// </summary>
public sealed class LoadingScreen : IDisposable
{
    public const int Width = SampleWindow.Width;
    public const int Height = SampleWindow.Height;
    public const float Scale = SampleWindow.Scale;

    private readonly TempDirectory _temp;
    private readonly LoopbackListener _silentCheckServer;
    private readonly RaylibPlatform _platform;
    private readonly RaylibRenderBackend _renderer;
    private readonly EngineLoop _loop;
    private int _shots;
    private int _checkAsked;

    public LoadingScreen(TempDirectory temp)
    {
        _temp = temp;
        ProcessState.ResetAll();
        _silentCheckServer = new LoopbackListener(HoldTheCheckAsync);
        var device = new DeviceProfile(temp.Combine("device"));
        device.Install(PackageWithPublishVersion());
        Application.ApplyProfile(device);
        AppConst.RebuildPath();
        AppConst.CheckUrl = _silentCheckServer.BaseUrl + "check";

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
        return ScreenCapture.Take(_platform, path);
    }

    public void Dispose()
    {
        ProcessState.ResetAll();
        _renderer.Dispose();
        _platform.Dispose();
        _silentCheckServer.Dispose();
    }

    // Anything the pipeline shows before it reaches the check (a failed read of the packaged version) would sit on the panel.
    private void StepUntilTheCheckIsAsked() => RealTime.StepUntil(() => Volatile.Read(ref _checkAsked) != 0, _loop.RunFrame,
        () => $"the pipeline never asked the check server; the view's last text: '{Panel.GameObject.GetComponent<AppView>()?.Message}'");

    private Task HoldTheCheckAsync(TcpClient client, CancellationToken stop)
    {
        Interlocked.Exchange(ref _checkAsked, 1);
        return Task.Delay(Timeout.Infinite, stop);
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
