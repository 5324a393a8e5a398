using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Physics2D;
using Corvane.Engine.Rendering;
using Corvane.Engine.UI;
using Corvane.Scripting;

namespace Corvane;

/// <summary>
/// An image whose clickable area is the box kept in the 2D polygon collider beside it; each mesh build
/// sizes that box from the image's rectangle. Without a collider the whole rectangle is clickable.
/// </summary>
[SceneComponent("PolygonBoundImage", typeof(UiComponents), nameof(UiComponents.ReadImage))]
[ScriptClass("", Order = ScriptOrder.PolygonBoundImage)]
public sealed class PolygonBoundImage : Image, IRaycastFilter
{
    [ProcessWide("scratch buffer, filled before each use")]
    private static readonly Vector2[] s_box = new Vector2[4];

    private PolygonCollider2D? _polygon;

    private PolygonCollider2D? Polygon => _polygon is { IsAlive: true } ? _polygon : _polygon = GetComponent<PolygonCollider2D>();

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        if (Polygon is not { } polygon)
            return true;
        return ClickArea.Overlaps(polygon, RectTransform, screenPoint, eventCamera);
    }

    protected override void OnPopulateMesh(VertexHelper vertices)
    {
        base.OnPopulateMesh(vertices);
        if (Polygon is not { } polygon || Transform is not RectTransform rect)
            return;
        var a = rect.Rect.X * 0.5f + 0.1f;
        var b = rect.Rect.Y * 0.5f + 0.1f;
        s_box[0] = new Vector2(-a, -b);
        s_box[1] = new Vector2(a, -b);
        s_box[2] = new Vector2(a, b);
        s_box[3] = new Vector2(-a, b);
        polygon.SetPoints(s_box);
    }

    protected override Component Clone()
    {
        var copy = (PolygonBoundImage)base.Clone();
        copy._polygon = null;
        return copy;
    }
}
