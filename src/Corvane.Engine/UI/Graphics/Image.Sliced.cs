using System.Numerics;
using Corvane.Engine.Rendering;

namespace Corvane.Engine.UI;

public partial class Image
{
    [ProcessWide("scratch buffer, filled before each use")]
    private static readonly Vector2[] s_slicePositions = new Vector2[4];
    [ProcessWide("scratch buffer, filled before each use")]
    private static readonly Vector2[] s_sliceUvs = new Vector2[4];

    /// <summary>Nine quads: corners keep their size, edges stretch one way, the centre both ways.</summary>
    private void GenerateSliced(VertexHelper vh)
    {
        var sprite = ActiveSprite!;
        var outer = sprite.Uv;
        var border = sprite.Border;
        var texture = sprite.Texture;
        var inner = new Vector4(
            (sprite.Rect.XMin + border.X) / texture.Width,
            (sprite.Rect.YMin + border.Y) / texture.Height,
            (sprite.Rect.XMax - border.Z) / texture.Width,
            (sprite.Rect.YMax - border.W) / texture.Height);
        var rect = RectTransform.Rect;
        var adjusted = AdjustedBorders(border / PixelsPerUnit, rect);

        s_slicePositions[0] = new Vector2(rect.XMin, rect.YMin);
        s_slicePositions[3] = new Vector2(rect.XMax, rect.YMax);
        s_slicePositions[1] = new Vector2(rect.XMin + adjusted.X, rect.YMin + adjusted.Y);
        s_slicePositions[2] = new Vector2(rect.XMax - adjusted.Z, rect.YMax - adjusted.W);
        s_sliceUvs[0] = new Vector2(outer.X, outer.Y);
        s_sliceUvs[1] = new Vector2(inner.X, inner.Y);
        s_sliceUvs[2] = new Vector2(inner.Z, inner.W);
        s_sliceUvs[3] = new Vector2(outer.Z, outer.W);

        Color32 color = Color;
        for (var x = 0; x < 3; x++)
        {
            for (var y = 0; y < 3; y++)
            {
                if (!FillCenter && x == 1 && y == 1)
                    continue;
                AddQuad(vh,
                    new Vector2(s_slicePositions[x].X, s_slicePositions[y].Y),
                    new Vector2(s_slicePositions[x + 1].X, s_slicePositions[y + 1].Y),
                    color,
                    new Vector2(s_sliceUvs[x].X, s_sliceUvs[y].Y),
                    new Vector2(s_sliceUvs[x + 1].X, s_sliceUvs[y + 1].Y));
            }
        }
    }

    /// <summary>Borders shrunk proportionally when the rectangle is smaller than both borders together.</summary>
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
