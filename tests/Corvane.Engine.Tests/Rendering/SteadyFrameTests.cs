/*
 * Checks that drawing a scene that does not change allocates no managed memory once it has
 * settled. The scene has a sprite, rich text, particles and an overlay batch, so each of these
 * draw paths is measured together.
 */
using System.Numerics;
using Corvane.Engine.Rendering;
using Corvane.Engine.Testing;

namespace Corvane.Engine.Tests.Rendering;

public sealed class SteadyFrameTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Drawing_an_unchanging_scene_allocates_nothing_per_frame()
    {
        var backend = new HeadlessRenderBackend();
        Graphics.Use(_host.Loop, backend);
        new GameObject("Camera").AddComponent<Camera>().Orthographic = true;
        new GameObject("Sprite").AddComponent<SpriteRenderer>().Sprite = Sprite.Create(new Texture2D(8, 8));
        var label = new GameObject("Label");
        label.AddComponent<TextMesh>().Text = "<b>得分</b> 100";
        label.AddComponent<MeshRenderer>();
        var particles = new GameObject("Particles").AddComponent<ParticleSystem>();
        // The cap lets the particle count level off, so buffers stop growing.
        particles.MaxParticles = 20;
        var overlay = new DrawBatch { Material = Graphics.DefaultUiMaterial };
        overlay.AddQuad(UIVertex.Simple, UIVertex.Simple with { Position = Vector3.UnitX }, UIVertex.Simple, UIVertex.Simple);
        // The batch and the delegate are made once here; only the submission repeats in each
        // frame.
        _host.Loop.AddLayoutPass(() => RenderQueue.Current.SubmitUi(UiSortKey.Overlay(0), overlay));

        // Warm-up frames take the one-time costs, such as compiled methods and growing buffers,
        // out of the measurement.
        _host.Step(200);
        var before = GC.GetAllocatedBytesForCurrentThread();
        _host.Step(100);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // One draw for each kind of content, which proves that the zero was not measured on empty
        // frames.
        Assert.Equal(4, backend.Draws.Count());
        Assert.Equal(0, allocated);
    }
}
