using System.Numerics;
using Corvane.Engine.Rendering;

namespace Corvane.Engine.Text;

/// <summary>
/// The one texture a font's glyphs are drawn from, filled on demand in shelves. When a glyph does not
/// fit, the texture doubles (up to <see cref="MaxSize"/>) and every known glyph is placed again, so
/// texture coordinates handed out earlier go stale: <see cref="Rebuilt"/> tells text to regenerate.
/// At the largest size a full atlas forgets its glyphs and starts over.
/// </summary>
public sealed class GlyphAtlas
{
    public const int MaxSize = 4096;
    private const int Padding = 1;

    private readonly Dictionary<GlyphKey, Glyph> _glyphs = [];
    private readonly Dictionary<(int PixelSize, FontStyle Style), AsciiRow> _asciiRows = [];
    private AsciiRow? _lastRow;
    private readonly List<GlyphKey> _repackKeys = [];
    private readonly Func<GlyphKey, GlyphBitmap> _rasterize;
    private int _shelfX;
    private int _shelfY;
    private int _shelfHeight;
    private bool _dirty;

    internal GlyphAtlas(string fontName, int initialSize, Func<GlyphKey, GlyphBitmap> rasterize)
    {
        _rasterize = rasterize;
        Texture = new Texture2D(initialSize, initialSize) { Name = $"Font Texture {fontName}", FilterMode = FilterMode.Bilinear };
        Texture.Apply();
    }

    /// <summary>White texels whose alpha is the glyph coverage; the same object for the atlas's whole life.</summary>
    public Texture2D Texture { get; }

    public int GlyphCount => _glyphs.Count;

    /// <summary>Moves on whenever placed glyphs moved (growth or restart).</summary>
    public int Generation { get; private set; }

    public event Action? Rebuilt;

    /// <summary>The glyph's placement, rasterising and placing it first when new.</summary>
    public Glyph Get(GlyphKey key)
    {
        if ((uint)key.Codepoint >= AsciiRow.Length)
            return GetOrAdd(key);
        // Most text is ASCII at a few sizes: those come from a plain array per size and style.
        var row = RowFor(key.PixelSize, key.Style);
        if (row.Known[key.Codepoint])
            return row.Glyphs[key.Codepoint];
        var glyph = GetOrAdd(key);
        // Adding may have repacked the atlas and dropped the rows.
        row = RowFor(key.PixelSize, key.Style);
        row.Glyphs[key.Codepoint] = glyph;
        row.Known[key.Codepoint] = true;
        return glyph;
    }

    /// <summary>The ASCII glyphs known at a size and style; dropped (and made anew) when the atlas is repacked.</summary>
    internal AsciiRow RowFor(int pixelSize, FontStyle style)
    {
        if (_lastRow is { } last && last.PixelSize == pixelSize && last.Style == style)
            return last;
        if (!_asciiRows.TryGetValue((pixelSize, style), out var row))
        {
            row = new AsciiRow(pixelSize, style);
            _asciiRows.Add((pixelSize, style), row);
        }
        return _lastRow = row;
    }

    private Glyph GetOrAdd(GlyphKey key)
    {
        if (_glyphs.TryGetValue(key, out var glyph))
            return glyph;
        var bitmap = _rasterize(key);
        if (!TryPlace(key, bitmap, out glyph))
        {
            MakeRoom(bitmap);
            // Repacking rasterised into the shared buffer again.
            bitmap = _rasterize(key);
            if (!TryPlace(key, bitmap, out glyph))
                throw new InvalidOperationException($"glyph U+{key.Codepoint:X4} at {key.PixelSize}px does not fit a {MaxSize} atlas");
        }
        _glyphs.Add(key, glyph);
        return glyph;
    }

    /// <summary>Uploads what was placed since the last call.</summary>
    public void ApplyIfChanged()
    {
        if (!_dirty)
            return;
        _dirty = false;
        Texture.Apply();
    }

    private void MakeRoom(GlyphBitmap pending)
    {
        var size = Texture.Width;
        var grow = size < MaxSize;
        _repackKeys.Clear();
        if (grow)
            _repackKeys.AddRange(_glyphs.Keys);
        _glyphs.Clear();
        _asciiRows.Clear();
        _lastRow = null;
        Texture.Reinitialize(grow ? size * 2 : size, grow ? size * 2 : size);
        (_shelfX, _shelfY, _shelfHeight) = (0, 0, 0);
        foreach (var key in _repackKeys)
        {
            if (TryPlace(key, _rasterize(key), out var glyph))
                _glyphs.Add(key, glyph);
        }
        _repackKeys.Clear();
        _dirty = true;
        Generation++;
        Rebuilt?.Invoke();
        if (grow && !Fits(pending))
            MakeRoom(pending);
    }

    private bool Fits(GlyphBitmap bitmap)
    {
        var (w, h) = (bitmap.Width + Padding, bitmap.Height + Padding);
        if (_shelfX + w <= Texture.Width && _shelfY + Math.Max(_shelfHeight, h) <= Texture.Height)
            return true;
        return _shelfY + _shelfHeight + h <= Texture.Height && w <= Texture.Width;
    }

    private bool TryPlace(GlyphKey key, GlyphBitmap bitmap, out Glyph glyph)
    {
        glyph = default;
        if (bitmap.Width == 0 || bitmap.Height == 0)
        {
            glyph = new Glyph(bitmap.Advance, bitmap.OffsetX, bitmap.OffsetY, bitmap.OffsetX, bitmap.OffsetY, Vector2.Zero, Vector2.Zero);
            return true;
        }
        if (!Fits(bitmap))
            return false;
        var (w, h) = (bitmap.Width + Padding, bitmap.Height + Padding);
        if (_shelfX + w > Texture.Width)
            (_shelfX, _shelfY, _shelfHeight) = (0, _shelfY + _shelfHeight, 0);
        var (x, y) = (_shelfX, _shelfY);
        _shelfX += w;
        _shelfHeight = Math.Max(_shelfHeight, h);
        Blit(bitmap, x, y);
        _dirty = true;
        var texSize = new Vector2(Texture.Width, Texture.Height);
        glyph = new Glyph(
            bitmap.Advance,
            bitmap.OffsetX,
            bitmap.OffsetY,
            bitmap.OffsetX + bitmap.Width,
            bitmap.OffsetY + bitmap.Height,
            new Vector2(x, y) / texSize,
            new Vector2(x + bitmap.Width, y + bitmap.Height) / texSize);
        return true;
    }

    private void Blit(GlyphBitmap bitmap, int x, int y)
    {
        var pixels = Texture.Pixels;
        var width = Texture.Width;
        for (var row = 0; row < bitmap.Height; row++)
        {
            // Bitmaps come top row first; texture rows count from the bottom.
            var dst = (y + bitmap.Height - 1 - row) * width + x;
            var src = row * bitmap.Width;
            for (var col = 0; col < bitmap.Width; col++)
                pixels[dst + col] = new Color32(255, 255, 255, bitmap.Coverage[src + col]);
        }
    }
}

/// <summary>The glyphs of the code points below 128 at one pixel size and style that are in the atlas.</summary>
internal sealed class AsciiRow(int pixelSize, FontStyle style)
{
    public const int Length = 128;

    public readonly int PixelSize = pixelSize;
    public readonly FontStyle Style = style;
    public readonly Glyph[] Glyphs = new Glyph[Length];
    public readonly bool[] Known = new bool[Length];
}

/// <summary>
/// A rasterised glyph: coverage bytes top row first, and the bitmap's bottom-left corner relative to
/// the pen on the baseline (y up).
/// </summary>
internal readonly record struct GlyphBitmap(byte[] Coverage, int Width, int Height, float OffsetX, float OffsetY, float Advance);
