using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Device;
using Corvane.Engine.EventSystems;
using Corvane.Engine.Loop;
using Corvane.Engine.Raylib;
using Corvane.Engine.Raylib.Rendering;
using Corvane.Engine.Rendering;
using Corvane.Engine.UI;

namespace Corvane.Player.Tests.Support;

/// <summary>
/// The host's UI effects in the real window, on the window thread: a device with the built sample installed,
/// the resource manager holding the primary bundles "sharedshaders" and "sharedmats", and a camera canvas
/// one unit a pixel with its centre at the world origin. Steps frames at 30 a second and clicks through
/// <see cref="PointerOverWindow"/>. Disposing puts every process-wide state back.
/// </summary>
public sealed class EffectsWindowStage : IDisposable
{
    private readonly TempDirectory _temp = new();
    private readonly RaylibPlatform _window;
    private readonly RaylibRenderBackend _backend;
    private readonly EngineLoop _loop;

    public EffectsWindowStage(RaylibPlatform window, BuiltSample sample)
    {
        ProcessState.ResetAll();
        _window = window;
        var device = new DeviceProfile(_temp.Combine("device"));
        Application.ApplyProfile(device);
        AppConst.RebuildPath();
        AppDataUtil.RootDir = AppDataUtil.DefaultRootDir();
        device.Install(sample.Package);

        Mouse = new PointerOverWindow(window);
        _loop = new EngineLoop(Mouse, FrameClock.Stepped(1f / 30f));
        _backend = new RaylibRenderBackend();
        window.RenderPass = _backend;
        Graphics.Use(_loop, _backend, drawnByPlatform: true);

        var root = new GameObject("GameRoot");
        AppFacade.Me.AddManager(ManagerName.Lua, root.AddComponent<LuaManager>());
        var resources = root.AddComponent<ResourceManager>();
        AppFacade.Me.AddManager(ManagerName.Resource, resources);
        resources.Initialize();
        resources.LoadAssetBundleSync("sharedshaders");
        resources.LoadAssetBundleSync("sharedmats");
        Resources = resources;

        var events = new GameObject("EventSystem");
        events.AddComponent<EventSystem>();
        events.AddComponent<StandaloneInputModule>();
        var camera = new GameObject("GuiCamera").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = window.ScreenHeight / 2f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.Black;
        camera.Transform.Position = new Vector3(0, 0, -10);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        Canvas = canvas.AddComponent<Canvas>();
        Canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        Canvas.WorldCamera = camera;
        Canvas.PlaneDistance = 10f;
        canvas.AddComponent<GraphicRaycaster>();
        // The canvas takes the window's size in this first frame, before anything is placed on it.
        Step();
    }

    public PointerOverWindow Mouse { get; }

    public ResourceManager Resources { get; }

    public Canvas Canvas { get; }

    public int Width => _window.ScreenWidth;

    public int Height => _window.ScreenHeight;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            _loop.RunFrame();
    }

    /// <summary>A rectangle placed from the canvas centre, size and position in pixels.</summary>
    public RectTransform Rect(string name, Vector2 size, Vector2 position = default, Transform? parent = null)
    {
        var rect = new GameObject(name).AddComponent<RectTransform>();
        rect.SetParent(parent ?? Canvas.Transform, worldPositionStays: false);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>An image of one colour, stretched over its parent when no size is given.</summary>
    public Image Fill(string name, string colour, Vector2? size = null, Vector2 position = default, Transform? parent = null)
    {
        var rect = Rect(name, size ?? Vector2.Zero, position, parent);
        if (size is null)
            (rect.AnchorMin, rect.AnchorMax) = (Vector2.Zero, Vector2.One);
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = ColorUtility.TryParseHtmlString(colour, out var c) ? c : throw new ArgumentException(colour);
        return image;
    }

    /// <summary>Presses and releases the primary button at a point given from the canvas centre, y up.</summary>
    public void Click(Vector2 fromCentre)
    {
        Mouse.Press(ScreenPoint(fromCentre));
        Step();
        Mouse.Release();
        Step();
    }

    public Vector2 ScreenPoint(Vector2 fromCentre) => new(Width / 2f + fromCentre.X, Height / 2f + fromCentre.Y);

    /// <summary>A capture pixel (rows from the top) for a point given from the canvas centre, y up.</summary>
    public (int X, int Y) Pixel(Vector2 fromCentre) => ((int)MathF.Round(Width / 2f + fromCentre.X), (int)MathF.Round(Height / 2f - fromCentre.Y));

    public ScreenCapture Screenshot(string name)
    {
        var path = _temp.Combine(name + ".png");
        return ScreenCapture.Take(_window, path);
    }

    public void Dispose()
    {
        _window.RenderPass = null;
        ProcessState.ResetAll();
        _backend.Dispose();
        _temp.Dispose();
    }
}
