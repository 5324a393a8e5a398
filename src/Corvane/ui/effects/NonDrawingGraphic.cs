using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Physics2D;
using Corvane.Engine.Rendering;
using Corvane.Engine.UI;

namespace Corvane;

/// <summary>
/// An invisible graphic that only catches pointers: over its whole rectangle, or only over the 2D polygon
/// collider beside it when there is one. It draws nothing and never rebuilds.
/// </summary>
[SceneComponent("NonDrawingGraphic", typeof(UiComponents), nameof(UiComponents.ReadGraphic))]
public sealed class NonDrawingGraphic : Graphic
{
    private bool _inited;
    private PolygonCollider2D? _collider2D;

    public override void SetMaterialDirty()
    {
    }

    public override void SetVerticesDirty()
    {
    }

    /// <summary>Canvas groups and filters above still apply, as for any graphic.</summary>
    public override bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!_inited)
        {
            _collider2D = GetComponent<PolygonCollider2D>();
            _inited = true;
        }
        if (_collider2D is { IsAlive: true } collider && !ClickArea.Overlaps(collider, RectTransform, screenPoint, eventCamera))
            return false;
        return base.Raycast(screenPoint, eventCamera);
    }

    protected override void OnPopulateMesh(VertexHelper vertices) => vertices.Clear();

    protected override Component Clone()
    {
        var copy = (NonDrawingGraphic)base.Clone();
        copy._inited = false;
        copy._collider2D = null;
        return copy;
    }
}
