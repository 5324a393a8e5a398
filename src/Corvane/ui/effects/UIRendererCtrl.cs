using Corvane.Engine;
using Corvane.Engine.Rendering;
using Corvane.Engine.UI;
using Corvane.Scripting;

namespace Corvane;

/// <summary>Lets scripts show, hide, fade and tint a graphic through its canvas renderer without touching the graphic.</summary>
[SceneComponent("UIRendererCtrl")]
[ScriptClass("", Order = ScriptOrder.UIRendererCtrl)]
public sealed class UIRendererCtrl : Component
{
    private CanvasRenderer? _renderer;

    private CanvasRenderer? Renderer => _renderer is { IsAlive: true } ? _renderer : _renderer = GetComponent<CanvasRenderer>();

#pragma warning disable IDE1006, CA1707 // scripts know this variable by its field name
    /// <summary>A colour scripts keep here between calls; the renderer is not changed by it.</summary>
    public Color _canvasColor { get; set; } = Color.White;
#pragma warning restore IDE1006, CA1707

    public void CanvasRender()
    {
        if (Renderer is { } renderer)
            renderer.Cull = false;
    }

    public void CanvasCull()
    {
        if (Renderer is { } renderer)
            renderer.Cull = true;
    }

    public void SetCanvasAlpha(float alpha) => Renderer?.SetAlpha(alpha);

    public void SetCanvasColor(Color color) => Renderer?.SetColor(color);

    protected override Component Clone()
    {
        var copy = (UIRendererCtrl)base.Clone();
        copy._renderer = null;
        return copy;
    }
}
