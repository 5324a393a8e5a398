/*
 * Tests that a listener component on a GameObject forwards its OnUserEvent calls to a single Lua
 * callback, with an optional self object placed first. The constructor publishes the object to Lua
 * and defines record, which logs each call as comma-joined text in calls. Tests register a
 * callback from Lua or C#, call the event methods directly and compare Calls(), which joins the
 * logged calls with a bar.
 */
using Corvane.Engine;
using Corvane.Engine.Audio;
using Corvane.Scripting;

namespace Corvane.Tests.Script;

public sealed class AnimationClipTriggerListenerTests : IDisposable
{
    private readonly ScriptUi _ui = new();
    private readonly GameObject _go = new("hero");

    public AnimationClipTriggerListenerTests()
    {
        _ui.SetGlobal("hero", _go);
        // A table is logged by its tag and other values through tostring, so record(me, 3) adds
        // "me,3". The raw final argument is kept in last for checks by identity. record needs at
        // least one argument, because select(0, ...) raises an error.
        _ui.Run("""
            calls = {}
            function record(...)
                local parts = {}
                for i = 1, select('#', ...) do
                    local v = select(i, ...)
                    parts[i] = type(v) == 'table' and v.tag or tostring(v)
                end
                calls[#calls + 1] = table.concat(parts, ',')
                last = select(select('#', ...), ...)
            end
            me = { tag = 'me' }
            """);
    }

    public void Dispose() => _ui.Dispose();

    private string Calls() => (string)_ui.Eval("table.concat(calls, '|')")!;

    private AnimationClipTriggerListener Listener => AnimationClipTriggerListener.GetListener(_go)!;

    [Fact]
    public void GetListener_from_a_script_adds_one_listener_and_then_returns_it()
    {
        Assert.Equal(true, _ui.Eval("AnimationClipTriggerListener.GetListener(hero) == AnimationClipTriggerListener.GetListener(hero)"));
        Assert.Same(_go.GetComponent<AnimationClipTriggerListener>(), Listener);
    }

    [Fact]
    public void Each_event_kind_passes_its_value_after_the_self_object()
    {
        _ui.Run("AnimationClipTriggerListener.GetListener(hero):AddEventListener(record, me)");
        var clip = AudioClip.Create("step", new float[10], 1, 1000);

        Listener.OnUserEvent();
        Listener.OnUserEvent_Int(3);
        Listener.OnUserEvent_Float(0.5f);
        Listener.OnUserEvent_String("hit");
        Listener.OnUserEvent_Object(clip);

        Assert.Equal(5, Calls().Split('|').Length);
        // Only four entries are compared as text, since the fifth holds the clip's tostring form;
        // the clip is checked by identity through last instead.
        Assert.Equal("me|me,3|me,0.5|me,hit", string.Join("|", Calls().Split('|').Take(4)));
        Assert.Same(clip, _ui.Eval("last"));
    }

    [Fact]
    public void Without_a_self_object_only_the_value_is_passed()
    {
        _ui.Run("AnimationClipTriggerListener.GetListener(hero):AddEventListener(record)");

        Listener.OnUserEvent_Int(3);

        Assert.Equal("3", Calls());
    }

    [Fact]
    public void An_event_with_no_callback_does_nothing_and_a_removed_callback_is_released()
    {
        Listener.OnUserEvent_Int(1);
        // Keeping the ScriptFunction on the C# side lets the test ask IsAlive after the listener
        // has let go of it.
        var func = (ScriptFunction)_ui.State.DoString("return record")![0]!;
        Listener.AddEventListener(func);

        Listener.RemoveEventListener();
        Listener.RemoveEventListener();
        Listener.OnUserEvent_Int(2);

        Assert.False(func.IsAlive);
        Assert.Equal("", Calls());
    }

    [Fact]
    public void A_missing_function_is_logged_and_the_old_callback_stays()
    {
        // The nil comes second, so the expected "me,3" proves that both the earlier function and
        // its self object survive the failed call.
        _ui.Run("local l = AnimationClipTriggerListener.GetListener(hero) l:AddEventListener(record, me) l:AddEventListener(nil)");

        Listener.OnUserEvent_Int(3);

        Assert.Equal(1, _ui.Count("AnimationClipTriggerListener AddEventListener Exception,func is null"));
        Assert.Equal("me,3", Calls());
    }

    [Fact]
    public void Destroying_the_object_releases_the_callback()
    {
        var func = (ScriptFunction)_ui.State.DoString("return record")![0]!;
        Listener.AddEventListener(func, null);

        // DestroyImmediate acts within the call, so the release can be checked at once without
        // stepping a frame.
        GameObject.DestroyImmediate(_go);

        Assert.False(func.IsAlive);
    }

    [Fact]
    public void An_argument_list_no_form_takes_raises_the_binding_error()
    {
        var error = Assert.Throws<ScriptException>(() => _ui.Run("AnimationClipTriggerListener.GetListener(hero):AddEventListener()"));

        Assert.Contains("invalid arguments to method: AnimationClipTriggerListener.AddEventListener", error.Message);
    }
}
