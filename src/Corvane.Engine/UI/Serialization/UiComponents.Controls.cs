/*
 * Applies the JSON settings of toggles, sliders, scroll views, scrollbars and input fields to
 * their components. Plain values are set at once through the UiJson helpers, in the order of the
 * calls here and not of the keys in the file; a missing key leaves its property alone, and a value
 * of the wrong type throws a FormatException. References to other objects are only queued in
 * PendingReferences and assigned when the component wakes. The readers of selectable controls run
 * ReadSelectable first and then read their own keys.
 */
using System.Text.Json;
using static Corvane.Engine.UI.UiJson;

namespace Corvane.Engine.UI;

public static partial class UiComponents
{
    internal static void ReadToggleGroup(ToggleGroup group, JsonElement e) => Bool(e, "allowSwitchOff", v => group.AllowSwitchOff = v);

    internal static void ReadSelectable(Selectable selectable, JsonElement e)
    {
        Bool(e, "interactable", v => selectable.Interactable = v);
        Enum<Selectable.TransitionMode>(e, "transition", v => selectable.Transition = v);
        // The setter works on its argument s and must not capture selectable: a copied component
        // takes the same queued entry along and Resolve passes in the copy, so a captured variable
        // would write to the original instead.
        Reference<Selectable, Graphic>(e, "targetGraphic", selectable, (s, g) => s.TargetGraphic = g);
    }

    internal static void ReadToggle(Toggle toggle, JsonElement e)
    {
        ReadSelectable(toggle, e);
        // The state is set before the toggle has the graphic and group named below, as those two
        // wait in the queue until it wakes.
        Bool(e, "isOn", v => toggle.SetIsOnWithoutNotify(v));
        Reference<Toggle, Graphic>(e, "graphic", toggle, (t, g) => t.Graphic = g);
        Reference<Toggle, ToggleGroup>(e, "group", toggle, (t, g) => t.Group = g);
    }

    internal static void ReadSlider(Slider slider, JsonElement e)
    {
        ReadSelectable(slider, e);
        Enum<Slider.SliderDirection>(e, "direction", v => slider.Direction = v);
        Float(e, "minValue", v => slider.MinValue = v);
        Float(e, "maxValue", v => slider.MaxValue = v);
        Bool(e, "wholeNumbers", v => slider.WholeNumbers = v);
        // Read after the range and wholeNumbers so that the setter meets the file's limits and not
        // the defaults: with "maxValue": 10 and "value": 5, MaxValue is already 10 when the 5
        // arrives.
        Float(e, "value", v => slider.SetValueWithoutNotify(v));
        Reference<Slider, RectTransform>(e, "fillRect", slider, (s, r) => s.FillRect = r);
        Reference<Slider, RectTransform>(e, "handleRect", slider, (s, r) => s.HandleRect = r);
    }

    internal static void ReadScrollRect(ScrollRect scroll, JsonElement e)
    {
        Bool(e, "horizontal", v => scroll.Horizontal = v);
        Bool(e, "vertical", v => scroll.Vertical = v);
        Enum<ScrollRect.MovementType>(e, "movementType", v => scroll.Movement = v);
        Float(e, "elasticity", v => scroll.Elasticity = v);
        Bool(e, "inertia", v => scroll.Inertia = v);
        Float(e, "decelerationRate", v => scroll.DecelerationRate = v);
        Float(e, "scrollSensitivity", v => scroll.ScrollSensitivity = v);
        // These four references resolve independently: a path with no object, or an object without
        // the wanted component, logs a warning and leaves that one property unset, and the others
        // still resolve.
        Reference<ScrollRect, RectTransform>(e, "content", scroll, (s, r) => s.Content = r);
        Reference<ScrollRect, RectTransform>(e, "viewport", scroll, (s, r) => s.Viewport = r);
        Reference<ScrollRect, Scrollbar>(e, "horizontalScrollbar", scroll, (s, b) => s.HorizontalScrollbar = b);
        Reference<ScrollRect, Scrollbar>(e, "verticalScrollbar", scroll, (s, b) => s.VerticalScrollbar = b);
    }

    internal static void ReadScrollbar(Scrollbar bar, JsonElement e)
    {
        ReadSelectable(bar, e);
        Enum<Scrollbar.ScrollbarDirection>(e, "direction", v => bar.Direction = v);
        Float(e, "size", v => bar.Size = v);
        Int(e, "numberOfSteps", v => bar.NumberOfSteps = v);
        Float(e, "value", v => bar.SetValueWithoutNotify(v));
        Reference<Scrollbar, RectTransform>(e, "handleRect", bar, (b, r) => b.HandleRect = r);
    }

    internal static void ReadInputField(InputField field, JsonElement e)
    {
        ReadSelectable(field, e);
        Int(e, "characterLimit", v => field.CharacterLimit = v);
        // Read before inputType, lineType and keyboardType, so where the file gives those too, its
        // explicit values are the last ones written.
        Enum<ContentType>(e, "contentType", v => field.ContentType = v);
        Enum<InputType>(e, "inputType", v => field.InputType = v);
        Enum<LineType>(e, "lineType", v => field.LineType = v);
        Enum<TouchScreenKeyboardType>(e, "keyboardType", v => field.KeyboardType = v);
        Bool(e, "readOnly", v => field.ReadOnly = v);
        Bool(e, "hideMobileInput", v => field.ShouldHideMobileInput = v);
        String(e, "text", v => field.SetTextWithoutNotify(v));
        Reference<InputField, Text>(e, "textComponent", field, (f, t) => f.TextComponent = t);
        Reference<InputField, Graphic>(e, "placeholder", field, (f, g) => f.Placeholder = g);
    }
}
