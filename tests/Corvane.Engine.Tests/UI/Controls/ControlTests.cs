/*
 * Drives buttons, toggles and sliders with a simulated pointer and checks their values, events and
 * visuals. The constructor prepares a host, an event system and an empty canvas; tests add
 * controls at the centre or at a known offset and mostly work them by screen coordinates. The
 * pointer helper steps the host itself, so input is handled while it runs, and the extra Step
 * calls run further frames for setup or fades.
 */
using System.Numerics;
using Corvane.Engine.EventSystems;
using Corvane.Engine.Rendering;
using Corvane.Engine.Testing;
using Corvane.Engine.UI;

namespace Corvane.Engine.Tests.Ui.Controls;

public sealed class ControlTests : IDisposable
{
    private readonly TestHost _host = new(800, 600);
    private readonly PointerInjector _pointer;
    private readonly Engine.UI.Canvas _canvas;

    public ControlTests()
    {
        _pointer = new PointerInjector(_host.Platform, () => _host.Step());
        UiBuilder.EventSystem();
        _canvas = UiBuilder.Canvas();
    }

    public void Dispose() => _host.Dispose();

    private Button MakeButton(string name = "button")
    {
        var button = UiBuilder.Add<Button>(_canvas.Transform, name, new Vector2(100, 50));
        // The image is what the pointer hits, and it becomes the button's TargetGraphic although
        // it is added after the button.
        button.GameObject.AddComponent<Image>();
        return button;
    }

    [Fact]
    public void TemplateListenersStayWhenRunTimeListenersAreRemovedAndCopiesKeepThem()
    {
        var template = MakeButton();
        var calls = new List<string>();
        template.OnClick.AddPersistentListener(() => calls.Add("persistent"));
        template.OnClick.AddListener(() => calls.Add("runtime"));
        _host.Step();

        _pointer.Click(template.GameObject);
        Assert.Equal(["persistent", "runtime"], calls);

        calls.Clear();
        // Removes run-time listeners only: the persistent one stays and is still called before the
        // replacement.
        template.OnClick.RemoveAllListeners();
        template.OnClick.AddListener(() => calls.Add("replacement"));
        _pointer.Click(new Vector2(400, 300));
        Assert.Equal(["persistent", "replacement"], calls);

        var copy = GameObject.Instantiate(template.GameObject, _canvas.Transform).GetComponent<Button>()!;
        calls.Clear();
        // The copy still writes to the same calls list, since the persistent delegate is carried
        // over; the replacement, a run-time listener, is not, which leaves one listener.
        copy.OnClick.Invoke();
        Assert.Equal(["persistent"], calls);
        Assert.Equal(1, copy.OnClick.ListenerCount);
    }

    [Fact]
    public void ANonInteractableButtonIgnoresClicksAndShowsItsDisabledTint()
    {
        var button = MakeButton();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        button.Interactable = false;
        _host.Step();

        _pointer.Click(new Vector2(400, 300));
        Assert.Equal(0, clicks);
        Assert.Equal(Selectable.SelectionState.Disabled, button.CurrentSelectionState);
        _host.Step(5); // the tint fades over a tenth of a second
        Assert.Equal(button.Colors.DisabledColor, button.TargetGraphic!.CanvasRenderer.GetColor());

        // The button is enabled again so that the group alone blocks the next click. The counter
        // is never reset, so the final 1 proves that the two earlier clicks did nothing.
        button.Interactable = true;
        var group = _canvas.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        _pointer.Click(new Vector2(400, 300));
        Assert.Equal(0, clicks);

        group.Interactable = true;
        _pointer.Click(new Vector2(400, 300));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void TogglesFlipOnClickAndAGroupKeepsOneOn()
    {
        var groupObject = new GameObject("group");
        var group = groupObject.AddComponent<ToggleGroup>();
        var a = UiBuilder.Add<Toggle>(_canvas.Transform, "a", new Vector2(50, 50), new Vector2(-100, 0));
        var b = UiBuilder.Add<Toggle>(_canvas.Transform, "b", new Vector2(50, 50), new Vector2(100, 0));
        a.GameObject.AddComponent<Image>();
        b.GameObject.AddComponent<Image>();
        var check = UiBuilder.Add<Image>(b.Transform, "check", new Vector2(10, 10));
        b.Graphic = check;
        var changes = new List<string>();
        a.OnValueChanged.AddListener(on => changes.Add($"a {on}"));
        b.OnValueChanged.AddListener(on => changes.Add($"b {on}"));
        a.Group = group;
        // A toggle starts on, so b is turned off before it joins; otherwise the group would be
        // given two that are on. The silent setter leaves changes empty for the first click.
        b.SetIsOnWithoutNotify(false);
        b.Group = group;
        _host.Step();

        _pointer.Click(new Vector2(500, 300));
        // The group switches a off before b reports its own change, so a's event comes first.
        Assert.Equal(["a False", "b True"], changes);
        Assert.Equal((false, true), (a.IsOn, b.IsOn));
        Assert.Equal(1f, check.CanvasRenderer.GetAlpha());

        changes.Clear();
        _pointer.Click(new Vector2(500, 300)); // the only one on cannot be switched off
        Assert.True(b.IsOn);

        group.AllowSwitchOff = true;
        _pointer.Click(new Vector2(500, 300));
        Assert.False(b.IsOn);
        Assert.Equal(0f, check.CanvasRenderer.GetAlpha());
    }

    /// <summary>
    /// The rows cover an ordinary value, rounding (4.6 becomes 5, and 5 / 10 = 0.5) and clamping at
    /// both ends (12 to 10, -10 to -5). The limits are set before the value because the value is
    /// clamped against them.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 4.2f, 4.2f, 0.42f)]
    [InlineData(0f, 10f, true, 4.6f, 5f, 0.5f)]
    [InlineData(0f, 10f, false, 12f, 10f, 1f)]
    [InlineData(-5f, 5f, false, -10f, -5f, 0f)]
    public void SliderClampsRoundsAndNormalizes(float min, float max, bool whole, float set, float expected, float normalized)
    {
        var slider = UiBuilder.Add<Slider>(_canvas.Transform, "slider", new Vector2(200, 20));
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        slider.Value = set;
        Assert.Equal(expected, slider.Value, 4);
        Assert.Equal(normalized, slider.NormalizedValue, 4);
    }

    [Fact]
    public void DraggingASliderSetsItsValueAndMovesFillAndHandle()
    {
        var slider = UiBuilder.Add<Slider>(_canvas.Transform, "slider", new Vector2(200, 20));
        slider.GameObject.AddComponent<Image>();
        var fillArea = UiBuilder.Rect("fill area", slider.Transform, Vector2.Zero);
        // Both areas stretch over the whole slider, so the anchors of fill and handle are
        // fractions of its full width.
        fillArea.AnchorMin = Vector2.Zero;
        fillArea.AnchorMax = Vector2.One;
        var fill = UiBuilder.Rect("fill", fillArea, Vector2.Zero);
        var handleArea = UiBuilder.Rect("handle area", slider.Transform, Vector2.Zero);
        handleArea.AnchorMin = Vector2.Zero;
        handleArea.AnchorMax = Vector2.One;
        var handle = UiBuilder.Rect("handle", handleArea, new Vector2(10, 0));
        handle.GameObject.AddComponent<Image>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        _host.Step();

        _pointer.Press(new Vector2(350, 300)); // a quarter along the 200-unit slider centred at 400
        Assert.Equal(0.25f, slider.Value, 3);
        _pointer.MoveTo(new Vector2(450, 300), frames: 2);
        _pointer.Release();

        // (450 - 300) / 200 = 0.75. The fill stretches to that fraction, while the handle is
        // anchored at it.
        Assert.Equal(0.75f, slider.Value, 3);
        Assert.Equal(new Vector2(0.75f, 1f), fill.AnchorMax);
        Assert.Equal(new Vector2(0.75f, 0f), handle.AnchorMin);
        // At least one event for the press and one for the move; further frames of the move may
        // add more.
        Assert.True(values.Count >= 2);
        Assert.Equal(0.75f, values[^1], 3);
    }
}
