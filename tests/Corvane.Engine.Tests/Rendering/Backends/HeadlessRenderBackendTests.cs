/*
 * Checks that HeadlessRenderBackend limits its list of recorded calls even when blits arrive
 * outside a frame, and that the newest call survives.
 */
using Corvane.Engine.Rendering;

namespace Corvane.Engine.Tests.Rendering.Backends;

public sealed class HeadlessRenderBackendTests
{
    [Fact]
    public void Blits_without_frames_keep_a_bounded_record_ending_with_the_latest()
    {
        var backend = new HeadlessRenderBackend();
        var copy = new Material(BuiltinShaders.BlitCopy);
        var last = new Texture2D(1, 1);
        // Three times the limit, so the record must drop old calls before the last blit.
        for (var i = 0; i < HeadlessRenderBackend.MaxKeptCalls * 3; i++)
            backend.Blit(new Texture2D(1, 1), null, copy, 0);
        backend.Blit(last, null, copy, 0);

        Assert.InRange(backend.Calls.Count, 1, HeadlessRenderBackend.MaxKeptCalls);
        Assert.Same(last, backend.Calls[^1].Texture);
    }
}
