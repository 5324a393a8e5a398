namespace Corvane.Engine.Rendering;

/// <summary>A colour with one byte per channel: what vertices and texture pixels carry.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A)
{
    public static Color32 White => new(255, 255, 255, 255);

    public static Color32 Clear => default;

    public static Color32 Lerp(Color32 a, Color32 b, float t) => Color.Lerp(a, b, t);

    public override string ToString() => $"RGBA({R}, {G}, {B}, {A})";
}
