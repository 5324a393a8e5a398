namespace Corvane.Engine.Rendering;

/// <summary>How the lines of a world-space text line up with each other.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}
