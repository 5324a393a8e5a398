using System.Numerics;
using Corvane.Engine.Rendering;

namespace Corvane.Bench.Ui;

/// <summary>
/// A backend that keeps a copy of what a frame draws (texture, vertices in screen pixels, indices), so the
/// raw comparison draws exactly the same triangles.
/// </summary>
internal sealed class CapturedDraws : IRenderBackend
{
    public List<(Texture? Texture, UIVertex[] Vertices, int[] Indices)> Draws { get; } = [];

    public void BeginFrame(int screenWidth, int screenHeight) => Draws.Clear();

    public void SetTarget(RenderTexture? target, TargetClear clear)
    {
    }

    public void Draw(DrawBatch batch, in Matrix4x4 viewProjection, in RenderSortKey key)
    {
        var vertices = batch.Vertices.ToArray();
        for (var i = 0; i < vertices.Length; i++)
            vertices[i].Position = Vector3.Transform(vertices[i].Position, batch.LocalToWorld);
        Draws.Add((batch.ResolvedTexture, vertices, batch.Indices.ToArray()));
    }

    public void Blit(Texture source, RenderTexture? destination, Material material, int pass) =>
        throw new NotSupportedException("the UI scene blits nothing");

    public void EndFrame()
    {
    }

    public void Dispose()
    {
    }
}
