using System.Numerics;
using Corvane.Engine.Text;
using Corvane.Engine.UI;

namespace Corvane.Engine.Rendering;

/// <summary>
/// Text standing in the world, laid out by the text generator and drawn by the <see cref="MeshRenderer"/>
/// on the same object (whose sorting layer and order place it). One glyph pixel is
/// <see cref="CharacterSize"/> × 0.1 world units.
/// </summary>
[SceneComponent("TextMesh", typeof(RenderingComponents), nameof(RenderingComponents.ReadTextMesh))]
public sealed class TextMesh : Component
{
    private readonly TextGenerator _generator = new();
    private readonly DrawBatch _batch = new();
    private readonly List<int> _indices = [];
    private TextGenerationSettings _builtSettings;
    private string? _builtText;
    private int _builtAtlasGeneration = -1;

    public string Text { get; set; } = "";

    /// <summary>The font; null draws with <see cref="Text.Font.Default"/>.</summary>
    public Font? Font { get; set; }

    public int FontSize { get; set; } = 13;

    public FontStyle FontStyle { get; set; }

    public float CharacterSize { get; set; } = 1f;

    public float LineSpacing { get; set; } = 1f;

    public bool RichText { get; set; } = true;

    public Color Color { get; set; } = Color.White;

    /// <summary>Which point of the text block sits on the object's origin.</summary>
    public TextAnchor Anchor { get; set; } = TextAnchor.UpperLeft;

    public TextAlignment Alignment { get; set; } = TextAlignment.Left;

    /// <summary>The generator's latest result (vertices in glyph pixels before the world scale).</summary>
    public TextGenerator Generator => _generator;

    internal DrawBatch? PrepareBatch()
    {
        var font = Font is { IsAlive: true } f ? f : Text.Length == 0 ? null : Engine.Text.Font.Default;
        if (font is null)
            return null;
        var settings = BuildSettings(font);
        if (!ReferenceEquals(Text, _builtText) || settings != _builtSettings || font.Atlas.Generation != _builtAtlasGeneration)
            Rebuild(font, settings);
        _batch.Texture = font.Texture;
        var unit = CharacterSize * 0.1f;
        _batch.LocalToWorld = Matrix4x4.CreateScale(unit, unit, 1f) * Transform.LocalToWorldMatrix;
        return _batch;
    }

    private TextGenerationSettings BuildSettings(Font font)
    {
        var anchor = (int)Anchor;
        var (column, row) = (anchor % 3, anchor / 3);
        return new TextGenerationSettings
        {
            Font = font,
            FontSize = FontSize,
            FontStyle = FontStyle,
            LineSpacing = LineSpacing,
            RichText = RichText,
            Color = Color,
            TextAnchor = (TextAnchor)(row * 3 + (int)Alignment),
            HorizontalOverflow = HorizontalWrapMode.Overflow,
            VerticalOverflow = VerticalWrapMode.Overflow,
            GenerationExtents = Vector2.Zero,
            Pivot = new Vector2(column * 0.5f, 1f - row * 0.5f),
        };
    }

    private void Rebuild(Font font, in TextGenerationSettings settings)
    {
        _generator.Populate(Text, settings);
        (_builtText, _builtSettings, _builtAtlasGeneration) = (Text, settings, font.Atlas.Generation);
        _batch.Clear();
        var verts = _generator.Verts;
        for (var i = 0; i < verts.Count; i++)
            _batch.Vertices.Add(verts[i]);
        _generator.GetIndices(_indices);
        _batch.Indices.AddRange(_indices);
    }
}
