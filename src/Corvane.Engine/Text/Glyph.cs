using System.Numerics;

namespace Corvane.Engine.Text;

/// <summary>
/// A glyph placed in a font's atlas, in pixels at its size: the box relative to the pen on the
/// baseline (y up) and its texture coordinates (min at the box's bottom-left, max at its top-right).
/// </summary>
public readonly record struct Glyph(float Advance, float MinX, float MinY, float MaxX, float MaxY, Vector2 UvMin, Vector2 UvMax)
{
    public bool IsEmpty => MaxX <= MinX || MaxY <= MinY;
}
