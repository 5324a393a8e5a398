using System.Numerics;
using Corvane.Engine.Physics2D;
using Corvane.Engine.Rendering;
using Corvane.Engine.UI;

namespace Corvane;

/// <summary>The one hit test of graphics whose clickable area is a 2D polygon collider.</summary>
internal static class ClickArea
{
    /// <summary>Whether the collider holds the world point a screen point meets on the graphic's plane.</summary>
    public static bool Overlaps(PolygonCollider2D collider, RectTransform graphic, Vector2 screenPoint, Camera? eventCamera)
        => RectTransformUtility.ScreenPointToWorldPointInRectangle(graphic, screenPoint, eventCamera, out var world)
           && collider.OverlapPoint(new Vector2(world.X, world.Y));
}
