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
/// clip space (x, y from −1 to 1 on the target); for blits, <see cref="Texture"/> is the source.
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
    Vector4 Bounds)
{
    public Vector2 BoundsMin => new(Bounds.X, Bounds.Y);

    public Vector2 BoundsMax => new(Bounds.Z, Bounds.W);
}
