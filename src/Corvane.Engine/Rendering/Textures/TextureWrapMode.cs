/*
 * Textures start as Clamp, although Repeat is the enum's zero value.
 */
namespace Corvane.Engine.Rendering;

public enum TextureWrapMode
{
    Repeat,
    Clamp,
}
