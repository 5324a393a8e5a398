using System.Numerics;
using Corvane.Engine.Rendering;

namespace Corvane.Bench.Ui;

/// <summary>
/// A backend that keeps a copy of what a frame draws (texture, vertices in screen pixels from the bottom-left,
/// indices), so the raw comparison draws exactly the same triangles.
/// </summary>
internal sealed class CapturedDraws : IRenderBackend
{
    public List<(Texture? Texture, UIVertex[] Vertices, int[] Indices)> Draws { get; } = [];

    private Vector2 _screen;

    public void BeginFrame(int screenWidth, int screenHeight)
    {
        Draws.Clear();
        _screen = new Vector2(screenWidth, screenHeight);
    }

    public void SetTarget(RenderTexture? target, TargetClear clear)
    {
    }

    public void Draw(DrawBatch batch, in Matrix4x4 viewProjection, in RenderSortKey key)
    {
        var vertices = batch.Vertices.ToArray();
        var toClip = batch.LocalToWorld * viewProjection;
        for (var i = 0; i < vertices.Length; i++)
        {
            var clip = Vector4.Transform(new Vector4(vertices[i].Position, 1f), toClip);
            var pixel = (new Vector2(clip.X, clip.Y) / clip.W + Vector2.One) / 2f * _screen;
            vertices[i].Position = new Vector3(pixel, 0f);
        }
        Draws.Add((batch.ResolvedTexture, vertices, batch.Indices.ToArray()));
    }

    public void Blit(Texture source, RenderTexture? destination, Material material, int pass) =>
        throw new NotSupportedException("the compared scenes blit nothing while captured");

    public void EndFrame()
    {
    }

    public void Dispose()
    {
    }
}
