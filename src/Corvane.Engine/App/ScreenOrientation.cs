/*
 * Holds the two results of Screen.Orientation, where a square screen counts as Portrait.
 */
namespace Corvane.Engine;

public enum ScreenOrientation
{
    Portrait,
    Landscape,
}
