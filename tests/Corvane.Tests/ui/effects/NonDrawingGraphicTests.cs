/*
 * Checks a graphic that catches pointers but draws nothing. Catcher places it on the stage's
 * canvas, optionally with a triangular collider, and runs one frame; the tests then ask the stage
 * which objects a screen point hits. Without a collider the rectangle decides, with one the shape
 * does, and a canvas group can still turn the hits off.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Physics2D;
using Corvane.Engine.UI;

namespace Corvane.Tests.UI.Effects;

public sealed class NonDrawingGraphicTests : IDisposable
{
    private readonly EffectStage _stage = new();

    public void Dispose() => _stage.Dispose();

    /// <summary>A 200 x 200 catcher over the canvas centre, screen x and y 300 to 500 and 200 to 400.</summary>
    private NonDrawingGraphic Catcher(bool withCollider)
    {
        var rect = _stage.Rect("catcher", new Vector2(200, 200));
        if (withCollider)
        {
            // A triangle over the lower-left half of the rectangle, in its local units.
            rect.GameObject.AddComponent<PolygonCollider2D>().Points = [new(-100, -100), new(100, -100), new(-100, 100)];
        }
        var graphic = rect.GameObject.AddComponent<NonDrawingGraphic>();
        _stage.Host.Step();
        return graphic;
    }

    [Fact]
    public void Without_a_collider_it_catches_pointers_over_its_whole_rectangle()
    {
        Catcher(withCollider: false);

        Assert.Equal(["catcher"], _stage.HitsAt(310, 210));
        Assert.Equal(["catcher"], _stage.HitsAt(490, 390));
        Assert.Empty(_stage.HitsAt(510, 300));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_a_collider_it_catches_pointers_only_over_the_shape(bool throughCamera)
    {
        if (throughCamera)
            _stage.SeenThroughCamera();
        Catcher(withCollider: true);

        // The canvas centre is screen (400, 300), so this point is local (-80, -80). The
        // triangle's long edge is x + y = 0: (-10, -10) lies inside it, while (80, 80) and (20,
        // 20) lie beyond it though still within the rectangle.
        Assert.Equal(["catcher"], _stage.HitsAt(320, 220));
        Assert.Equal(["catcher"], _stage.HitsAt(390, 290));
        Assert.Empty(_stage.HitsAt(480, 380));
        Assert.Empty(_stage.HitsAt(420, 320));
    }

    [Fact]
    public void It_draws_nothing_and_never_rebuilds()
    {
        var graphic = Catcher(withCollider: false);
        var probe = graphic.GameObject.AddComponent<MeshProbe>();

        graphic.Color = new Engine.Rendering.Color(1f, 0f, 0f, 1f);
        graphic.RectTransform.SizeDelta = new Vector2(300, 300);
        _stage.Host.Step(2);

        Assert.Equal(0, probe.Builds);
        Assert.False(graphic.CanvasRenderer.HasMesh);
        // At 300 x 300 the rectangle starts at screen (250, 150), so this point hits only because
        // the new size is used, even though no mesh was built.
        Assert.Equal(["catcher"], _stage.HitsAt(260, 160));
    }

    [Fact]
    public void A_canvas_group_that_blocks_no_raycasts_lets_pointers_through_the_shape_too()
    {
        var graphic = Catcher(withCollider: true);
        graphic.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;

        // The same point hits in the collider test, so the group's setting is what stops it here.
        Assert.Empty(_stage.HitsAt(320, 220));
    }
}
