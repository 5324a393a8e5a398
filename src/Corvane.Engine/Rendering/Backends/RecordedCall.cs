using System.Numerics;
using Corvane.Engine.UI;

namespace Corvane.Engine.Rendering;

public enum RecordedCallKind
{
    SetTarget,
    Draw,
    Blit,
}

/// <summary>
/// What one backend call would have done; <see cref="Frame"/> counts the frames begun before it. For draws, <see cref="Bounds"/> is the vertices' extent in
/// clip space (x, y from −1 to 1 on the target), worked out only when read, from the batch as it is then: read it before the batch's
/// owner refills it (in the next frame). For blits, <see cref="Texture"/> is the source.
/// </summary>
public readonly record struct RecordedCall(
    RecordedCallKind Kind,
    int Frame,
    RenderTexture? Target,
    Material? Material,
    int Pass,
    Texture? Texture,
    int VertexCount,
    int IndexCount,
    StencilState Stencil,
    RenderSortKey SortKey,
    Rect? ClipRect,
    TargetClear Clear,
    DrawBatch? Batch,
    Matrix4x4 ModelViewProjection)
{
    /// <summary>The drawn vertices' extent in clip space: min x, min y, max x, max y (the whole target for blits).</summary>
    public Vector4 Bounds => Kind == RecordedCallKind.Blit ? new(-1, -1, 1, 1) : Batch is null ? default : ClipBounds(Batch, ModelViewProjection);

    public Vector2 BoundsMin => new(Bounds.X, Bounds.Y);

    public Vector2 BoundsMax => new(Bounds.Z, Bounds.W);

    private static Vector4 ClipBounds(DrawBatch batch, Matrix4x4 mvp)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var vertices = batch.Vertices;
        for (var i = 0; i < vertices.Count; i++)
        {
            var clip = Vector4.Transform(new Vector4(vertices[i].Position, 1f), mvp);
            var p = clip.W != 0f ? new Vector2(clip.X / clip.W, clip.Y / clip.W) : new Vector2(clip.X, clip.Y);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return new Vector4(min, max.X, max.Y);
    }
}
