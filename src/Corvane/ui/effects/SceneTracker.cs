using System.Numerics;
using Corvane.Engine;
using Corvane.Scripting;

namespace Corvane;

/// <summary>Keeps its scene object on the x and y of a target transform, at z = 0.</summary>
[SceneComponent("SceneTracker")]
[ScriptClass("", Order = ScriptOrder.SceneTracker)]
public sealed class SceneTracker : Behaviour
{
    private Transform? _target;

    /// <summary>Follows <paramref name="tr"/> from now on; a missing or destroyed transform keeps the previous target.</summary>
    public void SetTarget(Transform? tr)
    {
        if (EngineObject.IsNullOrDead(tr))
            return;
        _target = tr;
        Follow();
    }

    // After all per-frame updates, so the target has already moved this frame.
    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (EngineObject.IsNullOrDead(_target))
            return;
        var target = _target!.Position;
        var own = Transform.Position;
        if (Vector2.DistanceSquared(new Vector2(target.X, target.Y), new Vector2(own.X, own.Y)) >= 0.000001f)
            Transform.Position = new Vector3(target.X, target.Y, 0f);
    }
}
