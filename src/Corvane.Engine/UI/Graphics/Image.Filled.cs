using System.Numerics;
using Corvane.Engine.Rendering;

namespace Corvane.Engine.UI;

public partial class Image
{
    /// <summary>Shows <see cref="FillAmount"/> of the sprite: cut along an axis, or swept around a corner, an edge's middle or the centre.</summary>
    private void GenerateFilled(VertexHelper vh)
    {
        var region = FillRegion.For(_fillMethod, _fillOrigin, _fillClockwise, _fillAmount);
        if (region.Pieces == 0)
            return;
        var v = DrawingDimensions(_preserveAspect);
        var uv = ActiveSprite!.Uv;
        var area = new Rect(v.X, v.Y, v.Z - v.X, v.W - v.Y);
        region.AddCell(vh, area, new Vector2(v.X, v.Y), new Vector2(v.Z, v.W), new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.W), Color);
    }
}
