/*
 * Immutable set of per-state colours with a multiplier and a fade time, compared by value.
 */
using Corvane.Engine.Rendering;

namespace Corvane.Engine.UI;

/// <summary>The tints of a selectable's target graphic per state.</summary>
public readonly record struct ColorBlock(
    Color NormalColor,
    Color HighlightedColor,
    Color PressedColor,
    Color SelectedColor,
    Color DisabledColor,
    float ColorMultiplier = 1f,
    float FadeDuration = 0.1f)
{
    /// <summary>
    /// Not the same as default(ColorBlock), which bypasses the parameter defaults and has
    /// multiplier 0 and fade 0.
    /// </summary>
    public static ColorBlock Default => new(
        Color.White,
        new Color(0.9607843f, 0.9607843f, 0.9607843f),
        new Color(0.7843137f, 0.7843137f, 0.7843137f),
        new Color(0.9607843f, 0.9607843f, 0.9607843f),
        new Color(0.7843137f, 0.7843137f, 0.7843137f, 0.5019608f));
}
