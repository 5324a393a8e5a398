using System.Numerics;
using Corvane.Engine.Rendering;
using Corvane.Engine.UI;

namespace Corvane.Engine.Text;

/// <summary>
/// Everything a layout depends on. Sizes are in UI units; glyphs are rasterised at
/// <see cref="FontSize"/> × <see cref="ScaleFactor"/> pixels so text stays sharp on scaled canvases.
/// The box is <see cref="GenerationExtents"/> around the point <see cref="Pivot"/> (0,0 bottom left).
/// </summary>
public record struct TextGenerationSettings()
{
    public Font? Font { get; set; }

    public Color Color { get; set; } = Color.White;

    public int FontSize { get; set; } = 14;

    public FontStyle FontStyle { get; set; }

    /// <summary>Line height multiplier.</summary>
    public float LineSpacing { get; set; } = 1f;

    public bool RichText { get; set; } = true;

    public float ScaleFactor { get; set; } = 1f;

    public TextAnchor TextAnchor { get; set; } = TextAnchor.UpperLeft;

    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;

    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Truncate;

    public Vector2 GenerationExtents { get; set; }

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
}
