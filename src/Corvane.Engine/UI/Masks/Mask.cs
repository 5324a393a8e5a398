using System.Numerics;
using Corvane.Engine.EventSystems;
using Corvane.Engine.Rendering;

namespace Corvane.Engine.UI;

/// <summary>
/// Limits the maskable graphics below to the shape of the graphic on this object, through the stencil
/// buffer; pointers outside the rectangle do not reach them either.
/// </summary>
[SceneComponent("Mask", typeof(UiComponents), nameof(UiComponents.ReadMask))]
public sealed class Mask : UIBehaviour, IRaycastFilter
{
    private bool _showMaskGraphic = true;

    /// <summary>Whether the masking graphic itself is visible (else it only shapes the mask).</summary>
    public bool ShowMaskGraphic
    {
        get => _showMaskGraphic;
        set
        {
            if (_showMaskGraphic == value)
                return;
            _showMaskGraphic = value;
            CanvasUpdateRegistry.MarkStructure(this);
        }
    }

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
        => !IsActiveAndEnabled || RectTransformUtility.RectangleContainsScreenPoint(RectTransform, screenPoint, eventCamera);

    protected override void OnEnable() => CanvasUpdateRegistry.MarkStructure(this);

    protected override void OnDisable() => CanvasUpdateRegistry.MarkStructure(this);
}
