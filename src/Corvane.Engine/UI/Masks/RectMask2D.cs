using System.Numerics;
using Corvane.Engine.EventSystems;
using Corvane.Engine.Rendering;

namespace Corvane.Engine.UI;

/// <summary>Clips the maskable graphics below to this rectangle (a scissor, no stencil); pointers outside it do not reach them.</summary>
[SceneComponent("RectMask2D")]
public sealed class RectMask2D : UIBehaviour, IRaycastFilter
{
    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
        => !IsActiveAndEnabled || RectTransformUtility.RectangleContainsScreenPoint(RectTransform, screenPoint, eventCamera);

    protected override void OnEnable() => CanvasUpdateRegistry.MarkStructure(this);

    protected override void OnDisable() => CanvasUpdateRegistry.MarkStructure(this);
}
