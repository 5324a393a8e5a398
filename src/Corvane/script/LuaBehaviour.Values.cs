using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.UI;
using Corvane.Scripting;

namespace Corvane;

// Value-change hooks of scroll views and sliders; each replaces the control's run-time handlers.
public sealed partial class LuaBehaviour
{
    /// <summary>Calls func([obj,] x, y) with the scroll view's new normalized position.</summary>
    public void AddScrollValueChanged(GameObject? go, ScriptFunction? func, object? obj = null)
    {
        if (Invalid(go, func, "ScrollValueChanged")) return;
        var scroll = go!.GetComponent<ScrollRect>();
        if (scroll == null)
        {
            Util.OutputTrace("LuaBehaviour.ScrollValueChanged failed, not found ScrollRect");
            return;
        }
        var callback = new LuaCallback(func, obj);
        scroll.OnValueChanged.RemoveAllListeners();
        scroll.OnValueChanged.AddListener((Vector2 position) => callback.Call(position.X, position.Y));
    }

    /// <summary>Calls func([obj,] value) with the slider's new value.</summary>
    public void AddSliderValueChanged(GameObject? go, ScriptFunction? func, object? obj = null)
    {
        if (Invalid(go, func, "SliderValueChanged")) return;
        var slider = go!.GetComponent<Slider>();
        if (slider == null)
        {
            Util.OutputTrace("LuaBehaviour.SliderValueChanged failed, not found Slider");
            return;
        }
        var callback = new LuaCallback(func, obj);
        slider.OnValueChanged.RemoveAllListeners();
        slider.OnValueChanged.AddListener(callback.Call);
    }
}
