/*
 * Checks the render backend by the pixels it leaves behind. Most tests draw batches or blit into
 * render textures, read those back, and hand them to AssertRegion, which asks what share of a
 * rectangle matches a colour; two read the window's own framebuffer instead. Quad and Text build
 * the batches, and s_swapShader supplies a shader whose passes give visibly different results.
 * Each test makes its own backend inside SharedWindow.Run, so that GL calls happen on the window's
 * thread.
 */
using System.Numerics;
using Corvane.Engine.Loop;
using Corvane.Engine.Raylib.Rendering;
using Corvane.Engine.Raylib.Tests.Support;
using Corvane.Engine.Rendering;
using Corvane.Engine.Testing;
using Corvane.Engine.Text;
using Corvane.Engine.UI;
using Corvane.TestSupport.Display;
using Corvane.TestSupport.Fixtures;
using Rl = Raylib_cs.Raylib;

namespace Corvane.Engine.Raylib.Tests.Rendering;

/// <summary>Draws into render textures on a real GL context (Xvfb in CI) and reads the pixels back.</summary>
[Collection(WindowCollection.Name)]
public sealed class RaylibRenderBackendTests(SharedWindow window)
{
    /// <summary>
    /// The size of the large target. AssertRegion recognises that target by its pixel count, Width
    /// * Height.
    /// </summary>
    private const int Width = 160;
    private const int Height = 80;

    [DisplayFact]
    public void Quads_text_stencil_and_blits_reach_the_pixels() => window.Run(64, 64, platform =>
    {
        using var backend = new RaylibRenderBackend();
        // With this projection vertex positions are target pixels, so a quad from (5, 5) to (45,
        // 45) can be checked at the same coordinates in the array read back.
        var projection = RenderQueue.ScreenProjection(Width, Height);
        var target = new RenderTexture(Width, Height, 24);

        // A red square on the left, Chinese text on the right, over black.
        backend.BeginFrame(Width, Height);
        backend.SetTarget(target, TargetClear.All(Color.Black));
        backend.Draw(Quad(new(5, 5), new(45, 45), new Color32(255, 0, 0, 255), Graphics.DefaultUiMaterial), projection, default);
        backend.Draw(Text("加载", new Vector2(60, 0)), projection, default);
        backend.EndFrame();
        var pixels = backend.ReadPixels(target);

        // The region stays 5 pixels inside the square on each side, so the treatment of edges does
        // not matter.
        AssertRegion(pixels, 10, 10, 40, 40, p => p is { R: > 240, G: < 10, B: < 10 }, 1.0, "red square");
        // Glyphs fill only part of their box: 8% of these 90 × 60 pixels is 432 bright ones,
        // enough to show that text was drawn without fixing its shape.
        AssertRegion(pixels, 60, 10, 150, 70, p => p.R > 200 && p.G > 200 && p.B > 200, 0.08, "glyph ink");
        // Columns 50 to 57 lie between the square, which ends at 45, and the text, which starts at
        // 60.
        AssertRegion(pixels, 50, 50, 58, 78, p => p is { R: < 10, G: < 10, B: < 10 }, 1.0, "untouched background");

        // Stencil: mark the top half without colour, then green only where the mark is.
        var mark = new Material(BuiltinShaders.UiDefault) { Stencil = new StencilState(CompareFunction.Always, 1, PassOp: StencilOp.Replace, ColorWrite: false) };
        // Passes only where the stencil holds 1. The zero write mask leaves the mark as it is.
        var masked = new Material(BuiltinShaders.UiDefault) { Stencil = new StencilState(CompareFunction.Equal, 1, WriteMask: 0) };
        backend.BeginFrame(Width, Height);
        // The target still holds the square and the text, so it is cleared before the masking
        // half.
        backend.SetTarget(target, TargetClear.All(Color.Black));
        // The mark must be drawn before the masked quad, which tests against it. It is white but
        // writes no colour, so any white in the result would be a failure.
        backend.Draw(Quad(new(0, 40), new(Width, Height), Color32.White, mark), projection, default);
        backend.Draw(Quad(new(0, 0), new(Width, Height), new Color32(0, 255, 0, 255), masked), projection, default);
        backend.EndFrame();
        pixels = backend.ReadPixels(target);

        // Both regions stop 5 rows short of the mark's edge at row 40.
        AssertRegion(pixels, 0, 45, Width, Height, p => p is { G: > 240, R: < 10 }, 1.0, "green inside the stencil");
        AssertRegion(pixels, 0, 0, Width, 35, p => p is { G: < 10, R: < 10 }, 1.0, "black outside the stencil");

        // A blit through a material pass: the second pass swaps red and blue.
        var swap = new Material(Shader.Parse(s_swapShader));
        var source = new Texture2D(2, 2);
        // All four texels are red, so neither filtering nor orientation can affect the result.
        source.SetPixels([new(255, 0, 0, 255), new(255, 0, 0, 255), new(255, 0, 0, 255), new(255, 0, 0, 255)]);
        source.Apply();
        var copy = new RenderTexture(32, 32);
        // Passes count from zero in the order s_swapShader lists them, so 1 is "Swap". Pass 0
        // would leave the copy red.
        backend.Blit(source, copy, swap, 1);
        AssertRegion(backend.ReadPixels(copy), 0, 0, 32, 32, p => p is { B: > 240, R: < 10 }, 1.0, "swapped blit");
    });

    [DisplayFact]
    public void A_render_target_blitted_into_another_lands_there_between_frames_and_inside_one() => window.Run(64, 64, platform =>
    {
        using var backend = new RaylibRenderBackend();
        var source = new Texture2D(2, 2);
        Array.Fill(source.Pixels, new Color32(255, 0, 0, 255));
        source.Apply();
        var (red, copy, framed) = (new RenderTexture(32, 32), new RenderTexture(32, 32), new RenderTexture(32, 32));
        // Fills the first render target from a plain texture; the two copies below then have a
        // render target as their source.
        backend.Blit(source, red, Graphics.DefaultUiMaterial, 0);

        backend.Blit(red, copy, Graphics.DefaultUiMaterial, 0);
        backend.BeginFrame(64, 64);
        // A null target is the window. The blit that follows has to reach its own target while the
        // window is the current one.
        backend.SetTarget(null, TargetClear.All(Color.Black));
        backend.Blit(red, framed, Graphics.DefaultUiMaterial, 0);
        backend.EndFrame();

        AssertRegion(backend.ReadPixels(copy), 0, 0, 32, 32, p => p is { R: > 240, G: < 10 }, 1.0, "copy made between frames");
        AssertRegion(backend.ReadPixels(framed), 0, 0, 32, 32, p => p is { R: > 240, G: < 10 }, 1.0, "copy made inside a frame");
    });

    [DisplayFact]
    public void A_pass_that_does_not_compile_is_reported_once_and_drawn_with_the_default_shader() => window.Run(64, 64, platform =>
    {
        var logs = new CaptureLogSink();
        Log.AddSink(logs);
        try
        {
            using var backend = new RaylibRenderBackend();
            var broken = new Material(Shader.Parse("@shader Test/Broken\n@pass P\n@vertex\nnot glsl\n@fragment\nnot glsl either"));
            var target = new RenderTexture(32, 32);
            var projection = RenderQueue.ScreenProjection(32, 32);

            // The second frame draws with the same broken pass again, so a report made on each
            // draw would give two entries and fail Assert.Single.
            for (var frame = 0; frame < 2; frame++)
            {
                backend.BeginFrame(32, 32);
                backend.SetTarget(target, TargetClear.All(Color.Black));
                backend.Draw(Quad(new(0, 0), new(32, 32), new Color32(255, 0, 0, 255), broken), projection, default);
                backend.EndFrame();
            }

            Assert.Single(logs.Entries, e => e.Text.Contains("'Test/Broken' pass 'P' does not compile"));
            // Index 16 * 32 + 16 is the pixel (16, 16), the middle of the target. It is red
            // because the default shader still applies the quad's vertex colour.
            Assert.Equal(new Color32(255, 0, 0, 255), backend.ReadPixels(target)[16 * 32 + 16]);
        }
        finally
        {
            // The sink is registered process-wide, so it is removed even when an assertion fails.
            Log.RemoveSink(logs);
        }
    });

    [DisplayFact]
    public void The_window_framebuffer_has_a_stencil_for_masks() => window.Run(100, 100, platform =>
    {
        using var backend = new RaylibRenderBackend();
        var projection = RenderQueue.ScreenProjection(100, 100);
        var mark = new Material(BuiltinShaders.UiDefault) { Stencil = new StencilState(CompareFunction.Always, 1, PassOp: StencilOp.Replace, ColorWrite: false) };
        var masked = new Material(BuiltinShaders.UiDefault) { Stencil = new StencilState(CompareFunction.Equal, 1, WriteMask: 0) };

        // Raylib's own frame encloses the backend's here, because the window itself is the target.
        Rl.BeginDrawing();
        backend.BeginFrame(100, 100);
        backend.SetTarget(null, TargetClear.All(Color.Black));
        // Marks only the left half, columns 0 to 49. The green quad then covers the whole window,
        // so x = 25 must turn green and x = 75 stay black.
        backend.Draw(Quad(new(0, 0), new(50, 100), Color32.White, mark), projection, default);
        backend.Draw(Quad(new(0, 0), new(100, 100), new Color32(0, 255, 0, 255), masked), projection, default);
        backend.EndFrame();
        // The pixels are read before EndDrawing, which swaps the buffers.
        var image = Rl.LoadImageFromScreen();
        var (inside, outside) = (Rl.GetImageColor(image, 25, 50), Rl.GetImageColor(image, 75, 50));
        // Raylib allocates the image outside the managed heap, so it has to be released by hand.
        Rl.UnloadImage(image);
        Rl.EndDrawing();

        Assert.Equal((0, 255, 0), (inside.R, inside.G, inside.B));
        Assert.Equal((0, 0, 0), (outside.R, outside.G, outside.B));
    });

    [DisplayFact]
    public void The_window_draws_the_frame_queue_through_the_main_camera() => window.Run(200, 100, platform =>
    {
        var shot = Path.Combine(Path.GetTempPath(), $"corvane-frame-{Guid.NewGuid():N}.png");
        // The engine's state is process-wide, so the scene starts from a reset and is reset again
        // in the finally block.
        ProcessState.ResetAll();
        try
        {
            using var backend = new RaylibRenderBackend();
            var loop = new EngineLoop(platform, FrameClock.Stepped(1 / 30f));
            // One backend serves both as the platform's render pass and as the target of Graphics,
            // so the queue the loop fills is drawn when the platform presents.
            platform.RenderPass = backend;
            Graphics.Use(loop, backend, drawnByPlatform: true);
            var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            (camera.Orthographic, camera.OrthographicSize, camera.BackgroundColor) = (true, 1f, Color.Black);
            // The orthographic size is half the view's height: 2 units high, and 4 wide at 200 ×
            // 100, which makes a unit 50 pixels. The camera stands back on z to have the sprite at
            // z = 0 in front of it.
            camera.Transform.Position = new Vector3(0, 0, -10);
            // A 100-texel green sprite is one unit wide: the right half of the 4 × 2 unit view's centre.
            var texture = new Texture2D(100, 100);
            Array.Fill(texture.Pixels, new Color32(0, 255, 0, 255));
            texture.Apply();
            var sprite = new GameObject("Sprite").AddComponent<SpriteRenderer>();
            // A zero pivot puts the sprite's lower left corner on its position, the centre of the
            // view, so it covers x 100 to 150 and y 50 to 100, counted from the bottom.
            sprite.Sprite = Sprite.Create(texture, new Rect(0, 0, 100, 100), Vector2.Zero);

            loop.RunFrame();
            platform.SaveScreenshot(shot);

            var image = Texture2D.FromImage(File.ReadAllBytes(shot));
            Assert.Equal((200, 100), (image.Width, image.Height));
            // The middle of the sprite; the two points after it lie to its left and below it, and
            // must show the camera's background.
            Assert.Equal(new Color32(0, 255, 0, 255), image.GetPixel(125, 75));
            Assert.Equal(new Color32(0, 0, 0, 255), image.GetPixel(75, 75));
            Assert.Equal(new Color32(0, 0, 0, 255), image.GetPixel(125, 25));
        }
        finally
        {
            ProcessState.ResetAll();
            // File.Delete accepts a missing file, so this also works when the test failed before
            // the screenshot.
            File.Delete(shot);
        }
    });

    // Both passes sample the texture; the second swaps red and blue and draws opaque.
    private const string TexturedVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 uv;
        void main() { uv = vertexTexCoord; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private static readonly string s_swapShader = ShaderSource.Of("Test/Swap",
        new PassSource("Plain", TexturedVertex, Sampled("texture(_MainTex, uv)")),
        new PassSource("Swap", TexturedVertex, Sampled("texture(_MainTex, uv).bgra")) { Directives = ["@blend opaque"] });

    /// <summary>
    /// Writes a fragment shader around one colour expression. With the $$ prefix only double braces
    /// are filled in, so the single braces of GLSL stay as they are.
    /// </summary>
    private static string Sampled(string colour) => $$"""
        in vec2 uv;
        uniform sampler2D _MainTex;
        out vec4 color;
        void main() { color = {{colour}}; }
        """;

    /// <summary>
    /// Makes a one-quad batch with its corners in the order top left, top right, bottom right,
    /// bottom left. Texture coordinates run from (0, 0) at min to (1, 1) at max.
    /// </summary>
    private static DrawBatch Quad(Vector2 min, Vector2 max, Color32 color, Material material)
    {
        var batch = new DrawBatch { Material = material };
        batch.AddQuad(
            new(new Vector3(min.X, max.Y, 0), color, new(0, 1)),
            new(new Vector3(max.X, max.Y, 0), color, new(1, 1)),
            new(new Vector3(max.X, min.Y, 0), color, new(1, 0)),
            new(new Vector3(min.X, min.Y, 0), color, new(0, 0)));
        return batch;
    }

    /// <summary>
    /// Lays out text in a box 100 wide and Height high whose lower left corner lands on the origin,
    /// since the pivot is zero; MiddleLeft centres it vertically. Populate has to come first,
    /// because the vertices and indices are read from its result.
    /// </summary>
    private static DrawBatch Text(string text, Vector2 origin)
    {
        var generator = new TextGenerator();
        var font = Font.Default;
        generator.Populate(text, new TextGenerationSettings
        {
            Font = font,
            FontSize = 40,
            GenerationExtents = new Vector2(100, Height),
            Pivot = Vector2.Zero,
            TextAnchor = TextAnchor.MiddleLeft,
        });
        var batch = new DrawBatch { Material = font.Material, Texture = font.Texture, LocalToWorld = Matrix4x4.CreateTranslation(origin.X, origin.Y, 0) };
        batch.Vertices.AddRange(generator.Verts);
        generator.GetIndices(batch.Indices);
        return batch;
    }

    /// <summary>
    /// Counts matching pixels with x1 and y1 excluded, and passes when their share reaches
    /// minShare; 1.0 demands every pixel.
    /// </summary>
    private static void AssertRegion(Color32[] pixels, int x0, int y0, int x1, int y1, Func<Color32, bool> match, double minShare, string what)
    {
        // The array carries no width, so it is told from the length: 160 for the large target,
        // otherwise 32. A target of another size needs a case here, or rows would be read at the
        // wrong offset.
        var width = pixels.Length == Width * Height ? Width : 32;
        var hits = 0;
        var total = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                total++;
                hits += match(pixels[y * width + x]) ? 1 : 0;
            }
        }
        // The tiny slack keeps floating-point rounding in the product from failing an exact match.
        Assert.True(hits >= total * minShare - 1e-9, $"{what}: {hits} of {total} pixels match (pixel at ({x0},{y0}) is {pixels[y0 * width + x0]})");
    }
}
