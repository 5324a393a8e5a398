/*
 * Tests CanvasReceiver, a component that hands each kind of pointer event on its control to one
 * Lua callback. The constructor builds the control, publishes the component as receiver and
 * defines named, whose callbacks log to the Lua table calls. Tests simulate clicks and drags
 * through ScriptUi, then read the order and the arguments of the callbacks with Calls().
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.UI;
using Corvane.Scripting;

namespace Corvane.Tests.Script;

public sealed class CanvasReceiverTests : IDisposable
{
    private static readonly Vector2 Centre = ScriptUi.Centre;

    private readonly ScriptUi _ui = new();
    private readonly CanvasReceiver _receiver;

    public CanvasReceiverTests()
    {
        _receiver = _ui.Control<CanvasReceiver>("receiver").GetComponent<CanvasReceiver>()!;
        _ui.SetGlobal("receiver", _receiver);
        // Each entry reads name:tag:type, for example "Click:me:userdata", where userdata shows
        // that a host object arrived as event data. The "self and" guard logs nil for a missing
        // self object instead of raising an error.
        _ui.Run("""
            calls = {}
            function named(name) return function(self, eventData) calls[#calls + 1] = name .. ':' .. tostring(self and self.tag) .. ':' .. type(eventData) end end
            me = { tag = 'me' }
            """);
    }

    public void Dispose() => _ui.Dispose();

    private string Calls() => (string)_ui.Eval("table.concat(calls, '|')")!;

    /// <summary>
    /// Compiles a new Lua function per call, so a test holds its own handle and can check IsAlive
    /// on it.
    /// </summary>
    private ScriptFunction Function(string body) => (ScriptFunction)_ui.State.DoString("return function() " + body + " end")![0]!;

    [Fact]
    public void Each_pointer_event_calls_its_callback_with_the_self_object_and_the_event_data()
    {
        _ui.Run("""
            for _, event in ipairs({ 'Click', 'PointerDown', 'PointerUp', 'InitDrag', 'BeginDrag', 'Drag', 'EndDrag' }) do
                receiver['Add' .. event](receiver, named(event), me)
            end
            """);

        _ui.Click(Centre);
        // InitDrag comes with the press even though the pointer never moves, and Click follows
        // PointerUp.
        Assert.Equal("PointerDown:me:userdata|InitDrag:me:userdata|PointerUp:me:userdata|Click:me:userdata", Calls());

        // The callbacks look up the global calls when they run, so they write to the new table.
        // Removing Drag keeps entries for single moves out of the expected text and shows that the
        // other callbacks stay.
        _ui.Run("calls = {} receiver:RemoveDrag()");
        _ui.Drag(Centre, Centre + new Vector2(60, 0));
        // Click is still registered but absent here, since this gesture ended as a drag.
        Assert.Equal("PointerDown:me:userdata|InitDrag:me:userdata|BeginDrag:me:userdata|PointerUp:me:userdata|EndDrag:me:userdata", Calls());
    }

    [Fact]
    public void Without_a_self_object_only_the_event_data_is_passed()
    {
        _ui.Run("receiver:AddClick(function(eventData) calls[#calls + 1] = type(eventData) end)");

        _ui.Click(Centre);

        Assert.Equal("userdata", Calls());
    }

    [Fact]
    public void A_second_callback_replaces_the_first_and_releases_it_at_once()
    {
        var first = Function("calls[#calls + 1] = 'first'");
        _receiver.AddClick(first, null);
        _receiver.AddClick(Function("calls[#calls + 1] = 'second'"), null);

        // Checked before any event is sent: the replacement itself must release the first
        // function.
        Assert.False(first.IsAlive);
        _ui.Click(Centre);
        Assert.Equal("second", Calls());
    }

    [Fact]
    public void Removing_releases_the_callback_and_a_second_removal_is_harmless()
    {
        var click = Function("calls[#calls + 1] = 'click'");
        _receiver.AddClick(click, null);

        _receiver.RemoveClick();
        _receiver.RemoveClick();
        _ui.Click(Centre);

        Assert.False(click.IsAlive);
        Assert.Equal("", Calls());
    }

    [Fact]
    public void SetClickable_turns_pointer_hits_on_the_own_graphic_off_and_on_and_keeps_the_callbacks()
    {
        _ui.Run("receiver:AddClick(named('click'), me)");

        _ui.Run("receiver:SetClickable(false)");
        _ui.Click(Centre);
        Assert.False(_receiver.GetComponent<Image>()!.RaycastTarget);
        Assert.Equal("", Calls());

        // The callback is not added again, so the click logged below proves that it outlived the
        // switch to false.
        _ui.Run("receiver:SetClickable(true)");
        _ui.Click(Centre);
        Assert.Equal("click:me:userdata", Calls());
    }

    [Theory]
    [InlineData("AddClick", "AddClick Exception, func is null")]
    [InlineData("AddPointerDown", "AddPointerDown Exception, func is null")]
    [InlineData("AddPointerUp", "AddPointerUp Exception, func is null")]
    [InlineData("AddInitDrag", "AddInitDrag Exception, func is null")]
    [InlineData("AddBeginDrag", "AddBeginDrag Exception, func is null")]
    [InlineData("AddDrag", "AddDrag Exception, func is null")]
    [InlineData("AddEndDrag", "AddEndDrag Exception, func is null")]
    public void A_missing_function_is_logged_and_the_old_callback_stays(string add, string message)
    {
        _ui.Run($"receiver:{add}(named('kept'), me) receiver:{add}(nil, me)");

        // The drag and the click together raise all seven kinds of event, so one gesture serves
        // every row. Some kinds fire more than once, such as the press, hence the check on the
        // start of the text only.
        _ui.Drag(Centre, Centre + new Vector2(60, 0));
        _ui.Click(Centre);

        Assert.Equal(1, _ui.Count(message));
        Assert.StartsWith("kept:me", Calls());
    }
}
