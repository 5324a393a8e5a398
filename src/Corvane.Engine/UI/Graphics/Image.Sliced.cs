/*
 * Builds the mesh of a bordered sprite by asking NineSlice.Grid for four grid lines per axis and
 * adding a quad for each cell between them.
 */
using System.Numerics;
using Corvane.Engine.Rendering;

namespace Corvane.Engine.UI;

public partial class Image
{
    /// <summary>Nine quads over the slicing grid, the centre left out unless <see cref="FillCenter"/>.</summary>
    private void GenerateSliced(VertexHelper vh)
    {
        Span<Vector2> positions = stackalloc Vector2[4];
        Span<Vector2> uvs = stackalloc Vector2[4];
        NineSlice.Grid(ActiveSprite, RectTransform.Rect, PixelsPerUnit, positions, uvs);

        Color32 color = Color;
        for (var x = 0; x < 3; x++)
        {
            for (var y = 0; y < 3; y++)
            {
                if (!FillCenter && x == 1 && y == 1)
                    continue;
                // Cell x runs from grid line x to x + 1, so cell (2, 0) spans positions[2].X to
                // positions[3].X and positions[0].Y to positions[1].Y.
                AddQuad(vh,
                    new Vector2(positions[x].X, positions[y].Y),
                    new Vector2(positions[x + 1].X, positions[y + 1].Y),
                    color,
                    new Vector2(uvs[x].X, uvs[y].Y),
                    new Vector2(uvs[x + 1].X, uvs[y + 1].Y));
            }
        }
    }
}
