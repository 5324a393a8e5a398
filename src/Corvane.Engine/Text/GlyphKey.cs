namespace Corvane.Engine.Text;

/// <summary>One atlas entry: a code point at a pixel size in a style.</summary>
public readonly record struct GlyphKey(int Codepoint, int PixelSize, FontStyle Style);
