/*
 * Checks what a canvas hands to the renderer, by building small UI trees, running a frame and
 * reading the draw calls a headless backend recorded. The constructor wires that backend to the
 * host's loop and creates an empty canvas, which the tests fill and render through Draws. xUnit
 * makes a new instance for each test, so host, backend and canvas start fresh, and Dispose ends
 * the host afterwards. Expected numbers follow from the 800 x 600 screen and from four vertices
 * per quad.
 */
using System.Numerics;
using Corvane.Engine.Rendering;
using Corvane.Engine.Testing;
using Corvane.Engine.Text;
using Corvane.Engine.UI;

namespace Corvane.Engine.Tests.Ui.Canvases;

public sealed class CanvasRenderingTests : IDisposable
{
    private readonly TestHost _host = new(800, 600);
    private readonly HeadlessRenderBackend _backend = new();
    private readonly Engine.UI.Canvas _canvas;

    public CanvasRenderingTests()
    {
        Engine.Rendering.Graphics.Use(_host.Loop, _backend);
        _canvas = UiBuilder.Canvas();
    }

    public void Dispose() => _host.Dispose();

    private static void Near(Vector2 expected, Vector2 actual) => Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Runs one frame and copies the recorded calls, so a result stays intact when a later frame
    /// records anew. The list covers just the frame that ran: tests call this repeatedly and still
    /// expect the count of one frame.
    /// </summary>
    private List<RecordedCall> Draws()
    {
        _host.Step();
        return [.. _backend.Draws];
    }

    [Fact]
    public void AnImageAndATextAreDrawnInHierarchyOrderOverTheScreen()
    {
        var texture = new Texture2D(8, 8);
        var image = UiBuilder.Add<Image>(_canvas.Transform, "image", new Vector2(200, 100));
        image.Sprite = Sprite.Create(texture);
        var text = UiBuilder.Add<Engine.UI.Text>(_canvas.Transform, "label", new Vector2(300, 60), new Vector2(0, 200));
        text.Font = Font.Default;
        text.FontSize = 24;
        text.Value = "Hi 你好";

        var draws = Draws();

        Assert.Equal(2, draws.Count);
        var imageDraw = draws[0];
        Assert.Same(texture, imageDraw.Texture);
        Assert.Equal((4, 6), (imageDraw.VertexCount, imageDraw.IndexCount));
        Near(new Vector2(-0.25f, -1f / 6f), imageDraw.BoundsMin); // 200 x 100 in the middle of 800 x 600
        Near(new Vector2(0.25f, 1f / 6f), imageDraw.BoundsMax);
        Assert.Equal(float.PositiveInfinity, imageDraw.SortKey.CameraDepth); // an overlay, drawn after the cameras

        var textDraw = draws[1];
        Assert.Same(text.Font!.Texture, textDraw.Texture);
        // One quad per UTF-16 unit: "Hi 你好" has length 5, the space included, which gives 20
        // vertices.
        Assert.Equal(4 * text.Value.Length, textDraw.VertexCount);
        Assert.True(textDraw.BoundsMin.Y > 1f / 6f, "the text sits above the image");
        Assert.True(textDraw.BoundsMax.X - textDraw.BoundsMin.X > 0.05f, "the glyphs have width");
    }

    [Fact]
    public void ChangesMadeBeforeTheCanvasesRenderShowInTheSameFrame()
    {
        var text = UiBuilder.Add<Engine.UI.Text>(_canvas.Transform, "label", new Vector2(300, 60));
        text.Font = Font.Default;
        text.FontSize = 24;
        text.Value = "a";
        // A first frame builds the mesh for "a", so the callback has a finished mesh to replace: 4
        // vertices would mean the change came a frame late, 16 that it was in time.
        Draws();
        var calls = 0;
        Engine.UI.Canvas.WillRenderCanvases = () =>
        {
            calls++;
            text.Value = "late";
        };

        var draws = Draws();

        Assert.Equal(1, calls);
        Assert.Equal(4 * "late".Length, Assert.Single(draws).VertexCount);
    }

    [Fact]
    public void ColourAlphaAndCanvasGroupsTintTheVerticesAndCanvasOrderSortsTheBatches()
    {
        var image = UiBuilder.Add<Image>(_canvas.Transform, "image", new Vector2(10, 10));
        image.Color = new Color(1f, 0.5f, 0f, 1f);
        _canvas.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var front = UiBuilder.Canvas("front", sortingOrder: 3);
        UiBuilder.Add<Image>(front.Transform, "popup", new Vector2(10, 10));
        var draws = Draws();

        Assert.Equal([0, 3], draws.Select(d => d.SortKey.SortingOrder));
        // The renderer keeps the graphic's own colour, 0.5 x 255 rounded to 128 and alpha still
        // 255; the group's alpha is applied only in the batch.
        Assert.Equal(new Color32(255, 128, 0, 255), image.CanvasRenderer.Vertices[0].Color);
        Assert.Equal(new Color32(255, 128, 0, 128), _canvas.Batches.Batch(0, 0).Vertices[0].Color); // halved by the group

        image.CanvasRenderer.SetColor(new Color(0.5f, 1f, 1f, 0.5f));
        Draws();
        // The renderer colour multiplies on top: red 255 x 0.5 gives 128, green 128 x 1 stays, and
        // alpha is 255 x 0.5 x 0.5 = 63.75, rounded to 64.
        Assert.Equal(new Color32(128, 128, 0, 64), _canvas.Batches.Batch(0, 0).Vertices[0].Color);
    }

    [Fact]
    public void AStencilMaskWrapsItsChildrenAndARectMaskClipsThem()
    {
        var mask = UiBuilder.Add<Image>(_canvas.Transform, "mask", new Vector2(100, 100));
        mask.GameObject.AddComponent<Mask>().ShowMaskGraphic = false;
        UiBuilder.Add<Image>(mask.Transform, "inside", new Vector2(300, 300));
        var draws = Draws();

        // The mask raises the stencil from 0 to 1, the child passes where it equals 1 without
        // writing to it, and a closing draw lowers it again so that later graphics meet 0.
        Assert.Equal(3, draws.Count);
        Assert.Equal((CompareFunction.Equal, (byte)0, StencilOp.IncrementSaturate, false),
            (draws[0].Stencil.Compare, draws[0].Stencil.Reference, draws[0].Stencil.PassOp, draws[0].Stencil.ColorWrite));
        Assert.Equal((CompareFunction.Equal, (byte)1, (byte)0), (draws[1].Stencil.Compare, draws[1].Stencil.Reference, draws[1].Stencil.WriteMask));
        Assert.Equal((StencilOp.DecrementSaturate, (byte)1, false), (draws[2].Stencil.PassOp, draws[2].Stencil.Reference, draws[2].Stencil.ColorWrite));

        // With the stencil mask off, its image is drawn as a plain graphic, so the batch holds two
        // quads, and the clip is the 100 x 100 rectangle round (400, 300).
        mask.GetComponent<Mask>()!.Enabled = false;
        mask.GameObject.AddComponent<RectMask2D>();
        draws = Draws();
        // The rect mask clips its own object too, so both graphics share one clipped batch.
        var clipped = Assert.Single(draws);
        Assert.Equal(8, clipped.VertexCount);
        Assert.Equal(Rect.MinMax(350, 250, 450, 350), clipped.ClipRect);
        Assert.False(clipped.Stencil.Enabled);
    }

    [Fact]
    public void ANestedCanvasSwitchedOffHidesWhatItHolds()
    {
        var panel = UiBuilder.Rect("panel", _canvas.Transform, new Vector2(100, 100));
        var nested = panel.GameObject.AddComponent<Engine.UI.Canvas>();
        UiBuilder.Add<Image>(panel, "inside", new Vector2(10, 10));
        UiBuilder.Add<Image>(_canvas.Transform, "outside", new Vector2(10, 10), new Vector2(50, 0));
        // Vertices are summed because the number of batches does not matter here: two quads give
        // 8, and 4 remain once the nested canvas is off.
        Assert.Equal(8, Draws().Sum(d => d.VertexCount));

        nested.Enabled = false;
        Assert.Equal(4, Draws().Sum(d => d.VertexCount));
    }

    [Fact]
    public void NeighboursWithTheSameTextureShareOneBatch()
    {
        var texture = new Texture2D(4, 4);
        // Each image gets its own Sprite object over one texture, so 12 vertices in the first draw
        // show that batching goes by texture, not by sprite.
        for (var i = 0; i < 3; i++)
            UiBuilder.Add<Image>(_canvas.Transform, $"i{i}", new Vector2(10, 10), new Vector2(i * 20, 0)).Sprite = Sprite.Create(texture);
        UiBuilder.Add<Image>(_canvas.Transform, "plain", new Vector2(10, 10));

        var draws = Draws();
        Assert.Equal(2, draws.Count);
        Assert.Equal(12, draws[0].VertexCount);
    }

    [Fact]
    public void DestroyedAndBrokenGraphicsLeaveTheRestDrawn()
    {
        var doomed = UiBuilder.Add<Image>(_canvas.Transform, "doomed", new Vector2(10, 10));
        UiBuilder.Add<Image>(_canvas.Transform, "kept", new Vector2(10, 10)).Sprite = Sprite.Create(new Texture2D(2, 2));
        Draws();
        GameObject.Destroy(doomed.GameObject);
        _host.Step(); // destruction happens at the end of the frame
        UiBuilder.Add<BrokenGraphic>(_canvas.Transform, "broken", new Vector2(10, 10));

        var draws = Draws();
        Assert.Single(draws);
        Assert.Contains(_host.LogEntries, e => e.Text.Contains("mesh refused", StringComparison.Ordinal));
        // A second frame must still draw the rest: the exception from the broken graphic is logged
        // and does not stop the loop.
        Assert.Single(Draws());
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        UiBuilder.EventSystem();
        var image = UiBuilder.Add<Image>(_canvas.Transform, "image", new Vector2(100, 100));
        image.Sprite = Sprite.Create(new Texture2D(4, 4));
        var text = UiBuilder.Add<Engine.UI.Text>(_canvas.Transform, "label", new Vector2(300, 60), new Vector2(0, 200));
        text.Font = Font.Default;
        text.Value = "steady";
        var button = UiBuilder.Add<Button>(_canvas.Transform, "button", new Vector2(50, 50), new Vector2(-200, 0));
        button.GameObject.AddComponent<Image>();
        _host.Platform.MousePosition = new Vector2(200, 300); // over the button
        // Ten frames let one-time work such as mesh building finish before the count starts.
        _host.Step(10);
        _backend.Clear();

        // Counts the calling thread only, so the check covers what Step allocates on this thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            _host.Step();
            _backend.Clear();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private sealed class BrokenGraphic : MaskableGraphic
    {
        protected override void OnPopulateMesh(VertexHelper vertices) => throw new InvalidOperationException("mesh refused");
    }
}
