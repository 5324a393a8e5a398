/*
 * Sets up two root canvases and checks how much each one redoes when a graphic changes. The
 * constructor puts three icons with one texture in a panel and a text beside it, so the main
 * canvas draws the icons as batch 0 and the text as batch 1, and steps a frame to get the first
 * build done. A test then applies a change, steps again and reads the build and rewrite counts and
 * the batch contents. Snapshot copies what a canvas draws, and AssertSameDraws compares two such
 * copies.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Corvane.Engine.Rendering;
using Corvane.Engine.Testing;
using Corvane.Engine.Text;
using Corvane.Engine.UI;

namespace Corvane.Engine.Tests.Ui.Canvases;

/// <summary>What a root canvas redoes after a change: a rewrite of the changed graphics' vertex ranges, or a full build, and only in its own batches.</summary>
public sealed class CanvasBatchesTests : IDisposable
{
    private readonly TestHost _host = new(800, 600);
    private readonly Engine.UI.Canvas _canvas;
    private readonly Engine.UI.Canvas _other;
    private readonly Texture2D _icons = new(4, 4) { Name = "icons" };
    private readonly Image[] _images = new Image[3];
    private readonly RectTransform _panel;
    private readonly Engine.UI.Text _label;

    public CanvasBatchesTests()
    {
        Engine.Rendering.Graphics.Use(_host.Loop, new HeadlessRenderBackend());
        _canvas = UiBuilder.Canvas();
        _panel = UiBuilder.Rect("panel", _canvas.Transform, new Vector2(300, 100), new Vector2(-100, 0));
        for (var i = 0; i < _images.Length; i++)
        {
            _images[i] = UiBuilder.Add<Image>(_panel, $"icon {i}", new Vector2(20, 20), new Vector2(i * 40 - 40, 0));
            // Each icon gets its own sprite over the same texture, which lets the three share a
            // batch. In it icon i owns vertices 4i to 4i + 3.
            _images[i].Sprite = Sprite.Create(_icons);
        }
        _label = UiBuilder.Add<Engine.UI.Text>(_canvas.Transform, "label", new Vector2(200, 40), new Vector2(100, 100));
        _label.Font = Font.Default;
        _label.Value = "Score 10";
        _other = UiBuilder.Canvas("other", sortingOrder: 1);
        UiBuilder.Add<Image>(_other.Transform, "badge", new Vector2(30, 30));
        // The first build happens here, so the counts that tests read at their start are a
        // baseline without it.
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    // Shown in a batch of its own after everything else, then destroyed; nothing of it stays on this frame.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference<Texture2D> TextureShownThenDestroyed()
    {
        var texture = new Texture2D(2, 2) { Name = "bag icons" };
        var image = UiBuilder.Add<Image>(_canvas.Transform, "bag icon", new Vector2(20, 20), new Vector2(200, 0));
        image.Sprite = Sprite.Create(texture);
        // The image has to be drawn once, so that the canvas batches have taken up its texture
        // before it is destroyed.
        _host.Step();
        EngineObject.Destroy(image.GameObject);
        return new(texture);
    }

    [Fact]
    public void A_texture_drawn_by_a_destroyed_graphic_is_not_kept_by_the_canvas_batches()
    {
        var texture = TextureShownThenDestroyed();
        // The destruction comes at the end of the first frame, the build without the image in the second.
        _host.Step(2);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        // An object with a finalizer outlives the collection that finds it dead, so a second one
        // is needed after the finalizers have run.
        GC.Collect();
        Assert.False(texture.TryGetTarget(out _));
    }

    /// <summary>
    /// The flag says whether the change needs a full build. Entries marked false keep the vertex
    /// counts, textures and drawing order: "Score 42" has eight characters like "Score 10", while
    /// "Score 1000" has ten. Adding a canvas group counts as a rebuild although it only fades. The
    /// actions receive the test instance because this static table has none.
    /// </summary>
    public static TheoryData<string, Action<CanvasBatchesTests>, bool> Changes => new()
    {
        { "an image moves", t => t._images[1].RectTransform.AnchoredPosition += new Vector2(5, 7), false },
        { "a panel moves with what it holds", t => t._panel.AnchoredPosition += new Vector2(-3, 11), false },
        { "an image turns", t => t._images[2].Transform.LocalEulerAngles = new Vector3(0, 0, 30), false },
        { "an image changes colour", t => t._images[0].Color = new Color(1f, 0.5f, 0.25f, 0.5f), false },
        { "a renderer fades", t => t._images[0].CanvasRenderer.SetAlpha(0.25f), false },
        { "an image is resized", t => t._images[1].RectTransform.SizeDelta = new Vector2(24, 18), false },
        { "a text changes to as many characters", t => t._label.Value = "Score 42", false },
        { "a text changes length", t => t._label.Value = "Score 1000", true },
        { "a text changes and moves in one frame", t => { t._label.Value = "Score 77"; t._label.RectTransform.AnchoredPosition += new Vector2(3, 4); }, false },
        { "a text changes colour", t => t._label.Color = new Color(0.5f, 1f, 0.25f, 1f), false },
        { "an image is hidden", t => t._images[1].GameObject.SetActive(false), true },
        { "an image draws another texture", t => t._images[1].Sprite = Sprite.Create(new Texture2D(2, 2)), true },
        { "images change places", t => t._images[2].Transform.SetAsFirstSibling(), true },
        { "a canvas group fades the panel", t => t._panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f, true },
        { "an image moves to the other canvas", t => t._images[0].Transform.SetParent(t._other.Transform, worldPositionStays: false), true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_is_rewritten_in_place_or_rebuilt_and_either_way_draws_what_a_full_build_draws(string change, Action<CanvasBatchesTests> apply, bool rebuilds)
    {
        var batches = _canvas.Batches;
        var (builds, rewrites) = (batches.BuildCount, batches.RewriteCount);

        apply(this);
        _host.Step();

        // The build count must rise by exactly one or not at all, so a needless second build fails
        // as well.
        Assert.True(builds + (rebuilds ? 1 : 0) == batches.BuildCount, $"{change}: {batches.BuildCount - builds} builds");
        if (!rebuilds)
            Assert.True(batches.RewriteCount > rewrites, $"{change}: nothing was rewritten");
        // The copy must be taken before the forced build below, which replaces the contents it is
        // to be compared with.
        var updated = Snapshot(_canvas);
        // Marking the structure and refreshing forces a full build without another frame, which
        // gives the reference for the updated batches.
        batches.MarkStructure();
        batches.Refresh();
        AssertSameDraws(Snapshot(_canvas), updated, change);
    }

    [Fact]
    public void Moving_one_image_rewrites_its_range_and_leaves_every_other_vertex_alone()
    {
        var batch = _canvas.Batches.Batch(0, 0);
        // The spread copies the vertices. The batch is rewritten in place, so a mere reference to
        // its list would show the new positions on both sides.
        UIVertex[] icons = [.. batch.Vertices];
        UIVertex[] text = [.. _canvas.Batches.Batch(0, 1).Vertices];
        var rewrites = _canvas.Batches.RewriteCount;

        _images[1].RectTransform.AnchoredPosition += new Vector2(5, 7);
        _host.Step();

        Assert.Same(batch, _canvas.Batches.Batch(0, 0));
        Assert.Equal(rewrites + 1, _canvas.Batches.RewriteCount);
        for (var i = 0; i < icons.Length; i++)
        {
            // Vertices 4 to 7 are the four corners of icon 1, the one that moved; icons 0 and 2
            // lie on either side of them and must keep their positions.
            var expected = i is >= 4 and < 8 ? icons[i].Position + new Vector3(5, 7, 0) : icons[i].Position;
            Assert.Equal(expected, batch.Vertices[i].Position);
            Assert.Equal((icons[i].Color, icons[i].Uv0), (batch.Vertices[i].Color, batch.Vertices[i].Uv0));
        }
        Assert.Equal(text, _canvas.Batches.Batch(0, 1).Vertices);
    }

    [Fact]
    public void A_new_text_of_the_same_length_fills_its_own_range_from_the_layout()
    {
        var batch = _canvas.Batches.Batch(0, 1);
        UIVertex[] icons = [.. _canvas.Batches.Batch(0, 0).Vertices];

        // Eight characters, as in "Score 10", so the new quads fit the range the text already has
        // and no build is needed.
        _label.Value = "Level 7!";
        _host.Step();

        // The same batch object shows that the range was filled in place.
        Assert.Same(batch, _canvas.Batches.Batch(0, 1));
        var laidOut = _label.CachedTextGenerator.Verts;
        Assert.Equal(laidOut.Count, batch.Vertices.Count);
        // Matrices apply from left to right here: the text's local space to the world first, then
        // the world to the canvas, in whose space the batch vertices are.
        var toCanvas = _label.Transform.LocalToWorldMatrix * _canvas.Transform.WorldToLocalMatrix;
        for (var i = 0; i < laidOut.Count; i++)
        {
            Assert.Equal(Vector3.Transform(laidOut[i].Position, toCanvas), batch.Vertices[i].Position);
            Assert.Equal(laidOut[i].Uv0, batch.Vertices[i].Uv0);
        }
        Assert.Equal(icons, _canvas.Batches.Batch(0, 0).Vertices);
    }

    [Fact]
    public void A_copy_of_a_text_keeps_its_own_quads_when_the_original_is_relabelled()
    {
        var copy = GameObject.Instantiate(_label.GameObject, _canvas.Transform).GetComponent<Engine.UI.Text>()!;
        copy.RectTransform.AnchoredPosition = new Vector2(100, -100);
        _host.Step();
        // Copied for the later comparison: if the two texts shared a vertex buffer, relabelling
        // the original would change the copy's quads, and a plain reference would hide it.
        UIVertex[] before = [.. copy.CanvasRenderer.Vertices];

        _label.Value = "Level 12";
        _host.Step();

        Assert.Equal(before, copy.CanvasRenderer.Vertices);
        // The renderer's own vertices may be right while the batch is not, so the drawn result is
        // also compared with a full build.
        var drawn = Snapshot(_canvas);
        _canvas.Batches.MarkStructure();
        _canvas.Batches.Refresh();
        AssertSameDraws(Snapshot(_canvas), drawn, "a relabelled original beside its copy");
    }

    [Fact]
    public void A_canvas_where_nothing_changed_is_neither_rebuilt_nor_rewritten()
    {
        var other = _other.Batches;
        var (builds, rewrites) = (other.BuildCount, other.RewriteCount);
        var own = (_canvas.Batches.BuildCount, _canvas.Batches.RewriteCount);

        _host.Step();
        // A frame without changes must leave both counts of the main canvas as they were.
        Assert.Equal(own, (_canvas.Batches.BuildCount, _canvas.Batches.RewriteCount));

        _images[0].RectTransform.AnchoredPosition += Vector2.One;
        _label.Value = "Score 99";
        // The move and the new label could be rewritten in place, but hiding an image needs a full
        // build. All three together cost one build, and the other canvas does nothing.
        _images[2].GameObject.SetActive(false);
        _host.Step();

        Assert.Equal((builds, rewrites), (other.BuildCount, other.RewriteCount));
        Assert.Equal(own.BuildCount + 1, _canvas.Batches.BuildCount);
    }

    [Fact]
    public void A_rect_mask_that_moves_takes_its_clip_along()
    {
        _panel.GameObject.AddComponent<RectMask2D>();
        _host.Step();
        // The mask clips the icons inside the panel, which are batch 0, so that batch must have a
        // clip rectangle by now.
        var clip = _canvas.Batches.Batch(0, 0).ClipRect!.Value;

        _panel.AnchoredPosition += new Vector2(10, 20);
        _host.Step();

        // Only the corner moves, by the panel's own offset; the width and height must stay exactly
        // the same.
        Assert.Equal(new Rect(clip.XMin + 10, clip.YMin + 20, clip.Width, clip.Height), _canvas.Batches.Batch(0, 0).ClipRect);
    }

    private static List<(Texture? Texture, Rect? Clip, UIVertex[] Vertices, int[] Indices)> Snapshot(Engine.UI.Canvas canvas)
    {
        var batches = new List<(Texture?, Rect?, UIVertex[], int[])>();
        for (var i = 0; i < canvas.Batches.BatchCount(0); i++)
        {
            // Vertices and indices are copied, so a later rewrite or build of the same batch does
            // not alter a snapshot already taken.
            var batch = canvas.Batches.Batch(0, i);
            batches.Add((batch.Texture, batch.ClipRect, [.. batch.Vertices], [.. batch.Indices]));
        }
        return batches;
    }

    private static void AssertSameDraws(
        List<(Texture? Texture, Rect? Clip, UIVertex[] Vertices, int[] Indices)> expected,
        List<(Texture? Texture, Rect? Clip, UIVertex[] Vertices, int[] Indices)> actual, string change)
    {
        // Comparing the counts first gives a readable message and keeps the loop from indexing
        // past the end of a shorter list.
        Assert.True(expected.Count == actual.Count, $"{change}: {actual.Count} batches, a full build makes {expected.Count}");
        for (var b = 0; b < expected.Count; b++)
        {
            // Textures must be the same object, while clips, indices and vertices are compared by
            // value. Batches are paired by position, so a different drawing order fails too.
            Assert.Same(expected[b].Texture, actual[b].Texture);
            Assert.Equal(expected[b].Clip, actual[b].Clip);
            Assert.Equal(expected[b].Indices, actual[b].Indices);
            Assert.Equal(expected[b].Vertices, actual[b].Vertices);
        }
    }
}
