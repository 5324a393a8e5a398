/*
 * Checks what the render queue sends to the backend in a frame, and in which order: by camera
 * depth, then by sorting layer, order and creation within a camera, with overlay UI last. Each
 * test builds a small scene with the helpers at the end, steps the host and reads the recorded
 * calls. Textures carry the name of their object, so a draw can be traced back to it. The record
 * covers the latest frame only, so checks after a second step see that step alone.
 */
using System.Numerics;
using Corvane.Engine.Rendering;
using Corvane.Engine.Testing;
using Corvane.Engine.UI;

namespace Corvane.Engine.Tests.Rendering.Sorting;

public sealed class RenderQueueTests : IDisposable
{
    private readonly TestHost _host = new(800, 600);
    private readonly HeadlessRenderBackend _backend = new();
    private readonly Texture2D _texture = new(10, 10) { Name = "tex" };

    /// <summary>
    /// Attached before a test body runs, so every stepped frame is recorded by this backend.
    /// </summary>
    public RenderQueueTests() => Graphics.Use(_host.Loop, _backend);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Sprites_draw_by_sorting_layer_then_order_then_creation()
    {
        // Layers sort in the order they are added, after the built-in Default. A sprite in Default
        // with order 100 therefore still draws before one in Background with order -3.
        SortingLayer.Add("Background");
        SortingLayer.Add("Front");
        MakeCamera();
        var front = Sprite("front", "Front", 0);
        var backHigh = Sprite("backHigh", "Background", 5);
        var defaultLayer = Sprite("default", "Default", 100);
        var backLow = Sprite("backLow", "Background", -3);
        // An unknown layer name falls back to Default. It then ties with "default" at order 100,
        // and creation order puts it second.
        var unknownLayer = Sprite("unknown", "Nope", 100);

        _host.Step();

        var drawn = _backend.Draws.Select(d => d.Texture!.Name).ToList();
        Assert.Equal(["default", "unknown", "backLow", "backHigh", "front"], drawn);
        Assert.Equal("Default", unknownLayer.SortingLayerName);
        Assert.All(_backend.Draws, d => Assert.Equal((4, 6), (d.VertexCount, d.IndexCount)));
        _ = (front, backHigh, defaultLayer, backLow);
    }

    [Fact]
    public void Sprite_quads_land_where_the_camera_sees_them()
    {
        MakeCamera();
        var renderer = Sprite("s", "Default", 0);
        renderer.Transform.Position = new Vector3(2, 1, 0);

        _host.Step();

        // A 10-texel sprite at 100 per unit is 0.1 units; the camera's half height is 5, its aspect 4:3.
        var draw = Assert.Single(_backend.Draws);
        // Bounds run from -1 to 1 across the view. The half width is 5 * 4 / 3 = 6.67 units, so x
        // 2 lands at 0.3; in the next check y 1 lands at 1 / 5 = 0.2.
        Assert.Equal(2 / (5 * 4f / 3), (draw.BoundsMin.X + draw.BoundsMax.X) / 2, 3);
        Assert.Equal(1 / 5f, (draw.BoundsMin.Y + draw.BoundsMax.Y) / 2, 3);
        // A height of 0.1 units over a half height of 5 gives 0.02.
        Assert.Equal(0.1f / 5, draw.BoundsMax.Y - draw.BoundsMin.Y, 3);
    }

    [Fact]
    public void A_copy_of_a_drawn_object_is_drawn_too()
    {
        MakeCamera();
        var original = Sprite("original", "Default", 0);
        // The original is drawn once before it is copied, so the copy is made from a renderer
        // already in use and must still get a draw of its own.
        _host.Step();

        GameObject.Instantiate(original.GameObject);
        _host.Step();

        Assert.Equal(2, _backend.Draws.Count());
    }

    [Fact]
    public void Hidden_disabled_destroyed_and_culled_renderers_are_not_drawn()
    {
        var camera = MakeCamera();
        // Every bit set except that of the UI layer, so only objects on that layer are hidden from
        // this camera.
        camera.CullingMask = ~(1 << LayerMask.NameToLayer("UI"));
        var shown = Sprite("shown", "Default", 0);
        Sprite("inactive", "Default", 0).GameObject.SetActive(false);
        Sprite("disabled", "Default", 0).Enabled = false;
        // Destroyed at once, before the step, so the frame must not meet a renderer whose object
        // is gone.
        EngineObject.DestroyImmediate(Sprite("destroyed", "Default", 0).GameObject);
        Sprite("culled", "Default", 0).GameObject.Layer = LayerMask.NameToLayer("UI");

        _host.Step();

        Assert.Equal(["shown"], _backend.Draws.Select(d => d.Texture!.Name));
        _ = shown;
    }

    [Fact]
    public void Cameras_draw_by_depth_into_their_targets_with_their_clears()
    {
        // The later camera is created first, so creation order alone would give the wrong result.
        var late = MakeCamera(depth: 5);
        late.ClearFlags = CameraClearFlags.Depth;
        var early = MakeCamera(depth: -1);
        early.BackgroundColor = Color.Red;
        var target = new RenderTexture(64, 64, 24);
        early.TargetTexture = target;
        Sprite("s", "Default", 0);

        _host.Step();

        var targets = _backend.Calls.Where(c => c.Kind == RecordedCallKind.SetTarget).ToList();
        // Depth -1 goes first into its texture; a null target is the screen.
        Assert.Equal([target, null], targets.Select(t => t.Target));
        Assert.Equal(TargetClear.All(Color.Red), targets[0].Clear);
        // Depth-only clearing leaves the colour alone, so the colour value stays at its default.
        Assert.Equal(new TargetClear(false, default, true), targets[1].Clear);
        // One sprite, drawn once for each camera.
        Assert.Equal([target, null], _backend.Draws.Select(d => d.Target));
    }

    [Fact]
    public void Stencil_state_of_a_material_is_recorded_with_its_draw()
    {
        MakeCamera();
        // The mask writes 1 to the stencil and no colour; the content below passes only where the
        // stencil equals 1, and its zero write mask leaves the mask intact.
        var writeMask = new Material(BuiltinShaders.SpriteDefault)
        {
            Stencil = new StencilState(CompareFunction.Always, 1, PassOp: StencilOp.Replace, ColorWrite: false),
        };
        var masked = new Material(BuiltinShaders.SpriteDefault) { Stencil = new StencilState(CompareFunction.Equal, 1, WriteMask: 0) };
        var mask = Sprite("mask", "Default", 0);
        mask.SharedMaterial = writeMask;
        // Order 1 against the mask's 0 fixes the draw order, which the indices below rely on; the
        // mask has to be written before it is tested.
        Sprite("content", "Default", 1).SharedMaterial = masked;

        _host.Step();

        var draws = _backend.Draws.ToList();
        Assert.Equal(CompareFunction.Always, draws[0].Stencil.Compare);
        Assert.Equal(StencilOp.Replace, draws[0].Stencil.PassOp);
        Assert.False(draws[0].Stencil.ColorWrite);
        Assert.Equal((CompareFunction.Equal, (byte)1, (byte)0), (draws[1].Stencil.Compare, draws[1].Stencil.Reference, draws[1].Stencil.WriteMask));
    }

    [Fact]
    public void Overlay_ui_batches_draw_after_cameras_by_order_in_screen_pixels_and_only_in_their_frame()
    {
        MakeCamera();
        // A very high sprite order, to show that overlay UI still comes after all camera drawing.
        Sprite("world", "Default", 1000);
        var top = UiBatch("top", new Vector2(0, 0), new Vector2(800, 600));
        // In an 800 by 600 view, x 200 to 600 and y 150 to 450 are the middle half of each axis,
        // which gives bounds of -0.5 to 0.5.
        var bottom = UiBatch("bottom", new Vector2(200, 150), new Vector2(600, 450));
        bottom.ClipRect = new Rect(0, 0, 100, 100);
        var submitted = false;
        // The pass runs in each frame, so SubmitOnce guards itself with the flag; the second step
        // then submits nothing and shows that batches are not carried over.
        _host.Loop.AddLayoutPass(SubmitOnce);

        _host.Step();

        var draws = _backend.Draws.ToList();
        Assert.Equal(["world", "bottom", "top"], draws.Select(d => d.Texture!.Name));
        Assert.Equal(new Vector2(-0.5f, -0.5f), draws[1].BoundsMin);
        Assert.Equal(new Vector2(0.5f, 0.5f), draws[1].BoundsMax);
        Assert.Equal(new Rect(0, 0, 100, 100), draws[1].ClipRect);
        _host.Step();
        Assert.Equal(["world"], _backend.Draws.Select(d => d.Texture!.Name));

        void SubmitOnce()
        {
            if (submitted)
                return;
            submitted = true;
            // Submitted before the batch with the lower order, so the result must come from
            // sorting, not from the order of calls.
            RenderQueue.Current.SubmitUi(UiSortKey.Overlay(10), top);
            RenderQueue.Current.SubmitUi(UiSortKey.Overlay(2), bottom);
        }
    }

    [Fact]
    public void Text_meshes_draw_with_the_font_atlas_and_their_renderer_order()
    {
        MakeCamera();
        var go = new GameObject("Label");
        var text = go.AddComponent<TextMesh>();
        text.Text = "<color=red>金币</color> 10";
        text.FontSize = 32;
        go.AddComponent<MeshRenderer>().SortingOrder = 7;

        _host.Step();

        var draw = Assert.Single(_backend.Draws);
        Assert.Same(Corvane.Engine.Text.Font.Default.Texture, draw.Texture);
        // The count uses the whole string, tags included: 24 characters give 96 vertices.
        // Characters of a tag keep their four vertices, so vertex positions stay in step with
        // string indices.
        Assert.Equal(text.Text.Length * 4, draw.VertexCount);
        Assert.Equal(7, draw.SortKey.SortingOrder);
    }

    [Fact]
    public void Camera_callbacks_run_around_each_cameras_draw_in_depth_order()
    {
        var back = MakeCamera(depth: 0);
        back.GameObject.Name = "back";
        var front = MakeCamera(depth: 1);
        front.GameObject.Name = "front";
        Sprite("s", "Default", 0);
        var calls = new List<string>();
        // Records the number of draws at the moment of the call, which shows that each camera's
        // draw falls between its own two callbacks.
        Camera.OnPreRender = c => calls.Add($"pre {c.GameObject.Name} {_backend.Draws.Count()}");
        Camera.OnPostRender = c => calls.Add($"post {c.GameObject.Name} {_backend.Draws.Count()}");

        _host.Step();

        Assert.Equal(["pre back 0", "post back 1", "pre front 1", "post front 2"], calls);
    }

    [Fact]
    public void A_failing_camera_callback_is_logged_and_the_frame_still_draws()
    {
        MakeCamera();
        Sprite("s", "Default", 0);
        // The exception must be caught inside the frame: the step returns normally, the sprite is
        // drawn and the message reaches the log.
        Camera.OnPreRender = _ => throw new InvalidOperationException("broken pre-render");

        _host.Step();

        Assert.Single(_backend.Draws);
        Assert.Contains(_host.Logs, l => l.Contains("broken pre-render", StringComparison.Ordinal));
    }

    private static SpriteRenderer Sprite(string name, string layer, int order)
    {
        var renderer = new GameObject(name).AddComponent<SpriteRenderer>();
        // The type is written with its namespace because this method's own name hides it here.
        renderer.Sprite = Engine.Rendering.Sprite.Create(new Texture2D(10, 10) { Name = name });
        renderer.SortingLayerName = layer;
        renderer.SortingOrder = order;
        return renderer;
    }

    /// <summary>
    /// Builds a one-quad batch in screen pixels. The corners go round the rectangle from (min.X,
    /// max.Y), since AddQuad takes them in edge order, not row by row.
    /// </summary>
    private static DrawBatch UiBatch(string textureName, Vector2 min, Vector2 max)
    {
        var batch = new DrawBatch { Texture = new Texture2D(1, 1) { Name = textureName }, Material = Graphics.DefaultUiMaterial };
        var white = Color32.White;
        batch.AddQuad(
            new(new Vector3(min.X, max.Y, 0), white, default),
            new(new Vector3(max.X, max.Y, 0), white, default),
            new(new Vector3(max.X, min.Y, 0), white, default),
            new(new Vector3(min.X, min.Y, 0), white, default));
        return batch;
    }

    private static Camera MakeCamera(float depth = 0)
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.Depth = depth;
        // Set back along z, so that sprites at z 0 lie in front of the camera.
        camera.Transform.Position = new Vector3(0, 0, -10);
        return camera;
    }
}
