using System.Numerics;
using Corvane.Engine.Rendering;

namespace Corvane.Engine.UI;

/// <summary>
/// How a sprite with borders lies over a rectangle when sliced: four edges per axis (outer, inner, inner,
/// outer), in canvas units and in texture coordinates. The corners keep their size, the edges stretch one
/// way and the centre both ways; borders shrink together when the rectangle is smaller than both.
/// </summary>
internal static class NineSlice
{
    /// <summary>
    /// Fills <paramref name="positions"/> and <paramref name="uvs"/> (four each, x and y together) for
    /// <paramref name="sprite"/> over <paramref name="rect"/>; without a sprite the whole texture with no borders.
    /// </summary>
    public static void Grid(Sprite? sprite, Rect rect, float pixelsPerUnit, Span<Vector2> positions, Span<Vector2> uvs)
    {
        var outer = new Vector4(0f, 0f, 1f, 1f);
        var inner = outer;
        var border = Vector4.Zero;
        if (sprite is not null)
        {
            outer = sprite.Uv;
            border = sprite.Border;
            var texture = sprite.Texture;
            inner = new Vector4(
                (sprite.Rect.XMin + border.X) / texture.Width,
                (sprite.Rect.YMin + border.Y) / texture.Height,
                (sprite.Rect.XMax - border.Z) / texture.Width,
                (sprite.Rect.YMax - border.W) / texture.Height);
        }
        var adjusted = AdjustedBorders(border / pixelsPerUnit, rect);

        positions[0] = new Vector2(rect.XMin, rect.YMin);
        positions[1] = new Vector2(rect.XMin + adjusted.X, rect.YMin + adjusted.Y);
        positions[2] = new Vector2(rect.XMax - adjusted.Z, rect.YMax - adjusted.W);
        positions[3] = new Vector2(rect.XMax, rect.YMax);
        uvs[0] = new Vector2(outer.X, outer.Y);
        uvs[1] = new Vector2(inner.X, inner.Y);
        uvs[2] = new Vector2(inner.Z, inner.W);
        uvs[3] = new Vector2(outer.Z, outer.W);
    }

    private static Vector4 AdjustedBorders(Vector4 border, Rect rect)
    {
        var horizontal = border.X + border.Z;
        if (rect.Width < horizontal && horizontal > 0f)
        {
            var scale = rect.Width / horizontal;
            border.X *= scale;
            border.Z *= scale;
        }
        var vertical = border.Y + border.W;
        if (rect.Height < vertical && vertical > 0f)
        {
            var scale = rect.Height / vertical;
            border.Y *= scale;
            border.W *= scale;
        }
        return border;
    }
}
