using System.Numerics;

namespace Corvane.Engine.Rendering;

/// <summary>One vertex of a UI or text mesh; two texture coordinate sets (the second for effects).</summary>
public struct UIVertex
{
    public Vector3 Position;
    public Color32 Color;
    public Vector2 Uv0;
    public Vector2 Uv1;

    public UIVertex(Vector3 position, Color32 color, Vector2 uv0)
    {
        Position = position;
        Color = color;
        Uv0 = uv0;
        Uv1 = default;
    }

    /// <summary>A white vertex at the origin: the starting point graphics fill in.</summary>
    public static UIVertex Simple => new(Vector3.Zero, Color32.White, Vector2.Zero);

    public override readonly string ToString() => $"{Position} {Color} {Uv0}";
}
