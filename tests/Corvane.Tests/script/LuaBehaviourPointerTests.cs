/*
 * Tests how LuaBehaviour ties Lua functions to clicks, pointer events, scroll views and sliders,
 * and what it logs or raises for bad arguments. The constructor publishes the behaviour and a clip
 * to Lua and defines record, which stores the full argument list of each call in calls. Hooked
 * builds a control, publishes it as go and runs the script that installs the hook. The test then
 * acts through ScriptUi or on the control itself and reads the calls back with CallCount and Arg.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.EventSystems;
using Corvane.Engine.UI;
using Corvane.Scripting;

namespace Corvane.Tests.Script;

public sealed class LuaBehaviourPointerTests : IDisposable
{
    private readonly ScriptUi _ui = new();
    private readonly LuaBehaviour _behaviour;

    public LuaBehaviourPointerTests()
    {
        _behaviour = new GameObject("HookPanel").AddComponent<LuaBehaviour>();
        _ui.SetGlobal("behaviour", _behaviour);
        _ui.SetGlobal("clip", ScriptUi.Clip());
        _ui.Run("""
            calls = {}
            function record(...) calls[#calls + 1] = { ... } end
            owner = { name = 'owner' }
            """);
    }

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// A Lua number arrives as a boxed double, which must be unboxed as double before it can become
    /// an int; a direct cast to int would throw.
    /// </summary>
    private int CallCount => (int)(double)_ui.Eval("#calls")!;

    /// <summary>
    /// Both indexes follow Lua and start at 1, so Arg(2, 1) is the first argument of the second
    /// call.
    /// </summary>
    private object? Arg(int call, int index) => _ui.Eval($"calls[{call}][{index}]");

    /// <summary>
    /// go has to be published before the hook text runs, because that text refers to it by name.
    /// </summary>
    private GameObject Hooked<T>(string hook) where T : Component, new()
    {
        var go = _ui.Control<T>();
        _ui.SetGlobal("go", go);
        _ui.Run(hook);
        return go;
    }

    [Fact]
    public void A_button_click_passes_the_buttons_object_after_the_data()
    {
        var go = Hooked<Button>("behaviour:AddClick(go, nil, record, owner)");

        _ui.Click(ScriptUi.Centre);

        Assert.Equal(1, CallCount);
        Assert.Equal("owner", _ui.Eval("calls[1][1].name"));
        // The owner takes first place, which moves the button's object to index 2. The toggle test
        // below passes no owner and finds the object at index 1.
        Assert.Same(go, Arg(1, 2));
    }

    [Fact]
    public void A_toggle_click_passes_the_object_and_the_new_state()
    {
        var go = Hooked<Toggle>("behaviour:AddClick(go, nil, record)");

        _ui.Click(ScriptUi.Centre);
        _ui.Click(ScriptUi.Centre);

        Assert.Equal(2, CallCount);
        Assert.Same(go, Arg(1, 1));
        // The toggle starts switched on, so the first click reports false and the second true.
        Assert.Equal(false, Arg(1, 2));
        Assert.Equal(true, Arg(2, 2));
    }

    [Fact]
    public void A_click_on_a_plain_image_passes_the_pointer_event_data()
    {
        var go = Hooked<Image>("behaviour:AddClick(go, nil, record)");

        _ui.Click(ScriptUi.Centre);

        Assert.IsType<PointerEventData>(Arg(1, 1));
        // An image has no click event of its own, so the hook works through a listener component
        // added to the object.
        Assert.NotNull(go.GetComponent<ClickEventTriggerListener>());
    }

    // The control spans 260..460 × 540..740; a drag goes from the centre 80 pixels right in four moves.
    [Theory]
    [InlineData("AddPointerDown(go, nil, read)", false, "e.Position.X .. ',' .. e.Position.Y", "360,640")]
    [InlineData("AddPointerDown(go, nil, read)", false, "e.PointerCurrentRaycast.GameObject.Name", "control")]
    [InlineData("AddPointerUp(go, nil, read)", false, "e.Button", 0.0)]
    [InlineData("AddClick(go, nil, read)", false, "e.ClickCount .. ' ' .. e.PointerPress.Name", "1 control")]
    [InlineData("AddPointerEnter(go, read)", false, "e.PointerEnter.Name", "control")]
    [InlineData("AddPointInitDrag(go, nil, read)", true, "e.PressPosition.X", 360.0)]
    [InlineData("AddPointerDrag(go, read)", true, "e.Delta.X .. ',' .. e.Delta.Y", "20,0")]
    [InlineData("AddPointerEndDrag(go, nil, read)", true, "e.PressPosition.X .. '>' .. e.Position.X", "360>440")]
    [InlineData("AddPointerDrop(go, nil, read)", true, "e.PointerPressRaycast.GameObject.Name", "control")]
    public void Hooks_pass_pointer_event_data_scripts_can_read(string hook, bool drag, string expression, object expected)
    {
        // read evaluates the expression inside the callback and stores the result in seen, so the
        // event data is sampled at that moment and not after the gesture. A hook that fires
        // repeatedly leaves its last value: for AddPointerDrag that is one move of 80 / 4 = 20
        // pixels.
        Hooked<Image>("function read(e) seen = " + expression + " end behaviour:" + hook);

        if (drag) _ui.Drag(ScriptUi.Centre, ScriptUi.Centre + new Vector2(80, 0));
        else _ui.Click(ScriptUi.Centre);

        // Numbers come back from Lua as double, e.Button included, which is why the numeric rows
        // expect 0.0 and 360.0.
        Assert.Equal(expected, _ui.Eval("seen"));
    }

    [Fact]
    public void A_click_on_a_slider_installs_nothing_and_logs_nothing()
    {
        var go = Hooked<Slider>("");
        // Counted after the control is built, so lines logged during set-up do not disturb the
        // comparison.
        var logged = _ui.Logs.Count;
        _ui.Run("behaviour:AddClick(go, nil, record)");

        _ui.Click(ScriptUi.Centre);

        Assert.Equal(0, CallCount);
        Assert.Null(go.GetComponent<ClickEventTriggerListener>());
        // Shows that the click hook did not attach itself to the slider's value event instead.
        Assert.Equal(0, go.GetComponent<Slider>()!.OnValueChanged.ListenerCount);
        Assert.Equal(logged, _ui.Logs.Count);
    }

    [Theory]
    [InlineData(typeof(Button))]
    [InlineData(typeof(Toggle))]
    [InlineData(typeof(Image))]
    public void A_second_click_handler_replaces_the_first_and_template_handlers_stay(Type control)
    {
        // Control needs its type at compile time, so the row's Type is mapped by hand. A new row
        // with another type would fall through to Image until it gets a branch here.
        var go = control == typeof(Button) ? _ui.Control<Button>() : control == typeof(Toggle) ? _ui.Control<Toggle>() : _ui.Control<Image>();
        var template = 0;
        // Persistent listeners play the part of handlers already present on the control, which
        // replacing a script handler must leave alone. An image has neither component, so its
        // count stays 0.
        go.GetComponent<Button>()?.OnClick.AddPersistentListener(() => template++);
        go.GetComponent<Toggle>()?.OnValueChanged.AddPersistentListener(_ => template++);
        _ui.SetGlobal("go", go);
        _ui.Run("""
            behaviour:AddClick(go, nil, function() calls[#calls + 1] = 'first' end)
            behaviour:AddClick(go, nil, function() calls[#calls + 1] = 'second' end)
            """);

        _ui.Click(ScriptUi.Centre);

        Assert.Equal("second", _ui.Eval("table.concat(calls, '|')"));
        Assert.Equal(control == typeof(Image) ? 0 : 1, template);
    }

    [Fact]
    public void The_sound_plays_before_the_script_runs_even_when_the_script_fails()
    {
        Hooked<Button>("behaviour:AddClick(go, clip, function() error('hook failed') end)");
        Assert.False(_ui.Effects.IsPlaying);

        // The script error has to end in the log, since an exception leaving this call would fail
        // the test. The sound must be playing in spite of it.
        _ui.Click(ScriptUi.Centre);

        Assert.True(_ui.Effects.IsPlaying);
        Assert.Equal(1, _ui.Count("hook failed"));
    }

    [Theory]
    [InlineData("AddClick", true)]
    [InlineData("AddPointerDown", true)]
    [InlineData("AddPointerUp", true)]
    [InlineData("AddPointerEnter", false)]
    [InlineData("AddPointerExit", false)]
    public void Pointer_hooks_call_with_the_event_data_and_play_their_sound(string hook, bool withSound)
    {
        // The enter and exit hooks take no clip, so the argument is left out: AddPointerExit(go,
        // record, owner) against AddPointerUp(go, clip, record, owner).
        var soundArgument = withSound ? "clip, " : "";
        Hooked<Image>($"behaviour:{hook}(go, {soundArgument}record, owner)");

        // Starting at (10, 10), outside the control, makes the click bring one enter and the move
        // back one exit. That way the same gesture gives exactly one call in every row.
        _ui.Fixture.Host.Platform.MousePosition = new Vector2(10, 10);
        _ui.Click(ScriptUi.Centre);
        _ui.MoveTo(new Vector2(10, 10));

        Assert.Equal(1, CallCount);
        Assert.Equal("owner", _ui.Eval("calls[1][1].name"));
        Assert.IsType<PointerEventData>(Arg(1, 2));
        Assert.Equal(withSound, _ui.Effects.IsPlaying);
    }

    [Fact]
    public void A_scroll_view_change_passes_the_normalized_position()
    {
        var scroll = Hooked<ScrollRect>("behaviour:AddScrollValueChanged(go, record)").GetComponent<ScrollRect>()!;
        // Added after the script's hook and yet expected first in calls: persistent listeners run
        // ahead of the script's handler.
        scroll.OnValueChanged.AddPersistentListener(_ => _ui.Run("calls[#calls + 1] = 'template'"));

        scroll.OnValueChanged.Invoke(new Vector2(0.25f, 0.75f));

        Assert.Equal("template", _ui.Eval("calls[1]"));
        // The vector reaches the script as two numbers, x and then y. 0.25 and 0.75 are exact in
        // binary, so the float values equal the double literals.
        Assert.Equal(0.25, Arg(2, 1));
        Assert.Equal(0.75, Arg(2, 2));
    }

    [Fact]
    public void A_slider_change_passes_the_new_value_and_replaces_the_earlier_handler()
    {
        var slider = Hooked<Slider>("""
            behaviour:AddSliderValueChanged(go, function() calls[#calls + 1] = 'first' end)
            behaviour:AddSliderValueChanged(go, record, owner)
            """).GetComponent<Slider>()!;

        // Assigning Value is enough to raise the change event, so no pointer is needed.
        slider.Value = 0.5f;

        Assert.Equal(1, CallCount);
        Assert.Equal("owner", _ui.Eval("calls[1][1].name"));
        Assert.Equal(0.5, Arg(1, 2));
    }

    /// <summary>
    /// The logged names lack the Add of the method called, so AddScrollValueChanged is traced as
    /// ScrollValueChanged. The script itself carries on without an error.
    /// </summary>
    [Theory]
    [InlineData("behaviour:AddScrollValueChanged(go, record)", "LuaBehaviour.ScrollValueChanged failed, not found ScrollRect")]
    [InlineData("behaviour:AddSliderValueChanged(go, record)", "LuaBehaviour.SliderValueChanged failed, not found Slider")]
    public void A_value_hook_on_an_object_without_its_control_is_traced(string call, string message)
    {
        Hooked<Image>(call);

        Assert.Equal(1, _ui.Count(message));
    }

    /// <summary>
    /// Each row lacks the object or the function; a nil clip alone is accepted, as other tests
    /// show. The log text for AddPointInitDrag says AddPointerInitDrag, which matters when
    /// searching a log for it.
    /// </summary>
    [Theory]
    [InlineData("AddClick(nil, nil, record)", "LuaBehaviour.AddClick failed, invalid arguments")]
    [InlineData("AddClick(go, clip, nil, owner)", "LuaBehaviour.AddClick failed, invalid arguments")]
    [InlineData("AddPointerDown(nil, nil, record)", "LuaBehaviour.AddPointerDown failed, invalid arguments")]
    [InlineData("AddPointerUp(go, nil, nil)", "LuaBehaviour.AddPointerUp failed, invalid arguments")]
    [InlineData("AddPointerEnter(nil, record)", "LuaBehaviour.AddPointerEnter failed, invalid arguments")]
    [InlineData("AddPointerExit(go, nil, owner)", "LuaBehaviour.AddPointerExit failed, invalid arguments")]
    [InlineData("AddScrollValueChanged(nil, record)", "LuaBehaviour.ScrollValueChanged failed, invalid arguments")]
    [InlineData("AddSliderValueChanged(go, nil)", "LuaBehaviour.SliderValueChanged failed, invalid arguments")]
    [InlineData("AddPointInitDrag(nil, nil, record)", "LuaBehaviour.AddPointerInitDrag failed, invalid arguments")]
    [InlineData("AddPointerBeginDrag(go, nil, nil)", "LuaBehaviour.AddPointerBeginDrag failed, invalid arguments")]
    [InlineData("AddPointerDrag(nil, record, owner)", "LuaBehaviour.AddPointerDrag failed, invalid arguments")]
    [InlineData("AddPointerEndDrag(nil, clip, record)", "LuaBehaviour.AddPointerEndDrag failed, invalid arguments")]
    [InlineData("AddDragEvent(go, 0, 10, nil, nil)", "LuaBehaviour.AddDragEvent failed, invalid arguments")]
    [InlineData("AddPointerDrop(nil, nil, record)", "LuaBehaviour.AddPointerDrop failed, invalid arguments")]
    public void Missing_arguments_are_traced_with_the_script_stack_and_install_nothing(string call, string message)
    {
        var go = Hooked<Image>("");

        _ui.Run("behaviour:" + call);

        // Assert.Single returns the one matching line, so the stack trace must be part of that
        // same entry.
        var line = Assert.Single(_ui.Logs, l => l.Contains(message, StringComparison.Ordinal));
        Assert.Contains("stack traceback", line);
        Assert.Null(go.GetComponent<ClickEventTriggerListener>());
        Assert.Null(go.GetComponent<DragEventTriggerListener>());
        Assert.Null(go.GetComponent<EnterExitEventTriggerListener>());
    }

    [Fact]
    public void A_destroyed_object_counts_as_missing()
    {
        var go = Hooked<Image>("");
        // The Lua global go still refers to the destroyed object, so the hook receives a value
        // that is not nil and must treat it as missing all the same.
        GameObject.DestroyImmediate(go);

        _ui.Run("behaviour:AddPointerDown(go, nil, record)");

        Assert.Equal(1, _ui.Count("LuaBehaviour.AddPointerDown failed, invalid arguments"));
    }

    /// <summary>
    /// The rows pass too few arguments, one too many, and a string in the clip's place. Unlike a
    /// nil object or function, which is only logged, a list that fits no form stops the script with
    /// an error.
    /// </summary>
    [Theory]
    [InlineData("behaviour:AddClick(go)", "Corvane.LuaBehaviour.AddClick")]
    [InlineData("behaviour:AddPointerEnter(go, record, owner, 1)", "Corvane.LuaBehaviour.AddPointerEnter")]
    [InlineData("behaviour:AddDragEvent(go, 0, 10, 'clip', record)", "Corvane.LuaBehaviour.AddDragEvent")]
    public void An_argument_list_no_form_takes_raises_the_binding_error(string call, string method)
    {
        // Gives go a live object, so the shape of the argument list is the only thing wrong with
        // the call.
        Hooked<Image>("");

        var error = Assert.Throws<ScriptException>(() => _ui.Run(call));

        Assert.Contains("invalid arguments to method: " + method, error.Message);
    }
}
