/*
 * Builds UI controls in C#, lets scripts wire listeners and set properties on them, then drives
 * the pointer or steps frames and checks both the script's records and the C# components. Scripts
 * reach a control by the name given to Control, or through a global set with SetGlobal, which
 * refers to the same C# object the assertions use. What a script must hand back goes into globals
 * such as clicks or seen, because its locals end with the Run that declared them. Clicks and drags
 * at ScriptUi.Centre rely on the control lying under that point.
 */
using Corvane.Engine;
using Corvane.Engine.Rendering;
using Corvane.Engine.UI;

namespace Corvane.Tests.Script.Binding;

/// <summary>UI components and their events driven from scripts through Engine.UI and Engine.Events.</summary>
public sealed class EngineUiBindingTests : IDisposable
{
    private readonly ScriptUi _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void A_click_calls_the_listener_a_script_added_to_a_buttons_event_until_it_is_removed()
    {
        _ui.Control<Button>("ok");
        // onClick is a global function so that the later Run can pass the very same function to
        // RemoveListener; an anonymous one could not be named again.
        _ui.Run("""
            clicks = 0
            function onClick() clicks = clicks + 1 end
            button = Engine.GameObject.Find('ok'):GetComponent('Button')
            button.OnClick:AddListener(onClick)
            """);

        _ui.Click(ScriptUi.Centre);
        Assert.Equal(1.0, _ui.Eval("clicks"));

        _ui.Run("button.OnClick:RemoveListener(onClick)");
        // The same click as before now leaves the count at 1, and ListenerCount shows that the
        // listener is gone, not merely silent.
        _ui.Click(ScriptUi.Centre);
        Assert.Equal(1.0, _ui.Eval("clicks"));
        Assert.Equal(0.0, _ui.Eval("button.OnClick.ListenerCount"));
    }

    [Fact]
    public void A_script_gives_a_button_its_own_state_tints()
    {
        var button = _ui.Control<Button>("ok").GetComponent<Button>()!;
        _ui.SetGlobal("button", button);
        // The tints are replaced as a whole block, in the order normal, highlighted, pressed,
        // selected, disabled. Tints that should stay are passed on from the old block, which is
        // why the highlighted one still equals the default.
        _ui.Run("""
            local c = button.Colors
            button.Colors = Engine.UI.ColorBlock.New(Engine.Color.Red, c.HighlightedColor, Engine.Color.Blue, c.SelectedColor, c.DisabledColor)
            """);

        Assert.Equal(Color.Red, button.Colors.NormalColor);
        Assert.Equal(Color.Blue, button.Colors.PressedColor);
        Assert.Equal(ColorBlock.Default.HighlightedColor, button.Colors.HighlightedColor);
    }

    [Fact]
    public void A_canvas_group_a_script_stops_from_blocking_raycasts_lets_no_click_through()
    {
        _ui.Control<Button>("ok");
        // AddComponent takes the instance made by New and returns it, so the property can be set
        // in the same statement. The group sits on the button's own object and so governs the
        // button's raycasts.
        _ui.Run("""
            clicks = 0
            local go = Engine.GameObject.Find('ok')
            go:GetComponent('Button').OnClick:AddListener(function() clicks = clicks + 1 end)
            go:AddComponent(Engine.UI.CanvasGroup.New()).BlocksRaycasts = false
            """);

        // This click reaches the listener in the plain button test; here the pointer no longer
        // hits the button, so the count stays 0.
        _ui.Click(ScriptUi.Centre);

        Assert.Equal(0.0, _ui.Eval("clicks"));
    }

    [Fact]
    public void Value_events_hand_the_new_value_to_script_listeners_and_quiet_sets_raise_none()
    {
        var slider = _ui.Control<Slider>("volume").GetComponent<Slider>()!;
        var toggle = _ui.Control<Toggle>("mute").GetComponent<Toggle>()!;
        _ui.SetGlobal("slider", slider);
        _ui.SetGlobal("toggle", toggle);
        // Both listeners write to one list, so order matters: 0.25 first, then the toggle's new
        // state. Had the quiet set to 0.75 raised an event, it would have landed in seen[2].
        // Negating IsOn makes a real change whatever state the toggle starts in.
        _ui.Run("""
            seen = {}
            slider.OnValueChanged:AddListener(function(v) seen[#seen + 1] = v end)
            toggle.OnValueChanged:AddListener(function(on) seen[#seen + 1] = on end)
            slider.Value = 0.25
            slider:SetValueWithoutNotify(0.75)
            toggle.IsOn = not toggle.IsOn
            """);

        Assert.Equal(0.25, _ui.Eval("seen[1]"));
        Assert.Equal(toggle.IsOn, _ui.Eval("seen[2]"));
        Assert.Null(_ui.Eval("seen[3]"));
        // The quiet set still changed the value; it only skipped the listeners.
        Assert.Equal(0.75f, slider.Value);
    }

    [Fact]
    public void A_scroll_view_set_up_by_a_script_scrolls_and_reports_its_positions_to_a_script_listener()
    {
        var view = _ui.Control<ScrollRect>("view");
        var content = new GameObject("content").AddComponent<RectTransform>();
        content.SetParent(view.Transform, worldPositionStays: false);
        content.GameObject.AddComponent<Image>();
        _ui.SetGlobal("view", view);
        _ui.SetGlobal("content", content);
        // The content hangs from the top edge by its anchors and pivot and is 1000 units tall.
        // Horizontal scrolling is off, so the listener keeps only the Y of each reported position.
        _ui.Run("""
            positions = {}
            local scroll = view:GetComponent('ScrollRect')
            content.AnchorMin = Engine.Vector2.New(0.5, 1)
            content.AnchorMax = Engine.Vector2.New(0.5, 1)
            content.Pivot = Engine.Vector2.New(0.5, 1)
            content.SizeDelta = Engine.Vector2.New(200, 1000)
            scroll.Content = content
            scroll.Horizontal = false
            scroll.Movement = Engine.UI.MovementType.Clamped
            scroll.OnValueChanged:AddListener(function(p) positions[#positions + 1] = p.Y end)
            """);
        _ui.Step();

        // Y grows upwards, so dragging by +80 pulls the content up and makes its anchored Y
        // positive.
        _ui.Drag(ScriptUi.Centre, ScriptUi.Centre + new System.Numerics.Vector2(0, 80));
        // The extra frames let any movement left after the release play out, so the checks below
        // use ranges instead of one exact position.
        _ui.Step(30);

        // The count is checked first: with an empty list positions[0] would be nil, and the cast
        // on the next line would throw.
        Assert.True((double)_ui.Eval("#positions")! > 0);
        Assert.InRange((double)_ui.Eval("positions[#positions]")!, 0.0, 0.95);
        Assert.True(content.AnchoredPosition.Y > 0, "the content moved up");
    }

    [Fact]
    public void Scripts_ask_the_event_system_what_the_pointer_is_over_and_select_objects()
    {
        var control = _ui.Control<Button>("ok");
        // Kept as text and evaluated anew after each move, since the answer depends on where the
        // pointer is at that time.
        const string Over = "Engine.EventSystems.EventSystem.Current:IsPointerOverGameObject()";

        // This point lies clear of the control; the centre below lies on it.
        _ui.MoveTo(new System.Numerics.Vector2(20, 20));
        Assert.Equal(false, _ui.Eval(Over));
        _ui.MoveTo(ScriptUi.Centre);
        Assert.Equal(true, _ui.Eval(Over));

        _ui.Run("Engine.EventSystems.EventSystem.Current:SetSelectedGameObject(Engine.GameObject.Find('ok'))");
        // The selection comes back as the same C# object, not a copy or a wrapper.
        Assert.Same(control, _ui.Eval("Engine.EventSystems.EventSystem.Current.CurrentSelectedGameObject"));
    }

    [Fact]
    public void A_toggle_group_set_up_by_a_script_keeps_one_toggle_on()
    {
        var first = _ui.Control<Toggle>("first").GetComponent<Toggle>()!;
        var second = _ui.Control<Toggle>("second").GetComponent<Toggle>()!;
        _ui.SetGlobal("first", first);
        _ui.SetGlobal("second", second);
        // Both toggles join the group before either is switched on. Turning on the second then
        // makes the group switch the first off. The group is a local, so its answer is saved in
        // anyOn.
        _ui.Run("""
            local group = Engine.GameObject.New('Tabs'):AddComponent(Engine.UI.ToggleGroup.New())
            first.Group = group
            second.Group = group
            first.IsOn = true
            second.IsOn = true
            anyOn = group:AnyTogglesOn()
            """);

        Assert.False(first.IsOn);
        Assert.True(second.IsOn);
        Assert.Equal(true, _ui.Eval("anyOn"));
    }

    [Fact]
    public void Scripts_read_and_set_the_components_they_did_not_see_before()
    {
        var go = _ui.Control<Image>("art");
        var raw = new GameObject("photo").AddComponent<RawImage>();
        raw.Texture = new Texture2D(64, 32);
        _ui.SetGlobal("raw", raw);
        _ui.SetGlobal("art", go);
        // The art object sits under a canvas, so its Image can report that canvas's sorting order,
        // 0. The raw image is used only for its texture, whose width of 64 is read through two
        // properties in a row.
        _ui.Run("""
            art:AddComponent(Engine.UI.Mask.New())
            local layout = art:AddComponent(Engine.UI.VerticalLayoutGroup.New())
            layout.Spacing = 12
            width = raw.Texture.Width
            canvasOrder = art:GetComponent('Image').Canvas.SortingOrder
            """);

        Assert.Equal(64.0, _ui.Eval("width"));
        Assert.Equal(0.0, _ui.Eval("canvasOrder"));
        Assert.Equal(12f, go.GetComponent<VerticalLayoutGroup>()!.Spacing);
        Assert.NotNull(go.GetComponent<Mask>());
    }

    [Fact]
    public void A_script_function_validates_each_character_an_input_field_takes()
    {
        var field = _ui.Control<InputField>("name").GetComponent<InputField>()!;
        _ui.SetGlobal("field", field);
        // The function returns the character to insert, or an empty string to drop it. For 'axbc',
        // 'a' at index 0 becomes 'A', 'x' is dropped, and 'b' and 'c' come later than index 0 and
        // pass unchanged, giving 'Abc'.
        _ui.Run("""
            field.OnValidateInput = function(text, index, c)
                if c == 'x' then return '' end
                return index == 0 and c:upper() or c
            end
            field.Text = 'axbc'
            """);

        Assert.Equal("Abc", field.Text);
    }

    [Fact]
    public void A_script_function_runs_before_the_canvases_render_each_frame()
    {
        var label = _ui.Control<Text>("label").GetComponent<Text>()!;
        _ui.SetGlobal("label", label);
        // Run itself renders no frame, so the count starts with the first step; three steps make
        // three calls, and the label keeps the text of the last.
        _ui.Run("""
            frames = 0
            Engine.UI.Canvas.WillRenderCanvases = function() frames = frames + 1 label.Value = 'frame ' .. frames end
            """);

        _ui.Step(3);

        Assert.Equal(3.0, _ui.Eval("frames"));
        Assert.Equal("frame 3", label.Value);
    }

    [Fact]
    public void A_ui_component_compares_equal_to_nil_once_its_object_is_destroyed()
    {
        var raw = new GameObject("photo").AddComponent<RawImage>();
        _ui.SetGlobal("raw", raw);
        // The operator is called by name because Lua's own == between an object and nil is false
        // without consulting the object.
        Assert.Equal(false, _ui.Eval("Engine.UI.RawImage.op_Equality(raw, nil)"));

        // Destroying at once, without a step, while the script still holds its reference: the
        // variable is not nil, yet the operator must say it equals nil.
        EngineObject.DestroyImmediate(raw.GameObject);

        Assert.Equal(true, _ui.Eval("Engine.UI.RawImage.op_Equality(raw, nil)"));
    }
}
