/*
 * Checks that Graphics.Blit passes its arguments on to the backend in call order, and how long the
 * backend keeps the record. The constructor attaches a headless backend to the host's loop before
 * each test, so the blits can be read back without a window.
 */
using Corvane.Engine.Rendering;
using Corvane.Engine.Testing;

namespace Corvane.Engine.Tests.Rendering;

public sealed class GraphicsTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly HeadlessRenderBackend _backend = new();

    public GraphicsTests() => Graphics.Use(_host.Loop, _backend);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Blit_is_recorded_with_source_destination_material_and_pass()
    {
        // Two passes, so 0 and 1 are valid and pass 2 must be refused below.
        var blur = new Material(Shader.Parse("@shader Blur\n@pass H\n@vertex\nv\n@fragment\nf\n@pass V\n@vertex\nv\n@fragment\nf"));
        var source = new Texture2D(4, 4);
        var first = RenderTexture.GetTemporary(6, 6);
        var second = RenderTexture.GetTemporary(6, 6);
        // Taken before the blits, to show that drawing into a target moves its version.
        var before = second.Version;

        Graphics.Blit(source, first);
        Graphics.Blit(first, second, blur, 0);
        Graphics.Blit(second, first, blur, 1);

        var blits = _backend.Blits.ToList();
        Assert.Equal(3, blits.Count);
        Assert.Equal((source, first, 0), (blits[0].Texture, blits[0].Target, blits[0].Pass));
        Assert.Equal((first, second, blur, 0), (blits[1].Texture, blits[1].Target, blits[1].Material, blits[1].Pass));
        Assert.Equal((second, first, blur, 1), (blits[2].Texture, blits[2].Target, blits[2].Material, blits[2].Pass));
        Assert.NotEqual(before, second.Version);
        Assert.Throws<ArgumentOutOfRangeException>(() => Graphics.Blit(source, first, blur, 2));
    }

    [Fact]
    public void Blits_made_during_a_frame_are_kept_with_that_frame_and_dropped_after_the_next()
    {
        var target = RenderTexture.GetTemporary(8, 8);
        // Made before the first step, so it counts towards that step's frame; the second step
        // starts a new record and drops it.
        Graphics.Blit(new Texture2D(2, 2), target);

        _host.Step();
        Assert.Single(_backend.Blits);
        _host.Step();
        Assert.Empty(_backend.Blits);
    }
}
