namespace Corvane.Engine.Rendering;

/// <summary>A render backend that holds textures on a GPU and can say how many, for long-run diagnostics.</summary>
public interface IGpuTextureCount
{
    /// <summary>Textures and render targets it holds in its GPU context right now.</summary>
    int LiveTextureCount { get; }
}
