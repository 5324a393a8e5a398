/*
 * Checks that UIRendererCtrl passes cull, alpha and colour calls on to the CanvasRenderer of its
 * own object. The first test drives it through Lua globals and reads the result from the renderer;
 * the second calls it directly on an object that has no renderer.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Rendering;
using Corvane.Engine.UI;
using Corvane.Tests.Script;

namespace Corvane.Tests.UI.Effects;

public sealed class UIRendererCtrlTests
{
    [Fact]
    public void Scripts_cull_show_fade_and_tint_the_canvas_renderer_and_keep_a_colour()
    {
        using var ui = new ScriptUi();
        var rect = new GameObject("icon").AddComponent<RectTransform>();
        rect.SetParent(ui.Canvas, worldPositionStays: false);
        var renderer = rect.GameObject.AddComponent<Image>().CanvasRenderer;
        var ctrl = rect.GameObject.AddComponent<UIRendererCtrl>();
        // This second control only stores a colour, which shows that a script can copy a Color
        // from one component to another.
        var other = new GameObject("keeper").AddComponent<UIRendererCtrl>();
        other._canvasColor = new Color(1f, 0f, 1f, 1f);
        ui.SetGlobal("ctrl", ctrl);
        ui.SetGlobal("other", other);

        ui.Run("ctrl:CanvasCull()");
        Assert.True(renderer.Cull);
        ui.Run("ctrl:CanvasRender() ctrl:SetCanvasAlpha(0.25)");
        Assert.Equal((false, 0.25f), (renderer.Cull, renderer.GetAlpha()));

        // Nothing has assigned _canvasColor on this control yet, so this pins its default as
        // white.
        ui.Run("ctrl:SetCanvasColor(ctrl._canvasColor)");
        Assert.Equal(Color.White, renderer.GetColor());
        ui.Run("ctrl._canvasColor = other._canvasColor ctrl:SetCanvasColor(ctrl._canvasColor)");
        Assert.Equal((new Color(1f, 0f, 1f, 1f), new Color(1f, 0f, 1f, 1f)), (ctrl._canvasColor, renderer.GetColor()));
    }

    [Fact]
    public void Without_a_canvas_renderer_every_call_does_nothing()
    {
        using var ui = new ScriptUi();
        var ctrl = new GameObject("bare").AddComponent<UIRendererCtrl>();

        ctrl.CanvasCull();
        ctrl.CanvasRender();
        ctrl.SetCanvasAlpha(0.5f);
        ctrl.SetCanvasColor(Color.Red);

        // The calls must not add a renderer as a side effect, nor log an error.
        Assert.Null(ctrl.GetComponent<CanvasRenderer>());
        Assert.DoesNotContain(ui.Logs, l => l.Contains("error", StringComparison.OrdinalIgnoreCase));
    }
}
