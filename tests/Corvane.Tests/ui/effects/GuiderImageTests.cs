/*
 * Checks GuiderImage, which draws a rectangle with a hole where its child "Mask" lies, and lets
 * pointers through that hole. Guide builds the rectangle, the child and a MeshProbe and steps the
 * host once, after which the tests read the mesh from the probe or raycast with HitsAt. Mesh
 * positions count from the guide's centre, while pointer positions are that offset plus (400,
 * 300). Moving or resizing the child takes effect at the next step, for the mesh and for pointers
 * alike.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Rendering;
using Corvane.Engine.UI;

namespace Corvane.Tests.UI.Effects;

public sealed class GuiderImageTests : IDisposable
{
    // An 800 x 600 overlay: the canvas centre, where the guide's pivot sits, is screen point (400, 300).
    private readonly EffectStage _stage = new();

    public void Dispose() => _stage.Dispose();

    private static RectTransform Rect(string name, Transform parent, Vector2 size, Vector2 position = default)
        => EffectStage.Rect(name, parent, size, position);

    private Transform Canvas => _stage.Canvas.Transform;

    /// <summary>A 400 x 400 guide over the canvas centre with its hole child where given.</summary>
    private (GuiderImage Guide, RectTransform Mask, MeshProbe Probe) Guide(Vector2 holeSize, Vector2 holePosition)
    {
        var rect = Rect("guide", Canvas, new Vector2(400, 400));
        // The child exists before the component is added, so the guide finds its hole from the
        // start.
        var mask = Rect("Mask", rect, holeSize, holePosition);
        var guide = rect.GameObject.AddComponent<GuiderImage>();
        guide.Color = new Color(0f, 0f, 0f, 0.5f);
        var probe = rect.GameObject.AddComponent<MeshProbe>();
        _stage.Host.Step();
        return (guide, mask, probe);
    }

    private List<string> HitsAt(float x, float y) => _stage.HitsAt(x, y);

    [Fact]
    public void AHoleInsideTheRectangleLeavesFourBandsAroundIt()
    {
        // Hole 100 x 50 centred at (50, 20): x 0..100, y -5..45.
        var (_, _, probe) = Guide(new Vector2(100, 50), new Vector2(50, 20));

        // Vertices 0 to 7 go round the outline, including the points where the hole's sides at x =
        // 0 and 100 meet the bottom and top edges. Vertices 8 to 11 are the hole's corners:
        // bottom-left, top-left, top-right, bottom-right.
        Assert.Equal(
        [
            new(-200, -200), new(-200, 200), new(0, 200), new(100, 200), new(200, 200), new(200, -200),
            new(100, -200), new(0, -200), new(0, -5), new(0, 45), new(100, 45), new(100, -5),
        ], probe.Vertices.Select(v => new Vector2(v.Position.X, v.Position.Y)));
        // Texture coordinates follow the position within the 400 x 400 rectangle as if there were
        // no hole: x = 100 gives 300 / 400 = 0.75, and y = -5 gives 195 / 400 = 0.4875.
        Assert.Equal(
        [
            new(0, 0), new(0, 1), new(0.5f, 1), new(0.75f, 1), new(1, 1), new(1, 0),
            new(0.75f, 0), new(0.5f, 0), new(0.5f, 0.4875f), new(0.5f, 0.6125f), new(0.75f, 0.6125f), new(0.75f, 0.4875f),
        ], probe.Vertices.Select(v => v.Uv0));
        Assert.All(probe.Vertices, v => Assert.Equal(0f, v.Position.Z));
        Assert.All(probe.Vertices, v => Assert.Equal((Color32)new Color(0f, 0f, 0f, 0.5f), v.Color));
        // Six indices to a band: left, top, right, bottom. The left and right bands take the full
        // height, while the top and bottom ones fill only the width of the hole between them.
        Assert.Equal([0, 1, 2, 2, 7, 0, 9, 2, 3, 3, 10, 9, 6, 3, 4, 4, 5, 6, 7, 8, 11, 11, 6, 7], probe.Indices);
        Assert.Equal(400f * 400f - 100f * 50f, probe.CoveredArea(), 1f);
    }

    /// <summary>
    /// The hole's area is what remains of it inside -200 to 200 on both axes. Centred at x = 200
    /// and 100 wide, it runs from 150 to 250, of which 50 counts. At y = -190 and 40 high, it runs
    /// from -210 to -170, of which 30 counts.
    /// </summary>
    [Theory]
    [InlineData(250f, 0f, 100f, 100f, 0f)]       // wholly right of the rectangle: nothing cut out
    [InlineData(200f, 0f, 100f, 100f, 50f * 100f)] // half over the right edge
    [InlineData(0f, -190f, 40f, 40f, 40f * 30f)]   // over the bottom edge
    [InlineData(0f, 0f, 600f, 600f, 400f * 400f)]  // larger than the rectangle: all of it is the hole
    public void AHoleReachingPastTheRectangleIsCutToIt(float x, float y, float width, float height, float holeArea)
    {
        var (_, _, probe) = Guide(new Vector2(width, height), new Vector2(x, y));

        // The vertex count stays at 12 even where the hole is cut down to nothing; the bands then
        // just meet or have no area.
        Assert.Equal(12, probe.Vertices.Count);
        // Front-facing triangles have a negative area here, and bands squeezed flat have zero. A
        // positive area means that a hole corner went past an edge and turned a band over.
        Assert.All(probe.SignedAreas(), area => Assert.True(area <= 0.001f, $"a band folds over (area {area})"));
        Assert.Equal(400f * 400f - holeArea, probe.CoveredArea(), 1f);
    }

    [Fact]
    public void MovingOrResizingTheHoleRebuildsTheMeshAndScalingItDoesNot()
    {
        var (guide, mask, probe) = Guide(new Vector2(100, 50), new Vector2(50, 20));
        var builds = probe.Builds;

        _stage.Host.Step(3);
        mask.LocalScale = new Vector3(2f, 2f, 1f);
        _stage.Host.Step();
        // Neither idle frames nor a new scale may rebuild the mesh.
        Assert.Equal(builds, probe.Builds);

        mask.AnchoredPosition = new Vector2(-100, -100);
        _stage.Host.Step();
        Assert.Equal(builds + 1, probe.Builds);
        // The scale of 2 is still set, yet the hole measures 100 x 50: x from -150 to -50 and y
        // from -125 to -75.
        Assert.Equal(new Vector3(-150, -125, 0), probe.Vertices[8].Position);
        Assert.Equal(new Vector3(-50, -75, 0), probe.Vertices[10].Position);

        mask.SizeDelta = new Vector2(20, 20);
        _stage.Host.Step();
        Assert.Equal(new Vector3(-110, -110, 0), probe.Vertices[8].Position);

        // Stretching the hole to the guide's own rectangle moves it through its anchors.
        mask.AnchorMin = Vector2.Zero;
        mask.AnchorMax = Vector2.One;
        mask.AnchoredPosition = Vector2.Zero;
        mask.SizeDelta = Vector2.Zero;
        _stage.Host.Step();
        // The hole now equals the whole rectangle, so nothing is left to draw.
        Assert.Equal(0f, probe.CoveredArea(), 1f);

        builds = probe.Builds;
        guide.RectTransform.SizeDelta = new Vector2(600, 600);
        _stage.Host.Step();
        // The hole is stretched over the guide, so this resize changes both rectangles, but must
        // cost only one rebuild.
        Assert.Equal(builds + 1, probe.Builds);
        Assert.Equal(new Vector3(-300, -300, 0), probe.Vertices[0].Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PointersPassThroughTheHoleOnlyAndFollowItWhenItMoves(bool throughCamera)
    {
        if (throughCamera)
        {
            // Seen through an offset camera the canvas still fills the screen, so the screen points stay the same.
            var camera = new GameObject("GuiCamera").AddComponent<Camera>();
            camera.Orthographic = true;
            camera.OrthographicSize = 3f;
            camera.Transform.Position = new Vector3(10, 0, 0);
            var canvas = _stage.Canvas;
            canvas.RenderMode = RenderMode.ScreenSpaceCamera;
            canvas.WorldCamera = camera;
            canvas.PlaneDistance = 50f;
        }
        // Created before the guide and so drawn below it, with the same place and size as the
        // hole: the target is hit only where the guide lets the pointer through.
        Rect("target", Canvas, new Vector2(100, 50), new Vector2(50, 20)).GameObject.AddComponent<Image>();
        var (_, mask, _) = Guide(new Vector2(100, 50), new Vector2(50, 20));

        // The hole covers screen x 400 to 500 and y 295 to 345, so the first point is its middle
        // and the second lies just inside its lower left corner. The next two are on the guide
        // beside and above the hole, and (50, 50) is outside the guide.
        Assert.Equal(["target"], HitsAt(450, 320));
        Assert.Equal(["target"], HitsAt(401, 296));
        Assert.Equal(["guide"], HitsAt(300, 300));
        Assert.Equal(["guide"], HitsAt(450, 400));
        Assert.Empty(HitsAt(50, 50));

        mask.AnchoredPosition = new Vector2(-100, -100);
        _stage.Host.Step();
        // The old place is closed again, so the guide is hit first with the target under it. The
        // new hole is centred at (400 - 100, 300 - 100) = (300, 200).
        Assert.Equal(["guide", "target"], HitsAt(450, 320));
        Assert.DoesNotContain("guide", HitsAt(300, 200));
    }

    [Fact]
    public void WithoutAMaskChildItDimsAndBlocksEverythingUntilOneIsAdded()
    {
        var rect = Rect("guide", Canvas, new Vector2(400, 400));
        var guide = rect.GameObject.AddComponent<GuiderImage>();
        var probe = rect.GameObject.AddComponent<MeshProbe>();
        _stage.Host.Step();

        Assert.Contains(_stage.Host.Logs, line => line.Contains("GuiderImage on 'guide' has no child \"Mask\""));
        // Without a hole the guide is a plain quad of four vertices, and its centre blocks
        // pointers.
        Assert.Equal(4, probe.Vertices.Count);
        Assert.Equal(400f * 400f, probe.CoveredArea(), 1f);
        Assert.Equal(["guide"], HitsAt(400, 300));

        // A child that comes later is picked up at the next step. Nothing lies behind the guide
        // here, so a pointer through the hole hits nothing.
        var mask = Rect("Mask", rect, new Vector2(100, 100));
        _stage.Host.Step();
        Assert.Equal(12, probe.Vertices.Count);
        Assert.Empty(HitsAt(400, 300));

        // Losing the child must bring back the plain quad and leave the guide itself alive.
        EngineObject.DestroyImmediate(mask.GameObject);
        _stage.Host.Step();
        Assert.Equal(4, probe.Vertices.Count);
        Assert.Equal(["guide"], HitsAt(400, 300));
        Assert.True(guide.IsAlive);
    }
}
