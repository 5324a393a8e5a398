/*
 * Textures start as Bilinear, although Point is the enum's zero value.
 */
namespace Corvane.Engine.Rendering;

public enum FilterMode
{
    Point,
    Bilinear,
}
