using System.Numerics;
using Corvane.Engine.Rendering;

namespace Corvane.Engine.Text;

/// <summary>
/// Lays text out into glyph quads. The output layout is a contract other components build on:
/// <list type="bullet">
/// <item>4 vertices per UTF-16 character of the string, in string order: top-left, top-right,
/// bottom-right, bottom-left. Characters on lines cut off by a truncating box get none.</item>
/// <item>Markup characters (rich-text tags), line breaks and the second unit of a surrogate pair
/// (its first unit carries the glyph) are empty quads: all four vertices on the pen position.</item>
/// <item>Blanks are zero-height quads on the baseline as wide as their advance.</item>
/// <item>A <c>&lt;quad size=N&gt;</c> tag puts an N × N square standing on the baseline on the four
/// vertices of its '&lt;'; the tag's other characters are empty.</item>
/// <item><see cref="Lines"/> gives each line's first character; <see cref="Characters"/> one entry per
/// vertex quad.</item>
/// </list>
/// Positions are UI units relative to the pivot point of the box. Lists are reused between calls;
/// read them before the next <see cref="Populate"/>.
/// </summary>
public sealed partial class TextGenerator
{
    private readonly List<UIVertex> _verts = [];
    private readonly List<UICharInfo> _characters = [];
    private readonly List<UILineInfo> _lines = [];
    private string? _lastText;
    private TextGenerationSettings _lastSettings;
    private int _lastAtlasGeneration = -1;

    public IReadOnlyList<UIVertex> Verts => _verts;

    internal List<UIVertex> VertexList => _verts;

    public IReadOnlyList<UICharInfo> Characters => _characters;

    public IReadOnlyList<UILineInfo> Lines => _lines;

    public int VertexCount => _verts.Count;

    public int LineCount => _lines.Count;

    /// <summary>Characters that got vertices (all of them unless lines were truncated).</summary>
    public int CharacterCountVisible => _verts.Count / 4;

    /// <summary>The box the text was laid out in (UI units, relative to the pivot).</summary>
    public UI.Rect RectExtents { get; private set; }

    /// <summary>
    /// Lays <paramref name="text"/> out; false (with empty output) when there is no font. A repeated call
    /// with the same text and settings keeps the last result unless the font atlas was rebuilt since.
    /// </summary>
    public bool Populate(string? text, in TextGenerationSettings settings)
    {
        text ??= "";
        var font = settings.Font;
        if (font is null || !font.IsAlive)
        {
            Invalidate();
            _verts.Clear();
            _characters.Clear();
            _lines.Clear();
            return false;
        }
        if (ReferenceEquals(text, _lastText) && settings == _lastSettings && font.Atlas.Generation == _lastAtlasGeneration)
            return true;
        var generation = font.Atlas.Generation;
        Layout(text, settings);
        if (font.Atlas.Generation != generation)
        {
            // The atlas grew while glyphs were added: every glyph is in now, lay out once more for good coordinates.
            Layout(text, settings);
        }
        font.Atlas.ApplyIfChanged();
        (_lastText, _lastSettings, _lastAtlasGeneration) = (text, settings, font.Atlas.Generation);
        return true;
    }

    /// <summary>Forgets the cached result so the next <see cref="Populate"/> lays out again.</summary>
    public void Invalidate()
    {
        _lastText = null;
        _lastAtlasGeneration = -1;
    }

    /// <summary>The width the text needs on one line per explicit line break (UI units). Replaces this generator's output.</summary>
    public float GetPreferredWidth(string? text, TextGenerationSettings settings)
    {
        settings.HorizontalOverflow = HorizontalWrapMode.Overflow;
        settings.VerticalOverflow = VerticalWrapMode.Overflow;
        return Populate(text, settings) ? _measuredWidth : 0f;
    }

    /// <summary>The height the text needs at the settings' width and wrapping (UI units). Replaces this generator's output.</summary>
    public float GetPreferredHeight(string? text, TextGenerationSettings settings)
    {
        settings.VerticalOverflow = VerticalWrapMode.Overflow;
        return Populate(text, settings) ? _measuredHeight : 0f;
    }

    /// <summary>Appends the vertices as a UI mesh: two triangles per character quad.</summary>
    public void GetIndices(List<int> indices)
    {
        ArgumentNullException.ThrowIfNull(indices);
        indices.Clear();
        for (var n = 0; n < _verts.Count; n += 4)
        {
            indices.Add(n);
            indices.Add(n + 1);
            indices.Add(n + 2);
            indices.Add(n + 2);
            indices.Add(n + 3);
            indices.Add(n);
        }
    }
}
