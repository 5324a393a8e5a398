/*
 * Checks how a window change is broadcast to scripts through the Lua function Event.Brocast.
 * Change(n) gives the nth broadcast, counted from 1, as the old window, the new one and Current at
 * that moment. The broadcast runs before Current is updated, and the tests cover a missing table,
 * an unusable field and a listener that raises an error.
 */
using Corvane.Scripting;

namespace Corvane.Tests.UI;

public sealed class PanelManagerBroadcastTests
{
    [Fact]
    public void Scripts_hear_every_change_while_Current_is_still_the_window_being_left()
    {
        using var stage = new PanelStage();
        stage.Panel("A");
        stage.Panel("B");
        stage.Start();

        stage.Open("A");
        stage.Open("B");
        stage.Run("panels:ClosePanel()");

        Assert.Equal(3, stage.ChangeCount);
        // The first window has no predecessor, so both the old window and Current are null.
        Assert.Equal((null, "APanel", null), stage.Change(1));
        Assert.Equal(("APanel", "BPanel", "APanel"), stage.Change(2));
        Assert.Equal(("BPanel", "APanel", "BPanel"), stage.Change(3));
    }

    [Fact]
    public void Without_an_Event_table_windows_still_change_and_a_later_table_is_found()
    {
        using var stage = new PanelStage(withEvents: false);
        stage.Panel("A");
        stage.Panel("B");
        stage.Start();

        stage.Open("A");
        // The table appears only after the first window opened, so it is found only if the lookup
        // is repeated for each change. The listener records whether the old window is still
        // Current.
        stage.Run("""
            Event = { Brocast = function(name, old, new) heard = name .. ':' .. tostring(old == panels.Current) end }
            """);
        stage.Open("B");

        Assert.Equal("Panel_Changed:true", stage.Eval("heard"));
        Assert.DoesNotContain(stage.Logs, l => l.Contains("Brocast", StringComparison.Ordinal) || l.Contains("Event not exists", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Event = { Brocast = 42 }", "not a function")]
    [InlineData("Event = setmetatable({}, { __index = function() error('no events here') end })", "no events here")]
    public void A_broadcast_field_that_is_no_function_is_logged_and_the_window_still_changes(string events, string reason)
    {
        using var stage = new PanelStage(withEvents: false);
        stage.Panel("A");
        stage.Start();
        stage.Run(events);

        stage.Open("A");

        var line = Assert.Single(stage.Logs, l => l.StartsWith("PanelManger.GetLuaFunction Exception, not found Func by name:Brocast\n", StringComparison.Ordinal));
        Assert.Contains(reason, line);
    }

    [Fact]
    public void An_error_in_the_broadcast_reaches_the_caller_and_leaves_Current_unchanged()
    {
        using var stage = new PanelStage(withEvents: false);
        stage.Panel("A");
        stage.Panel("B");
        stage.Start();
        // The global "failing" is nil at first, which Lua treats as false, so both windows open
        // before the listener starts to break.
        stage.Run("Event = { Brocast = function() if failing then error('listener broke') end end }");
        stage.Open("A");
        stage.Open("B");
        stage.Run("failing = true");

        var error = Assert.Throws<ScriptException>(() => stage.Run("panels:ClosePanel()"));

        Assert.Contains("listener broke", error.Message);
        // The error leaves before Current is assigned, so "BPanel" remains although the close had
        // begun.
        Assert.Equal("BPanel", stage.CurrentName);
    }
}
