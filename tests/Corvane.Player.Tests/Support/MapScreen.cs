using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Device;
using Corvane.Engine.Loop;
using Corvane.Engine.Raylib;
using Corvane.Engine.Raylib.Rendering;
using Corvane.Engine.Rendering;

namespace Corvane.Player.Tests.Support;

/// <summary>
/// The sample's village map in a real window on a stepped 30-frames-a-second clock: the sample's build
/// installed on a fresh device, its bundles read by the resource manager as the game reads them, and an
/// orthographic camera 10 units high over the map's middle.
/// </summary>
public sealed class MapScreen : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;

    /// <summary>Window pixels per world unit: the camera shows 10 units from top to bottom.</summary>
    public const float PixelsPerUnit = Height / 10f;

    public const int Columns = 16;
    public const int Rows = 28;
    public const float Cell = 0.32f;

    /// <summary>The map's top-left corner in the world: the map is centred on the camera.</summary>
    public static readonly Vector2 Origin = new(-Columns * Cell / 2, Rows * Cell / 2);

    private readonly TempDirectory _temp;
    private readonly RaylibPlatform _platform;
    private readonly EngineLoop _loop;
    private int _shots;

    public MapScreen(TempDirectory temp, string content)
    {
        _temp = temp;
        ProcessState.ResetAll();
        var device = new DeviceProfile(temp.Combine("device"));
        device.Install(Path.Combine(content, "Android", "package", "package.zip"));
        Application.ApplyProfile(device);
        AppConst.RebuildPath();
        // The data files (the retarget list the resource manager reads) live on the device, not in the working folder.
        AppDataUtil.RootDir = AppDataUtil.DefaultRootDir();

        _platform = new RaylibPlatform(Width, Height);
        Renderer = new RaylibRenderBackend();
        _loop = new EngineLoop(_platform, FrameClock.Stepped(1f / 30f));
        _platform.RenderPass = Renderer;
        Graphics.Use(_loop, Renderer, drawnByPlatform: true);
        HostComponents.Register();

        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.Black;
        camera.Transform.Position = new Vector3(0, 0, -10);

        var resources = new GameObject("GameRoot").AddComponent<ResourceManager>();
        AppFacade.Me.AddManager(ManagerName.Resource, resources);
        resources.Initialize();
        resources.LoadAssetBundleSync("sharedmats");
        var template = resources.LoadGameObjectSync("map", "village")
            ?? throw new InvalidOperationException("the sample build has no map template 'village' in the bundle 'map'");
        Map = GameObject.Instantiate(template);
        Controller = Map.GetComponent<TileMapController>()!;
        Controller.SetTileMap(Origin.X, Origin.Y, 32, 32, Columns, Rows);
    }

    public RaylibRenderBackend Renderer { get; }

    public GameObject Map { get; }

    public TileMapController Controller { get; }

    public TileFog Fog => Map.GetComponent<TileMapRoot>()!.Fog!;

    /// <summary>The window pixel (x from the left, y from the top) at the centre of a map cell counted from 1.</summary>
    public static (int X, int Y) CellCentre(int column, int row) =>
        ((int)MathF.Round(Width / 2f + (Origin.X + (column - 0.5f) * Cell) * PixelsPerUnit),
         (int)MathF.Round(Height / 2f - (Origin.Y - (row - 0.5f) * Cell) * PixelsPerUnit));

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            _loop.RunFrame();
    }

    public ScreenCapture Capture(string name)
    {
        var path = _temp.Combine("shots", $"{++_shots:D2}-{name}.png");
        return ScreenCapture.Take(_platform, path);
    }

    public void Dispose()
    {
        ProcessState.ResetAll();
        Renderer.Dispose();
        _platform.Dispose();
    }
}
