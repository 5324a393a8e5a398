/*
 * Checks the shared pool of temporary render textures: a released target is handed out again for a
 * matching request, and freed when it stays unused. Graphics is attached to the loop first, as the
 * pool's idle frames pass by stepping the host.
 */
using Corvane.Engine.Rendering;
using Corvane.Engine.Testing;

namespace Corvane.Engine.Tests.Rendering.Textures;

public sealed class RenderTexturePoolTests : IDisposable
{
    private readonly TestHost _host = new();

    public RenderTexturePoolTests() => Graphics.Use(_host.Loop, new HeadlessRenderBackend());

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Temporary_targets_are_reused_by_size_and_depth_after_release()
    {
        var a = RenderTexture.GetTemporary(96, 48);
        var b = RenderTexture.GetTemporary(96, 48);
        Assert.NotSame(a, b);

        RenderTexture.ReleaseTemporary(a);
        Assert.Same(a, RenderTexture.GetTemporary(96, 48));
        RenderTexture.ReleaseTemporary(b);
        // Target b is free now, but neither another depth nor swapped width and height may match
        // it.
        Assert.NotSame(b, RenderTexture.GetTemporary(96, 48, 24));
        Assert.NotSame(b, RenderTexture.GetTemporary(48, 96));
        // Releasing twice, or releasing null, leaves one pooled copy.
        RenderTexture.ReleaseTemporary(a);
        RenderTexture.ReleaseTemporary(a);
        RenderTexture.ReleaseTemporary(null);
        // One entry is b, still free, and the other is a, counted once despite two releases. A
        // duplicate would let two callers share one target.
        Assert.Equal(2, RenderTexturePool.Shared.FreeCount);
    }

    [Fact]
    public void Pooled_targets_nobody_asks_for_are_freed_after_idle_frames()
    {
        var target = RenderTexture.GetTemporary(16, 16);
        RenderTexture.ReleaseTemporary(target);

        _host.Step(RenderTexturePool.IdleFramesBeforeFree);

        Assert.False(target.IsAlive);
        Assert.Equal(0, RenderTexturePool.Shared.FreeCount);
    }
}
