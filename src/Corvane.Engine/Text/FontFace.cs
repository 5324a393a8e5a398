using System.IO.MemoryMappedFiles;
using StbTrueTypeSharp;

namespace Corvane.Engine.Text;

/// <summary>One face of a TrueType file (a collection holds several, chosen by index), read with stb_truetype.</summary>
internal sealed unsafe class FontFace : IDisposable
{
    private readonly StbTrueType.stbtt_fontinfo _info;
    private readonly int _ascent;
    private readonly int _descent;
    private readonly int _lineGap;
    private readonly MappedFile? _file;

    /// <summary>A face of a file's bytes, copied by stb_truetype.</summary>
    public FontFace(byte[] data, int faceIndex)
    {
        ArgumentNullException.ThrowIfNull(data);
        int offset;
        fixed (byte* p = data)
            (FaceCount, offset) = Locate(p, faceIndex);
        _info = StbTrueType.CreateFont(data, offset) ?? throw Unreadable(faceIndex);
        (_ascent, _descent, _lineGap) = VerticalMetrics(_info);
    }

    // Read where the file lies: only the tables and glyphs used become resident, and shared with other readers.
    private FontFace(MappedFile file, int faceIndex)
    {
        (FaceCount, var offset) = Locate(file.Start, faceIndex);
        _info = new StbTrueType.stbtt_fontinfo();
        if (StbTrueType.stbtt_InitFont(_info, file.Start, offset) == 0)
            throw Unreadable(faceIndex);
        _file = file;
        (_ascent, _descent, _lineGap) = VerticalMetrics(_info);
    }

    /// <summary>A face of a font file, read through a mapping of the file rather than a copy of it.</summary>
    public static FontFace Map(string path, int faceIndex)
    {
        var file = MappedFile.Open(path);
        try
        {
            return new FontFace(file, faceIndex);
        }
        catch
        {
            file.Dispose();
            throw;
        }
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

    public void Dispose()
    {
        _info.Dispose();
        _file?.Dispose();
    }

    private static (int Faces, int Offset) Locate(byte* data, int faceIndex)
    {
        var faces = StbTrueType.stbtt_GetNumberOfFonts(data);
        var offset = StbTrueType.stbtt_GetFontOffsetForIndex(data, faceIndex);
        if (faces <= 0)
            throw new InvalidDataException("not a TrueType font or collection");
        if (faceIndex < 0 || faceIndex >= faces || offset < 0)
            throw new ArgumentOutOfRangeException(nameof(faceIndex), faceIndex, $"the font file holds {faces} face(s)");
        return (faces, offset);
    }

    private static (int Ascent, int Descent, int LineGap) VerticalMetrics(StbTrueType.stbtt_fontinfo info)
    {
        int ascent, descent, lineGap;
        StbTrueType.stbtt_GetFontVMetrics(info, &ascent, &descent, &lineGap);
        return (ascent, descent, lineGap);
    }

    private static InvalidDataException Unreadable(int faceIndex) => new($"face {faceIndex} of the font file is unreadable");

    /// <summary>A whole file mapped read-only, its first byte held at a fixed address until disposed.</summary>
    private sealed class MappedFile : IDisposable
    {
        private readonly MemoryMappedFile _file;
        private readonly MemoryMappedViewAccessor _view;

        private MappedFile(MemoryMappedFile file, MemoryMappedViewAccessor view)
        {
            (_file, _view) = (file, view);
            byte* start = null;
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref start);
            Start = start + view.PointerOffset;
        }

        public byte* Start { get; }

        public static MappedFile Open(string path)
        {
            // An empty file cannot be mapped; it is no font either.
            if (new FileInfo(path) is { Exists: true, Length: 0 })
                throw new InvalidDataException("not a TrueType font or collection");
            var file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
            try
            {
                return new MappedFile(file, file.CreateViewAccessor(0, 0, MemoryMappedFileAccess.Read));
            }
            catch
            {
                file.Dispose();
                throw;
            }
        }

        public void Dispose()
        {
            _view.SafeMemoryMappedViewHandle.ReleasePointer();
            _view.Dispose();
            _file.Dispose();
        }
    }
}
