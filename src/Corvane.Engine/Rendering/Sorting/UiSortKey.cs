namespace Corvane.Engine.Rendering;

/// <summary>
/// Where a canvas's batches go: with <see cref="Camera"/> (a camera or world-space canvas, sorted among
/// that camera's renderers) or, when it is null, over everything in screen pixels (an overlay canvas).
/// </summary>
public readonly record struct UiSortKey(Camera? Camera, int SortingLayerId, int SortingOrder)
{
    public static UiSortKey Overlay(int sortingOrder) => new(null, 0, sortingOrder);
}
