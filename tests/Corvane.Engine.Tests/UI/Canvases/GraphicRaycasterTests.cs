/*
 * Checks which UI graphics a screen point hits, listed front to back. The tests build canvases
 * round the centre of an 800 x 600 screen, run a frame and ask HitsAt, which passes the test's
 * event system to a helper and gets object names back. Some property changes are queried without
 * another frame, which shows that those hits are worked out from the current values.
 */
using System.Numerics;
using Corvane.Engine.EventSystems;
using Corvane.Engine.Rendering;
using Corvane.Engine.Testing;
using Corvane.Engine.UI;
using Corvane.TestSupport.Ui;

namespace Corvane.Engine.Tests.Ui.Canvases;

public sealed class GraphicRaycasterTests : IDisposable
{
    private readonly TestHost _host = new(800, 600);
    private readonly EventSystem _system;

    public GraphicRaycasterTests() => _system = UiBuilder.EventSystem();

    public void Dispose() => _host.Dispose();

    private List<string> HitsAt(float x, float y) => Raycasts.HitsAt(_system, x, y);

    [Fact]
    public void HigherSortingOrderWinsAcrossCanvasesAndLaterDrawnWinsWithinOne()
    {
        var low = UiBuilder.Canvas("low", sortingOrder: 0);
        var high = UiBuilder.Canvas("high", sortingOrder: 5);
        UiBuilder.Add<Image>(high.Transform, "popup", new Vector2(100, 100));
        UiBuilder.Add<Image>(low.Transform, "back", new Vector2(400, 400));
        UiBuilder.Add<Image>(low.Transform, "front", new Vector2(200, 200));
        _host.Step();

        // popup was added first but its canvas has order 5; within low, front was added after back
        // and so lies above it.
        Assert.Equal(["popup", "front", "back"], HitsAt(400, 300));
        // At x = 480 the popup, 350 to 450, is missed, while front reaches to 500 and back to 600.
        Assert.Equal(["front", "back"], HitsAt(480, 300));

        high.SortingOrder = -1;
        Assert.Equal(["front", "back", "popup"], HitsAt(400, 300));
    }

    [Fact]
    public void NotTargetsCulledAndBlockedGraphicsAreNotHit()
    {
        var canvas = UiBuilder.Canvas();
        var target = UiBuilder.Add<Image>(canvas.Transform, "target", new Vector2(100, 100));
        var overlay = UiBuilder.Add<Image>(canvas.Transform, "overlay", new Vector2(100, 100));
        _host.Step();
        Assert.Equal(["overlay", "target"], HitsAt(400, 300));

        overlay.RaycastTarget = false;
        Assert.Equal(["target"], HitsAt(400, 300));

        var group = target.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        Assert.Empty(HitsAt(400, 300));

        // Blocking is switched back on so that culling, not the group, explains the empty result
        // below.
        group.BlocksRaycasts = true;
        target.CanvasRenderer.Cull = true;
        _host.Step();
        Assert.Empty(HitsAt(400, 300));
    }

    [Fact]
    public void ARaycastFilterPunchesAHoleIntoItsGraphic()
    {
        var canvas = UiBuilder.Canvas();
        var below = UiBuilder.Add<Image>(canvas.Transform, "below", new Vector2(400, 400));
        var cover = UiBuilder.Add<Image>(canvas.Transform, "cover", new Vector2(400, 400));
        cover.GameObject.AddComponent<HoleFilter>().Hole = Rect.MinMax(350, 250, 450, 350);
        _host.Step();

        // The point lies in the hole, so the filter rejects cover alone and the search goes on to
        // below; at x = 300 both images are hit.
        Assert.Equal(["below"], HitsAt(400, 300));
        Assert.Equal(["cover", "below"], HitsAt(300, 300));
        Assert.NotNull(below);
    }

    [Fact]
    public void MasksStopHitsOutsideTheirRectangle()
    {
        var canvas = UiBuilder.Canvas();
        var viewport = UiBuilder.Add<Image>(canvas.Transform, "viewport", new Vector2(100, 100));
        // The viewport itself is no target, so it cannot show up in the hit lists.
        viewport.RaycastTarget = false;
        viewport.GameObject.AddComponent<RectMask2D>();
        UiBuilder.Add<Image>(viewport.Transform, "row", new Vector2(100, 400));
        _host.Step();

        Assert.Equal(["row"], HitsAt(400, 300));
        // y = 450 is inside the row, which reaches from 100 to 500, but above the viewport's edge
        // at 350.
        Assert.Empty(HitsAt(400, 450));
    }

    [Fact]
    public void NestedCanvasWithOverrideSortingRanksByItsOwnOrder()
    {
        var root = UiBuilder.Canvas("root", sortingOrder: 0);
        var other = UiBuilder.Canvas("other", sortingOrder: 3);
        UiBuilder.Add<Image>(other.Transform, "middle", new Vector2(100, 100));
        var nestedObject = UiBuilder.Rect("nested", root.Transform, new Vector2(100, 100));
        var nested = nestedObject.GameObject.AddComponent<Engine.UI.Canvas>();
        // With the override its own order 10 counts and beats the other canvas's 3; the root's 0
        // would lose.
        nested.OverrideSorting = true;
        nested.SortingOrder = 10;
        UiBuilder.Add<Image>(nestedObject, "tip", new Vector2(100, 100));
        _host.Step();

        Assert.Equal(["tip", "middle"], HitsAt(400, 300));
    }

    private sealed class HoleFilter : Behaviour, IRaycastFilter
    {
        public Rect Hole { get; set; }

        public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => !Hole.Contains(screenPoint);
    }
}
