using System.Numerics;

namespace Corvane.Engine.Rendering;

/// <summary>
/// What the frame renderer and <see cref="Graphics"/> ask of a GPU. All calls come from the main thread;
/// a frame is BeginFrame, then targets and draws, then EndFrame. Blits may also come between frames
/// (game code copying render textures during update).
/// </summary>
public interface IRenderBackend : IDisposable
{
    void BeginFrame(int screenWidth, int screenHeight);

    /// <summary>Sends later draws to <paramref name="target"/> (null: the screen) after clearing what is asked.</summary>
    void SetTarget(RenderTexture? target, TargetClear clear);

    /// <summary>Draws a batch through <paramref name="viewProjection"/> (world to clip space, row vectors).</summary>
    void Draw(DrawBatch batch, in Matrix4x4 viewProjection, in RenderSortKey key);

    /// <summary>Covers <paramref name="destination"/> (null: the screen) with <paramref name="source"/> through a material pass.</summary>
    void Blit(Texture source, RenderTexture? destination, Material material, int pass);

    void EndFrame();
}
