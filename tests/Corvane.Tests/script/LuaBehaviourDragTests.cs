/*
 * Tests the drag hooks that LuaBehaviour installs on UI controls for scripts, and its swipe
 * detector AddDragEvent, which reports direction 1 or 2 when a drag ends. The constructor
 * publishes the behaviour, an image and a sound clip to Lua and defines callbacks that log to
 * calls and keep their arguments in last. Tests install hooks by script, move the pointer through
 * ScriptUi and compare Calls(). The end-drag hook and the swipe detector displace each other, so
 * the one installed later wins.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.EventSystems;
using Corvane.Engine.UI;

namespace Corvane.Tests.Script;

public sealed class LuaBehaviourDragTests : IDisposable
{
    private static readonly Vector2 Centre = ScriptUi.Centre;

    private readonly ScriptUi _ui = new();
    private readonly GameObject _go;

    public LuaBehaviourDragTests()
    {
        _go = _ui.Control<Image>("dragged");
        _ui.SetGlobal("behaviour", new GameObject("DragPanel").AddComponent<LuaBehaviour>());
        _ui.SetGlobal("go", _go);
        _ui.SetGlobal("clip", ScriptUi.Clip());
        _ui.Run("""
            calls = {}
            function named(name) return function(...) calls[#calls + 1] = name; last = { ... } end end
            function swiped(eventData, direction) calls[#calls + 1] = 'swipe ' .. direction; last = eventData end
            """);
    }

    public void Dispose() => _ui.Dispose();

    private string Calls() => (string)_ui.Eval("table.concat(calls, '|')")!;

    [Fact]
    public void A_drag_onto_another_object_runs_the_drag_hooks_in_order()
    {
        var target = _ui.Control<Image>("target", new Vector2(0, 300));
        _ui.SetGlobal("target", target);
        // The drag callback logs only if the newest entry is not already "drag", which folds any
        // number of moves into one. The end hook runs last and has no self object, so last[1] is
        // its event data.
        _ui.Run("""
            behaviour:AddPointInitDrag(go, clip, named('init'))
            behaviour:AddPointerBeginDrag(go, nil, named('begin'))
            behaviour:AddPointerDrag(go, function() if calls[#calls] ~= 'drag' then calls[#calls + 1] = 'drag' end end)
            behaviour:AddPointerEndDrag(go, nil, named('end'))
            behaviour:AddPointerDrop(target, nil, named('drop'), { })
            """);

        _ui.Press(Centre);
        Assert.Equal("init", Calls());
        // The init hook was given a clip, yet nothing plays on the press, unlike the begin, end
        // and drop hooks tested below.
        Assert.False(_ui.Effects.IsPlaying);
        _ui.MoveTo(Centre + new Vector2(0, 300));
        _ui.Release();

        Assert.Equal("init|begin|drag|drop|end", Calls());
        Assert.IsType<PointerEventData>(_ui.Eval("last[1]"));
    }

    [Theory]
    [InlineData("AddPointerBeginDrag")]
    [InlineData("AddPointerEndDrag")]
    [InlineData("AddPointerDrop")]
    public void Drag_hooks_with_a_clip_play_it(string hook)
    {
        _ui.Run($"behaviour:{hook}(go, clip, named('{hook}'))");

        // The pointer is still over the control after 60 pixels, so the dragged object is also the
        // one that receives the drop.
        _ui.Drag(Centre, Centre + new Vector2(60, 0));

        Assert.Equal(hook, Calls());
        Assert.True(_ui.Effects.IsPlaying);
    }

    [Fact]
    public void The_swipe_detector_replaces_an_end_drag_hook()
    {
        _ui.Run("""
            behaviour:AddPointerEndDrag(go, nil, named('end'))
            behaviour:AddDragEvent(go, 0, 50, nil, swiped)
            """);

        _ui.Drag(Centre, Centre + new Vector2(80, 0));

        Assert.Equal("swipe 2", Calls());
        Assert.IsType<PointerEventData>(_ui.Eval("last"));
    }

    [Fact]
    public void An_end_drag_hook_replaces_the_swipe_detector()
    {
        _ui.Run("""
            behaviour:AddDragEvent(go, 0, 50, nil, swiped)
            behaviour:AddPointerEndDrag(go, nil, named('end'))
            """);

        // 80 is past the threshold of 50, so a detector still in place would have logged a swipe.
        _ui.Drag(Centre, Centre + new Vector2(80, 0));

        Assert.Equal("end", Calls());
    }

    /// <summary>
    /// Mode 0 measures x; 1 and the out-of-range 7 both measure y. With threshold 50, a dx of 50
    /// gives "swipe 2", -50 gives "swipe 1" and 49 gives nothing. The row 0, 20, 80 shows that
    /// movement across the axis is ignored.
    /// </summary>
    [Theory]
    [InlineData(0, 50, 0, "swipe 2")]
    [InlineData(0, -50, 0, "swipe 1")]
    [InlineData(0, 49, 0, "")]
    [InlineData(0, -49, 0, "")]
    [InlineData(0, 20, 80, "")]
    [InlineData(1, 0, 50, "swipe 2")]
    [InlineData(1, 0, -50, "swipe 1")]
    [InlineData(1, 80, 49, "")]
    [InlineData(7, 0, 50, "swipe 2")]
    public void A_swipe_counts_from_exactly_the_threshold_along_its_axis(int mode, int dx, int dy, string expected)
    {
        _ui.Run($"behaviour:AddDragEvent(go, {mode}, 50, clip, swiped)");

        _ui.Drag(Centre, Centre + new Vector2(dx, dy));

        Assert.Equal(expected, Calls());
        // The release is heard whether or not the swipe counted.
        Assert.True(_ui.Effects.IsPlaying);
    }

    /// <summary>
    /// A distance of 0 meets a threshold of 0, and direction 2 needs a positive distance, so the
    /// result is direction 1.
    /// </summary>
    [Fact]
    public void With_a_zero_threshold_a_drag_that_did_not_move_goes_backward()
    {
        _ui.Run("behaviour:AddDragEvent(go, 0, 0, nil, swiped)");
        // Press and current position are equal, and the end event is sent directly, so no pointer
        // movement enters the result.
        var eventData = new PointerEventData(EventSystem.Current) { PressPosition = Centre, Position = Centre };

        ExecuteEvents.Execute(_go, eventData, ExecuteEvents.EndDragHandler);

        Assert.Equal("swipe 1", Calls());
        Assert.Same(eventData, _ui.Eval("last"));
    }
}
