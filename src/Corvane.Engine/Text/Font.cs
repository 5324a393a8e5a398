using Corvane.Engine.Rendering;

namespace Corvane.Engine.Text;

/// <summary>
/// A TrueType font (one face of a file or collection) with its dynamic glyph atlas. Bold and italic
/// come from faces added with <see cref="AddFace"/>; without them bold is thickened in the atlas and
/// italic is slanted by the text generator. Main thread only.
/// </summary>
public sealed class Font : EngineObject
{
    public const string DefaultFontFile = "wqy-microhei.ttc";
    public const int InitialAtlasSize = 512;

    [ProcessWide("fixed table")]
    private static readonly string[] s_fontDirectories = ["/usr/share/fonts/truetype/wqy", "/usr/share/fonts/truetype", "/usr/share/fonts", "/usr/local/share/fonts"];
    [ProcessWide("the system font, loaded once and again only once destroyed")]
    private static Font? s_default;

    private readonly FontFace?[] _faces = new FontFace?[4];
    private byte[] _scratch = new byte[64 * 64];

    public Font(byte[] data, int faceIndex = 0, string name = "")
        : this(new FontFace(data, faceIndex), name)
    {
    }

    private Font(FontFace face, string name)
    {
        _faces[(int)FontStyle.Normal] = face;
        Name = name;
        Atlas = new GlyphAtlas(name, InitialAtlasSize, Rasterize);
        Material = new Material(BuiltinShaders.UiDefault) { Name = $"Font Material {name}", MainTexture = Atlas.Texture };
    }

    public GlyphAtlas Atlas { get; }

    /// <summary>The atlas texture: what text meshes of this font sample.</summary>
    public Texture2D Texture => Atlas.Texture;

    /// <summary>A UI material drawing from the atlas.</summary>
    public Material Material { get; }

    /// <summary>How many faces the font's file holds (a collection holds more than one).</summary>
    public int FaceCount => _faces[0]!.FaceCount;

    /// <summary>WenQuanYi Micro Hei from the system fonts: Latin and CJK in one face.</summary>
    public static Font Default => s_default is { IsAlive: true } font ? font : s_default = LoadDefault();

    /// <summary>A font read where its file lies: a collection of several megabytes costs only the pages its glyphs use.</summary>
    public static Font FromFile(string path, int faceIndex = 0)
        => new(FontFace.Map(path, faceIndex), Path.GetFileNameWithoutExtension(path));

    /// <summary>Uses a real face for a style (a bold or italic file) instead of synthesising it.</summary>
    public void AddFace(FontStyle style, byte[] data, int faceIndex = 0)
    {
        if (style == FontStyle.Normal)
            throw new ArgumentException("the normal face is given when the font is made", nameof(style));
        _faces[(int)style]?.Dispose();
        _faces[(int)style] = new FontFace(data, faceIndex);
    }

    public bool HasCharacter(int codepoint) => _faces[0]!.GlyphIndex(codepoint) != 0;

    /// <summary>Distance from the top of a line to its baseline, in pixels at a size.</summary>
    public float Ascent(int pixelSize) => _faces[0]!.Ascent(pixelSize);

    public float Descent(int pixelSize) => _faces[0]!.Descent(pixelSize);

    public float LineHeight(int pixelSize) => _faces[0]!.LineHeight(pixelSize);

    /// <summary>True when <paramref name="style"/>'s slant must be made by shearing the glyph quads.</summary>
    public bool NeedsSlant(FontStyle style) => (style & FontStyle.Italic) != 0 && (FaceFor(style).Style & FontStyle.Italic) == 0;

    /// <summary>The glyph at a pixel size and style, added to the atlas when new.</summary>
    public Glyph GetGlyph(int codepoint, int pixelSize, FontStyle style)
    {
        if (pixelSize <= 0)
            throw new ArgumentOutOfRangeException(nameof(pixelSize), pixelSize, "glyphs need a positive pixel size");
        return Atlas.Get(new GlyphKey(codepoint, pixelSize, style));
    }

    /// <summary>Puts every character of <paramref name="text"/> into the atlas and uploads it.</summary>
    public void RequestCharactersInTexture(string text, int pixelSize, FontStyle style = FontStyle.Normal)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var codepoint = char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])
                ? char.ConvertToUtf32(text[i], text[++i])
                : text[i];
            GetGlyph(codepoint, pixelSize, style);
        }
        Atlas.ApplyIfChanged();
    }

    internal override void AddBackendSlots(List<Rendering.BackendSlot> slots) => Atlas.Texture.AddBackendSlots(slots);

    protected override void OnDestroyed()
    {
        foreach (var face in _faces)
            face?.Dispose();
        DestroyImmediate(Atlas.Texture);
        DestroyImmediate(Material);
    }

    private (FontFace Face, FontStyle Style) FaceFor(FontStyle style)
    {
        if (_faces[(int)style] is { } exact)
            return (exact, style);
        foreach (var partial in (ReadOnlySpan<FontStyle>)[FontStyle.Bold, FontStyle.Italic])
        {
            if ((style & partial) != 0 && _faces[(int)partial] is { } face)
                return (face, partial);
        }
        return (_faces[0]!, FontStyle.Normal);
    }

    private GlyphBitmap Rasterize(GlyphKey key)
    {
        var (face, faceStyle) = FaceFor(key.Style);
        var glyph = face.GlyphIndex(key.Codepoint);
        if (glyph == 0 && face != _faces[0] && _faces[0]!.GlyphIndex(key.Codepoint) != 0)
            (face, faceStyle, glyph) = (_faces[0]!, FontStyle.Normal, _faces[0]!.GlyphIndex(key.Codepoint));
        var advance = face.Advance(glyph, key.PixelSize);
        var (x0, y0, x1, y1) = face.BitmapBox(glyph, key.PixelSize);
        var (w, h) = (x1 - x0, y1 - y0);
        var embolden = (key.Style & FontStyle.Bold) != 0 && (faceStyle & FontStyle.Bold) == 0 ? Math.Max(1, (int)MathF.Round(key.PixelSize / 16f)) : 0;
        if (w <= 0 || h <= 0)
            return new GlyphBitmap(_scratch, 0, 0, x0, -y1, advance + embolden);
        var outWidth = w + embolden;
        var needed = outWidth * h + w * h;
        if (_scratch.Length < needed)
            _scratch = new byte[Math.Max(needed, _scratch.Length * 2)];
        var raw = _scratch.AsSpan(outWidth * h, w * h);
        face.Rasterize(glyph, key.PixelSize, raw, w, h);
        Embolden(raw, w, h, embolden, _scratch.AsSpan(0, outWidth * h));
        return new GlyphBitmap(_scratch, outWidth, h, x0, -y1, advance + embolden);
    }

    /// <summary>Thickens strokes to the right by <paramref name="extra"/> pixels (0 copies).</summary>
    private static void Embolden(ReadOnlySpan<byte> src, int width, int height, int extra, Span<byte> dst)
    {
        var outWidth = width + extra;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < outWidth; x++)
            {
                byte max = 0;
                for (var k = 0; k <= extra; k++)
                {
                    var sx = x - k;
                    if (sx >= 0 && sx < width)
                        max = Math.Max(max, src[y * width + sx]);
                }
                dst[y * outWidth + x] = max;
            }
        }
    }

    private static Font LoadDefault()
    {
        foreach (var directory in s_fontDirectories)
        {
            var path = Path.Combine(directory, DefaultFontFile);
            if (File.Exists(path))
                return FromFile(path);
        }
        foreach (var directory in s_fontDirectories.Where(Directory.Exists))
        {
            var found = Directory.EnumerateFiles(directory, DefaultFontFile, SearchOption.AllDirectories).FirstOrDefault();
            if (found is not null)
                return FromFile(found);
        }
        throw new FileNotFoundException($"the default font '{DefaultFontFile}' is not installed (Debian package fonts-wqy-microhei)");
    }
}
