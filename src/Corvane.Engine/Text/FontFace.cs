using StbTrueTypeSharp;

namespace Corvane.Engine.Text;

/// <summary>One face of a TrueType file (a collection holds several, chosen by index), read with stb_truetype.</summary>
internal sealed unsafe class FontFace : IDisposable
{
    private readonly StbTrueType.stbtt_fontinfo _info;
    private readonly int _ascent;
    private readonly int _descent;
    private readonly int _lineGap;

    public FontFace(byte[] data, int faceIndex)
    {
        ArgumentNullException.ThrowIfNull(data);
        int offset;
        int faces;
        fixed (byte* p = data)
        {
            faces = StbTrueType.stbtt_GetNumberOfFonts(p);
            offset = StbTrueType.stbtt_GetFontOffsetForIndex(p, faceIndex);
        }
        if (faces <= 0)
            throw new InvalidDataException("not a TrueType font or collection");
        if (faceIndex < 0 || faceIndex >= faces || offset < 0)
            throw new ArgumentOutOfRangeException(nameof(faceIndex), faceIndex, $"the font file holds {faces} face(s)");
        _info = StbTrueType.CreateFont(data, offset) ?? throw new InvalidDataException($"face {faceIndex} of the font file is unreadable");
        int ascent, descent, lineGap;
        StbTrueType.stbtt_GetFontVMetrics(_info, &ascent, &descent, &lineGap);
        (_ascent, _descent, _lineGap) = (ascent, descent, lineGap);
        FaceCount = faces;
    }

    public int FaceCount { get; }

    /// <summary>Font units to pixels for an em of <paramref name="pixelSize"/> pixels.</summary>
    public float Scale(int pixelSize) => StbTrueType.stbtt_ScaleForMappingEmToPixels(_info, pixelSize);

    public float Ascent(int pixelSize) => _ascent * Scale(pixelSize);

    /// <summary>Positive distance below the baseline.</summary>
    public float Descent(int pixelSize) => -_descent * Scale(pixelSize);

    public float LineHeight(int pixelSize) => (_ascent - _descent + _lineGap) * Scale(pixelSize);

    /// <summary>The glyph of a code point, or 0 (the missing-glyph box) when the face has none.</summary>
    public int GlyphIndex(int codepoint) => StbTrueType.stbtt_FindGlyphIndex(_info, codepoint);

    public float Advance(int glyph, int pixelSize)
    {
        int advance, bearing;
        StbTrueType.stbtt_GetGlyphHMetrics(_info, glyph, &advance, &bearing);
        return advance * Scale(pixelSize);
    }

    /// <summary>The glyph's pixel box relative to pen and baseline (y down, as stb gives it).</summary>
    public (int X0, int Y0, int X1, int Y1) BitmapBox(int glyph, int pixelSize)
    {
        int x0, y0, x1, y1;
        var scale = Scale(pixelSize);
        StbTrueType.stbtt_GetGlyphBitmapBox(_info, glyph, scale, scale, &x0, &y0, &x1, &y1);
        return (x0, y0, x1, y1);
    }

    /// <summary>Renders coverage (0..255), top row first, into <paramref name="output"/> of width × height bytes.</summary>
    public void Rasterize(int glyph, int pixelSize, Span<byte> output, int width, int height)
    {
        var scale = Scale(pixelSize);
        fixed (byte* p = output)
            StbTrueType.stbtt_MakeGlyphBitmap(_info, p, width, height, width, scale, scale, glyph);
    }

    public void Dispose() => _info.Dispose();
}
