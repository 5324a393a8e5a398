using System.Numerics;
using Corvane.Engine.Rendering;

namespace Corvane.Engine.UI;

/// <summary>
/// A nine-sliced sprite that shows <see cref="Image.FillAmount"/> of itself, along <see cref="Image.Method"/>
/// from <see cref="Image.FillOrigin"/>: the slicing grid is cut where the fill ends, so the borders keep
/// their size at every amount instead of being squeezed (a bar with round caps). Always sliced, whatever
/// <see cref="Image.Type"/> says; without a sprite a plain colour is cut the same way.
/// </summary>
[SceneComponent("SlicedImage", typeof(UiComponents), nameof(UiComponents.ReadImage))]
public sealed class SlicedImage : Image
{
    // Sliced, so that layouts size it by its borders as they do a sliced image.
    public SlicedImage()
    {
        Type = ImageType.Sliced;
        Method = FillMethod.Horizontal;
    }

    protected override void OnPopulateMesh(VertexHelper vertices)
    {
        vertices.Clear();
        var region = FillRegion.For(Method, FillOrigin, FillClockwise, FillAmount);
        var rect = RectTransform.Rect;
        if (region.Pieces == 0 || rect.Width <= 0f || rect.Height <= 0f)
            return;
        Span<Vector2> positions = stackalloc Vector2[4];
        Span<Vector2> uvs = stackalloc Vector2[4];
        NineSlice.Grid(OverrideSprite, rect, PixelsPerUnit, positions, uvs);
        Color32 color = Color;
        for (var x = 0; x < 3; x++)
        {
            for (var y = 0; y < 3; y++)
            {
                if (!FillCenter && x == 1 && y == 1)
                    continue;
                region.AddCell(vertices, rect,
                    new Vector2(positions[x].X, positions[y].Y), new Vector2(positions[x + 1].X, positions[y + 1].Y),
                    new Vector2(uvs[x].X, uvs[y].Y), new Vector2(uvs[x + 1].X, uvs[y + 1].Y), color);
            }
        }
    }
}
