/*
 * Checks that clicking a button calls exactly the listeners registered at that moment. The
 * constructor puts one button on a canvas and runs a frame; the test then clicks it through the
 * pointer helper, swaps the listeners and clicks again, with a list recording the calls.
 */
using System.Numerics;
using Corvane.Engine.EventSystems;
using Corvane.Engine.Testing;
using Corvane.Engine.UI;

namespace Corvane.Engine.Tests.Ui.Controls;

public sealed class ButtonTests : IDisposable
{
    private readonly TestHost _host = new(800, 600);
    private readonly PointerInjector _pointer;
    private readonly Button _button;

    public ButtonTests()
    {
        _pointer = new PointerInjector(_host.Platform, () => _host.Step());
        UiBuilder.EventSystem();
        _button = UiBuilder.Add<Button>(UiBuilder.Canvas().Transform, "button", new Vector2(100, 50));
        // The image gives the button a graphic that the pointer can hit.
        _button.GameObject.AddComponent<Image>();
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_click_after_two_run_time_listeners_were_replaced_by_one_calls_only_that_one_once()
    {
        var calls = new List<string>();
        _button.OnClick.AddListener(() => calls.Add("first"));
        _button.OnClick.AddListener(() => calls.Add("second"));
        _pointer.Click(_button.GameObject);
        Assert.Equal(["first", "second"], calls);

        // Emptied so that the second click is judged alone.
        calls.Clear();
        _button.OnClick.RemoveAllListeners();
        _button.OnClick.AddListener(() => calls.Add("replacement"));
        _pointer.Click(_button.GameObject);

        Assert.Equal(["replacement"], calls);
        Assert.Equal(1, _button.OnClick.ListenerCount);
    }
}
