namespace Corvane.Engine.Rendering;

/// <summary>
/// A texture that draws go into. Its pixels live on the GPU (a recording backend keeps none);
/// any <see cref="DepthBits"/> above 0 asks for a depth-stencil attachment, which stencil tests need.
/// </summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depthBits = 0)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height}", "a render texture needs a positive size");
        if (depthBits is not (0 or 16 or 24))
            throw new ArgumentOutOfRangeException(nameof(depthBits), depthBits, "depth bits are 0, 16 or 24");
        (Width, Height, DepthBits) = (width, height, depthBits);
    }

    public override int Width { get; }

    public override int Height { get; }

    public int DepthBits { get; }

    /// <summary>True while lent out by the temporary pool.</summary>
    internal bool IsTemporaryInUse { get; set; }

    /// <summary>A target of at least this description from the pool, reused when one is free.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depthBits = 0)
        => RenderTexturePool.Shared.Get(width, height, depthBits);

    /// <summary>Gives a target back to the pool; null is ignored.</summary>
    public static void ReleaseTemporary(RenderTexture? texture) => RenderTexturePool.Shared.Release(texture);

    /// <summary>Says the GPU contents changed (a draw or blit into it), so samplers see new pixels.</summary>
    internal void MarkDrawn() => Version++;
}
