/*
 * Checks an image that, on each mesh build, shapes its polygon collider into a box about half the
 * rectangle's size and then accepts pointers only inside that box. Button creates the image with
 * or without a collider and runs a frame, so the mesh build has set the points before a test reads
 * them or asks for hits. Without a collider the full rectangle counts.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Physics2D;
using Corvane.Engine.UI;
using Corvane.Tests.Script;

namespace Corvane.Tests.UI.Effects;

public sealed class PolygonBoundImageTests : IDisposable
{
    private readonly EffectStage _stage = new();

    public void Dispose() => _stage.Dispose();

    /// <summary>A 200 x 100 image centred on the canvas (x -100..100, y -50..50 locally) with a collider whose points the image sets.</summary>
    private (PolygonBoundImage Image, PolygonCollider2D? Collider) Button(bool withCollider)
    {
        var rect = _stage.Rect("button", new Vector2(200, 100));
        var collider = withCollider ? rect.GameObject.AddComponent<PolygonCollider2D>() : null;
        var image = rect.GameObject.AddComponent<PolygonBoundImage>();
        _stage.Host.Step();
        return (image, collider);
    }

    [Fact]
    public void Each_mesh_build_boxes_the_collider_at_half_the_rectangle_minimum_plus_a_tenth()
    {
        var (image, collider) = Button(withCollider: true);

        // a = -100 * 0.5 + 0.1, b = -50 * 0.5 + 0.1.
        Assert.Equal([new(49.9f, 24.9f), new(-49.9f, 24.9f), new(-49.9f, -24.9f), new(49.9f, -24.9f)], collider!.Points);

        image.RectTransform.SizeDelta = new Vector2(100, 300);
        _stage.Host.Step();
        // For 100 x 300 the minimum is (-50, -150), so a = -25 + 0.1 = -24.9 and b = -75 + 0.1 =
        // -74.9; the corners are those values and their negatives.
        Assert.Equal([new(24.9f, 74.9f), new(-24.9f, 74.9f), new(-24.9f, -74.9f), new(24.9f, -74.9f)], collider.Points);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pointer_hits_the_image_only_inside_the_collider(bool throughCamera)
    {
        if (throughCamera)
            _stage.SeenThroughCamera();
        Button(withCollider: true);

        Assert.Equal(["button"], _stage.HitsAt(400, 300));
        // Around the centre (400, 300) the box spans about x 350.1 to 449.9 and y 275.1 to 324.9.
        // The points at x 460 and y 340 miss it, though both are inside the image's rectangle.
        Assert.Equal(["button"], _stage.HitsAt(445, 320));
        Assert.Empty(_stage.HitsAt(460, 300));
        Assert.Empty(_stage.HitsAt(400, 340));
    }

    [Fact]
    public void Without_a_collider_the_whole_rectangle_is_clickable()
    {
        Button(withCollider: false);

        Assert.Equal(["button"], _stage.HitsAt(495, 345));
        Assert.Empty(_stage.HitsAt(505, 300));
    }

    [Fact]
    public void Scripts_ask_whether_a_screen_point_is_on_the_image()
    {
        using var ui = new ScriptUi();
        var rect = new GameObject("button").AddComponent<RectTransform>();
        rect.SetParent(ui.Canvas, worldPositionStays: false);
        rect.SizeDelta = new Vector2(200, 100);
        rect.GameObject.AddComponent<PolygonCollider2D>();
        ui.SetGlobal("image", rect.GameObject.AddComponent<PolygonBoundImage>());
        ui.Fixture.Host.Step();

        Assert.Equal(true, ui.Eval("image:IsRaycastLocationValid(Engine.Vector2.New(360, 640), nil)"));
        // This point is 80 to the right of the one that hits: within the half width of 100, but
        // past the collider's 49.9.
        Assert.Equal(false, ui.Eval("image:IsRaycastLocationValid(Engine.Vector2.New(440, 640), nil)"));
    }
}
