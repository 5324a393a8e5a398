namespace Corvane.Runtimes.TileMaps;

/// <summary>The corner a layer's tiles are drawn from: tiles nearer to it are drawn first, so farther ones overlap them.</summary>
public enum TileSortOrder
{
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,
}
