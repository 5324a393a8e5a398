using System.Numerics;
using Corvane.Engine;
using Corvane.Scripting;

namespace Corvane;

/// <summary>Pins its scene object to a world point on the z = 0 plane, whatever moves its parents.</summary>
[SceneComponent("SceneFixer")]
[ScriptClass("", Order = ScriptOrder.SceneFixer)]
public sealed class SceneFixer : Behaviour
{
    private Vector3 _point;

    /// <summary>Holds the object at the x and y of <paramref name="point"/>; its z is discarded.</summary>
    public void SetPoint(Vector3 point)
    {
        _point = new Vector3(point.X, point.Y, 0f);
        Hold();
    }

    // After all per-frame updates, so whatever moved the parents this frame is undone in the same frame.
    protected override void LateUpdate() => Hold();

    private void Hold()
    {
        if (Vector3.DistanceSquared(_point, Transform.Position) >= 0.000001f)
            Transform.Position = _point;
    }
}
