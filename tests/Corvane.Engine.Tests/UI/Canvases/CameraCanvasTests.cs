/*
 * Places a canvas in front of an orthographic camera and follows one image from UI units to the
 * world, to the screen and back through a raycast.
 */
using System.Numerics;
using Corvane.Engine.EventSystems;
using Corvane.Engine.Rendering;
using Corvane.Engine.Testing;
using Corvane.Engine.UI;

namespace Corvane.Engine.Tests.Ui.Canvases;

public sealed class CameraCanvasTests : IDisposable
{
    private readonly TestHost _host = new(800, 600);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ACameraCanvasStandsInFrontOfItsCameraAndIsHitThroughIt()
    {
        var camera = new GameObject("GuiCamera").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 3f; // 6 world units over 600 pixels
        camera.Transform.Position = new Vector3(10, 0, 0);
        var canvas = UiBuilder.Canvas();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        canvas.PlaneDistance = 50f;
        var image = UiBuilder.Add<Image>(canvas.Transform, "image", new Vector2(100, 100), new Vector2(100, 0));
        var system = UiBuilder.EventSystem();
        _host.Step();

        // The canvas measures the screen in pixels although it spans only 8 × 6 world units, so
        // its transform must scale by 0.01.
        Assert.Equal(new Vector2(800, 600), canvas.GetComponent<RectTransform>()!.Rect.Size);
        var centre = image.Transform.Position;
        Assert.Equal(10f + 1f, centre.X, 3); // 100 units right of the middle is one world unit
        Assert.Equal(50f, centre.Z, 3);
        Assert.Same(camera, canvas.EventCamera);
        var onScreen = PointerInjector.ScreenCentre(image.GameObject);
        // The camera's own offset of 10 cancels out: one world unit right of its centre is 100
        // pixels right of the screen's middle at 400.
        Assert.Equal(500f, onScreen.X, 2);
        Assert.Equal(300f, onScreen.Y, 2);

        var results = new List<RaycastResult>();
        system.RaycastAll(new PointerEventData(system) { Position = new Vector2(500, 300) }, results);
        var hit = Assert.Single(results);
        Assert.Same(image.GameObject, hit.GameObject);
        Assert.Equal(50f, hit.Distance, 2);
        system.RaycastAll(new PointerEventData(system) { Position = new Vector2(400, 300) }, results);
        // The image covers x from 450 to 550, so a pointer at 400 misses it. The list still held
        // the earlier hit, so RaycastAll must also clear what it is given.
        Assert.Empty(results);
    }
}
