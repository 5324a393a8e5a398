/*
 * Holds the settings a text graphic lays its string out with, as plain properties that notify
 * nobody when they change, so the owner has to trigger its own rebuild.
 */
using Corvane.Engine.Text;

namespace Corvane.Engine.UI;

/// <summary>The font settings of a text graphic.</summary>
public sealed class FontData
{
    public Font? Font { get; set; }

    public int FontSize { get; set; } = 14;

    public FontStyle FontStyle { get; set; }

    public float LineSpacing { get; set; } = 1f;

    public bool RichText { get; set; } = true;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;

    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Truncate;

    public static FontData Default => new() { Font = Font.Default };

    /// <summary>
    /// Shallow copy: the settings become independent, while both objects still refer to the same
    /// Font.
    /// </summary>
    public FontData Copy() => (FontData)MemberwiseClone();
}
