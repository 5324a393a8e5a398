/*
 * Checks how anchors, pivot, size delta and anchored position turn into rectangles and positions,
 * and how canvas scaling, reparenting and parent resizing act on them. Most cases read the
 * transform directly after setting it, without a frame; only the scaled canvas test steps the
 * host. Expected numbers are mostly in the parent's space, whose origin is the parent's pivot, so
 * a centred 400 x 200 parent spans -200 to 200 and -100 to 100. Near compares positions with a
 * tolerance, and Translate moves a child's own rectangle into that space.
 */
using System.Numerics;
using Corvane.Engine.Testing;
using Corvane.Engine.UI;

namespace Corvane.Engine.Tests.Ui;

public sealed class RectTransformTests : IDisposable
{
    private readonly TestHost _host = new(800, 600);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Compares by distance, so rounding in the transform arithmetic does not fail a test; the
    /// message shows both vectors because Assert.True alone would not.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f)
        => Assert.True(Vector2.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    private static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    // A 400 x 200 parent with its pivot in the centre.
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100f, 50f, 0f, 0f, -50f, -25f, 100f, 50f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, -200f, -100f, 400f, 200f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -20f, -10f, 5f, 0f, -190f, -95f, 380f, 190f, 5f, 0f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 60f, 30f, 10f, -10f, 0f, -30f, 60f, 30f, -190f, 90f)]
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, 60f, 30f, 0f, 0f, -60f, 0f, 60f, 30f, 200f, -100f)]
    [InlineData(0f, 0.5f, 0.5f, 0.5f, 0f, 0.5f, 10f, 20f, 0f, 0f, 0f, -10f, 210f, 20f, -200f, 0f)]
    public void AnchorsPivotAndSizeDeltaGiveRectAndLocalPosition(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float sizeX, float sizeY, float posX, float posY,
        float rectX, float rectY, float rectW, float rectH, float localX, float localY)
    {
        // Size is the anchor span plus SizeDelta, and the rectangle starts at minus pivot times
        // size. In the third case the anchors span 400 x 200, so the size is 380 x 190 and the
        // corner (-190, -95). LocalPosition is the anchor point plus AnchoredPosition: in the
        // fourth case the parent's top-left corner (-200, 100) plus (10, -10) gives (-190, 90).
        var parent = UiBuilder.Rect("parent", null, new Vector2(400, 200));
        // The zero size matters little, as every value that shapes the child is set below.
        var child = UiBuilder.Rect("child", parent, default);
        child.AnchorMin = new Vector2(minX, minY);
        child.AnchorMax = new Vector2(maxX, maxY);
        child.Pivot = new Vector2(pivotX, pivotY);
        child.SizeDelta = new Vector2(sizeX, sizeY);
        child.AnchoredPosition = new Vector2(posX, posY);

        Assert.Equal(new Rect(rectX, rectY, rectW, rectH), child.Rect);
        Near(new Vector2(localX, localY), new Vector2(child.LocalPosition.X, child.LocalPosition.Y));
    }

    [Fact]
    public void WorldCornersFollowAScaledCanvas()
    {
        // Twice the reference resolution in both directions, so the scale is 2 whatever the width
        // or height match is.
        _host.Platform.ScreenWidth = 1600;
        _host.Platform.ScreenHeight = 1200;
        var canvas = UiBuilder.Canvas();
        var scaler = canvas.GameObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(800, 600);
        var child = UiBuilder.Rect("child", canvas.Transform, new Vector2(100, 50), new Vector2(10, 20), anchor: Vector2.Zero);
        // Moving the pivot leaves AnchoredPosition at (10, 20), which now places the child's
        // lower-left corner instead of its centre.
        child.Pivot = Vector2.Zero;
        _host.Step();

        Assert.Equal(2f, canvas.ScaleFactor);
        // The canvas rectangle is in canvas units, the 1600 x 1200 screen divided by the scale.
        Assert.Equal(new Vector2(800, 600), canvas.GetComponent<RectTransform>()!.Rect.Size);
        var corners = new Vector3[4];
        child.GetWorldCorners(corners);
        // Canvas units are two screen pixels; the canvas's lower-left corner is the screen's.
        Near(new Vector3(20, 40, 0), corners[0]);
        // Corners run from lower left through upper left and upper right to lower right. The far
        // corner is ((10 + 100) * 2, (20 + 50) * 2) = (220, 140).
        Near(new Vector3(20, 140, 0), corners[1]);
        Near(new Vector3(220, 140, 0), corners[2]);
        Near(new Vector3(220, 40, 0), corners[3]);
    }

    [Theory]
    [InlineData(0f, 1600, 1200, 2f)]
    [InlineData(1f, 1600, 600, 1f)]
    [InlineData(0.5f, 1600, 300, 1f)]
    public void ScalerMatchesWidthOrHeightInLogSpace(float match, int width, int height, float expected)
    {
        // The scaler needs no canvas here, because the screen size is passed to
        // ComputeScaleFactor.
        var scaler = new GameObject("s").AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(800, 600);
        scaler.MatchWidthOrHeight = match;
        // In the third case the ratios are 1600 / 800 = 2 and 300 / 600 = 0.5. Their base-2
        // logarithms, 1 and -1, average to 0 and give 1, where a plain average would give 1.25.
        Assert.Equal(expected, scaler.ComputeScaleFactor(width, height), 3);
    }

    [Fact]
    public void OffsetsAndEdgeInsetsMoveTheRightEdges()
    {
        var parent = UiBuilder.Rect("parent", null, new Vector2(400, 200));
        var child = UiBuilder.Rect("child", parent, default);
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        child.OffsetMin = new Vector2(10, 20);
        child.OffsetMax = new Vector2(-30, -40);
        // With the anchors at the parent's corners, the offsets add to its edges: left -200 + 10,
        // bottom -100 + 20, right 200 - 30, top 100 - 40.
        Assert.Equal(Rect.MinMax(-190, -80, 170, 60), Translate(child.Rect, child));

        // The inset is measured inwards from the named edge, so the top lands at 95 in the
        // parent's space and the 50 of height extend below it.
        child.SetInsetAndSizeFromParentEdge(RectEdge.Top, 5, 50);
        Assert.Equal(100f - 5f, Translate(child.Rect, child).YMax, 3);
        Assert.Equal(50f, child.Rect.Height, 3);

        // The horizontal anchors still span the parent's 400, so reaching 300 takes a negative
        // size delta of -100.
        child.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 300);
        Assert.Equal(300f, child.Rect.Width, 3);
    }

    [Fact]
    public void ReparentingKeepsWorldPlacementOrAnchoredValuesAsAsked()
    {
        var a = UiBuilder.Rect("a", null, new Vector2(400, 200));
        var b = UiBuilder.Rect("b", null, new Vector2(100, 100), new Vector2(300, 0));
        var child = UiBuilder.Rect("child", a, new Vector2(10, 10), new Vector2(50, 0));
        var world = child.Position;

        // The child stays at x = 50 in the world while its new parent sits at 300, so its anchored
        // position becomes 50 - 300 = -250.
        child.SetParent(b, worldPositionStays: true);
        Near(world, child.Position);
        Near(new Vector2(-250, 0), child.AnchoredPosition);

        // This time the anchored value is kept, so the child moves in the world and does not
        // return to its first place at 50.
        child.SetParent(a, worldPositionStays: false);
        Near(new Vector2(-250, 0), child.AnchoredPosition);
    }

    [Fact]
    public void ParentResizeReachesStretchedChildrenAndTheirBehaviours()
    {
        var parent = UiBuilder.Rect("parent", null, new Vector2(400, 200));
        var stretched = UiBuilder.Rect("stretched", parent, Vector2.Zero);
        stretched.AnchorMin = Vector2.Zero;
        stretched.AnchorMax = Vector2.One;
        var fixedSize = UiBuilder.Rect("fixed", parent, new Vector2(10, 10));
        // The counters are added once the hierarchy is complete, so they count only the changes
        // made below.
        var onParent = parent.GameObject.AddComponent<DimensionCounter>();
        var onStretched = stretched.GameObject.AddComponent<DimensionCounter>();
        var onFixed = fixedSize.GameObject.AddComponent<DimensionCounter>();

        parent.SizeDelta = new Vector2(500, 200);

        Assert.Equal(500f, stretched.Rect.Width);
        // The child with point anchors keeps its 10 x 10 and is not notified, although its parent
        // changed.
        Assert.Equal((1, 1, 0), (onParent.Count, onStretched.Count, onFixed.Count));

        parent.AnchoredPosition = new Vector2(30, 0); // moving is no change of size
        Assert.Equal((1, 1, 0), (onParent.Count, onStretched.Count, onFixed.Count));
    }

    /// <summary>
    /// Adds the local position to a pivot-relative rectangle; this holds for children without
    /// rotation or scale.
    /// </summary>
    private static Rect Translate(Rect r, RectTransform t) => new(r.X + t.LocalPosition.X, r.Y + t.LocalPosition.Y, r.Width, r.Height);

    /// <summary>
    /// Counts the engine's dimension callbacks on the object it is added to.
    /// </summary>
    private sealed class DimensionCounter : Behaviour
    {
        public int Count { get; private set; }

        protected override void OnRectTransformDimensionsChange() => Count++;
    }
}
