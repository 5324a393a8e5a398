/*
 * Checks how CanvasTransition adapts a canvas to the screen's shape: the scaler's match value, the
 * camera's size or the canvas's plane distance, and the margins of the listed rectangles. Each
 * test creates a TestHost with the screen size first, then builds a hierarchy whose transition
 * gets its list while inactive or from a layout. The fitting happens on activation or scene
 * loading, so the results are read without stepping a frame.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Rendering;
using Corvane.Engine.Testing;
using Corvane.Engine.UI;

namespace Corvane.Tests.UI.Effects;

public sealed class CanvasTransitionTests
{
    /// <summary>A camera canvas with a scaler and two panels, fitted by a transition added last, on a screen of the given size.</summary>
    private static (CanvasScaler Scaler, Camera Camera, Canvas Canvas, RectTransform[] Panels) Fit(bool orthographic)
    {
        var camera = new GameObject("GuiCamera").AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.FieldOfView = 60f;
        // Built inactive, as a layout is, so the transition sees its list when it is created.
        var root = new GameObject("Canvas");
        root.SetActive(false);
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        var scaler = root.AddComponent<CanvasScaler>();
        // Starts halfway between the two values the tests expect, 0 and 1, so either one shows
        // that the transition wrote it.
        scaler.MatchWidthOrHeight = 0.5f;
        var panels = new[] { EffectStage.Rect("Windows", root.Transform, new Vector2(30, 40)), EffectStage.Rect("Pops", root.Transform, new Vector2(50, 60)) };
        var transition = root.AddComponent<CanvasTransition>();
        transition.rects = [.. panels];
        // Activation triggers the fitting, so everything the transition reads has to be in place
        // before this line.
        root.SetActive(true);
        return (scaler, camera, canvas, panels);
    }

    /// <summary>
    /// The rectangles end up stretched over their parent, where the size delta is the difference
    /// from the parent's size: margins of 60 at top and bottom give -120, and 120 at each side
    /// gives -240. The other axis keeps the delta the panel came with, such as the widths 30 and 50
    /// on the tall screen. The camera's half height is 5 at 9:16, which makes the half width 5 x 9
    /// / 16 = 2.8125; a narrower screen keeps that width, so 1080 x 2340 needs 2.8125 x 2340 / 1080
    /// = 6.09375.
    /// </summary>
    [Theory]
    // 1080 x 2340 is narrower than 9:16: the computed 210 at top and bottom is clamped to 60.
    [InlineData(1080, 2340, 0f, 2.8125f * 2340f / 1080f, 30f, -120f, 50f, -120f)]
    // Exactly 9:16: the height is matched with no margin.
    [InlineData(1080, 1920, 1f, 5f, 0f, 40f, 0f, 60f)]
    // 1536 x 2048 (3:4) keeps 120 at each side.
    [InlineData(1536, 2048, 1f, 5f, -240f, 40f, -240f, 60f)]
    public void The_canvas_fits_the_screen_shape(int width, int height, float match, float size, float w0, float h0, float w1, float h1)
    {
        using var host = new TestHost(width, height);
        var (scaler, camera, _, panels) = Fit(orthographic: true);

        Assert.Equal(match, scaler.MatchWidthOrHeight);
        Assert.Equal(size, camera.OrthographicSize, 0.0001f);
        Assert.All(panels, p => Assert.Equal((Vector2.Zero, Vector2.One), (p.AnchorMin, p.AnchorMax)));
        Assert.Equal(new Vector2(w0, h0), panels[0].SizeDelta);
        Assert.Equal(new Vector2(w1, h1), panels[1].SizeDelta);
    }

    [Theory]
    [InlineData(1080, 2340, 2.8125f * 2340f / 1080f)]
    [InlineData(1536, 2048, 5f)]
    public void A_perspective_camera_gets_the_plane_distance_that_shows_that_height(int width, int height, float halfHeight)
    {
        using var host = new TestHost(width, height);
        var (_, camera, canvas, _) = Fit(orthographic: false);

        // The orthographic size stays at 5 even on the tall screen, since a perspective camera is
        // fitted through the plane distance alone.
        Assert.Equal(5f, camera.OrthographicSize);
        // Half the 60 degree field of view is 30 degrees, hence the division by 360. A half height
        // of 5 needs a distance of 5 / tan 30 = 8.66, and 6.09375 needs about 10.55.
        Assert.Equal(halfHeight / MathF.Tan(60f * MathF.PI / 360f), canvas.PlaneDistance, 0.001f);
    }

    [Fact]
    public void Without_a_scaler_or_camera_only_the_rectangles_are_fitted_and_the_lack_is_logged()
    {
        using var host = new TestHost(1080, 2340);
        var root = new GameObject("Canvas");
        root.AddComponent<RectTransform>();
        var panel = EffectStage.Rect("Windows", root.Transform, new Vector2(30, 40));
        var transition = new GameObject("holder").AddComponent<RectTransform>();
        transition.SetParent(root.Transform);
        transition.GameObject.SetActive(false);
        // The null entry must be passed over without keeping the panel from being fitted.
        transition.GameObject.AddComponent<CanvasTransition>().rects = [panel, null];
        transition.GameObject.SetActive(true);

        Assert.Equal(new Vector2(30, -120), panel.SizeDelta);
        Assert.Contains(host.Logs, l => l.Contains("CanvasTransition on 'holder' has no CanvasScaler"));
        Assert.Contains(host.Logs, l => l.Contains("CanvasTransition on 'holder' has no Canvas with a world camera"));
    }

    [Fact]
    public void Layouts_name_the_rectangles_by_path()
    {
        using var host = new TestHost(1536, 2048);
        HostComponents.Register();
        // "Windows" is looked up below the transition's own object, while the leading slash in
        // "/Elsewhere" starts at the scene's roots. Both get the side margins of the 3:4 screen
        // and keep their heights of 20 and 40.
        host.LoadScene("""
            { "objects": [ { "name": "Elsewhere", "components": [ { "type": "RectTransform", "sizeDelta": [30, 40] } ] },
                           { "name": "Canvas", "components": [ { "type": "RectTransform" }, { "type": "CanvasTransition", "rects": ["Windows", "/Elsewhere"] } ],
                             "children": [ { "name": "Windows", "components": [ { "type": "RectTransform", "sizeDelta": [10, 20] } ] } ] } ] }
            """);

        Assert.Equal(new Vector2(-240, 20), ((RectTransform)GameObject.Find("Canvas")!.Transform.Find("Windows")!).SizeDelta);
        Assert.Equal(new Vector2(-240, 40), ((RectTransform)GameObject.Find("Elsewhere")!.Transform).SizeDelta);
    }
}
