using Corvane.Engine;
using Corvane.Engine.Rendering;
using Corvane.Engine.UI;

namespace Corvane;

/// <summary>Shears a graphic sideways: every vertex moves right by its height above the first vertex over tan(angle).</summary>
[SceneComponent("Slope", typeof(EffectSettings), nameof(EffectSettings.ReadSlope))]
public sealed class Slope : BaseMeshEffect
{
    private int _angle;

#pragma warning disable IDE1006 // layouts and scripts know the setting by its lower-case name
    /// <summary>Degrees; positive leans the top to the right, 0 leaves the graphic as it is.</summary>
    public int angle
    {
        get => _angle;
        set
        {
            if (_angle == value)
                return;
            _angle = value;
            // Until the effect is switched on there is nothing to redo: switching it on rebuilds the graphic.
            if (IsActiveAndEnabled)
                Graphic?.SetVerticesDirty();
        }
    }
#pragma warning restore IDE1006

    public override void ModifyMesh(VertexHelper vertices)
    {
        if (!IsActiveAndEnabled || _angle == 0 || vertices.CurrentVertCount == 0)
            return;
        var tangent = MathF.Tan(_angle * 3.1415927f / 180f);
        // A whole turn of 180 degrees has no slope to speak of; dividing by it would throw the mesh away.
        if (MathF.Abs(tangent) < 1e-6f)
            return;
        var vertex = default(UIVertex);
        vertices.PopulateUIVertex(ref vertex, 0);
        var y0 = vertex.Position.Y;
        for (var i = 1; i < vertices.CurrentVertCount; i++)
        {
            vertices.PopulateUIVertex(ref vertex, i);
            var position = vertex.Position;
            position.X += (position.Y - y0) / tangent;
            vertex.Position = position;
            vertices.SetUIVertex(vertex, i);
        }
    }
}
