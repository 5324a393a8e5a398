/*
 * Checks which scroll, snap and teardown events of a ScrollController reach its Lua instance.
 * Restage swaps the default stage for one with the recording listeners and the chosen flags,
 * starts a list of 100 entries and empties the record. The tests then move the list and read the
 * record through Events as one string joined with '|'. The teardown test keeps the default stage
 * and reads that stage's own log instead.
 */
using System.Numerics;
using Corvane.Engine;

namespace Corvane.Tests.Ui;

public sealed class ScrollControllerEventTests : IDisposable
{
    /// <summary>
    /// The functions are declared with a dot, so their first parameter is the event's own value: an
    /// instance passed in front would make string.format fail on position. add looks up the global
    /// events on each call, so a chunk may replace that table at any time.
    /// </summary>
    private const string Listeners = """
        events = {}
        local function add(text) events[#events + 1] = text end
        function Scroller.OnScrollerScrolled(position, x, y) add(string.format('scrolled %.0f %.2f %.2f', position, x, y)) end
        function Scroller.OnScrollerSnapped(index) add('snapped ' .. index) end
        function Scroller.OnScrollingChanged(flag) add('scrolling ' .. tostring(flag)) end
        function Scroller.OnTweeningChanged(flag) add('tweening ' .. tostring(flag)) end
        """;

    private ScrollStage _stage = new();

    public void Dispose() => _stage.Dispose();

    private string Events() => (string)_stage.Ui.Eval("table.concat(events, '|')")!;

    /// <summary>
    /// The flags go in through the stage's constructor, before the list starts. Emptying events
    /// afterwards removes whatever the start itself raised.
    /// </summary>
    private void Restage(Action<ScrollController> configure)
    {
        _stage.Dispose();
        _stage = new ScrollStage(Listeners, configure);
        _stage.Run("list:StartScrollView(template, 100) events = {}");
    }

    [Fact]
    public void Scroll_moves_animations_and_snaps_reach_the_instance_without_it_when_their_flags_are_set()
    {
        Restage(c =>
        {
            c.scrolled = true;
            c.snapped = true;
            c.scrollingChanged = true;
            c.scrollTweeningChanged = true;
        });
        _stage.Scroller.Snapping = true;
        _stage.Scroller.SnapTweenTime = 0.1f;

        _stage.Scroller.ScrollPosition = 480;
        // 100 entries of 50 in a view of 200 leave a range of 4800, so 480 is a tenth of the way
        // and y, which counts down from 1 at the top, is 0.90.
        Assert.Equal("scrolled 480 0.00 0.90", Events());

        _stage.Run("events = {}");
        _stage.ScrollRect.Velocity = new Vector2(0, 300);
        _stage.Ui.Fixture.Host.StepUntil(() => Events().Contains("snapped", StringComparison.Ordinal), 200);

        var all = Events().Split('|');
        Assert.Contains(all, e => e.StartsWith("scrolled ", StringComparison.Ordinal));
        // The number of scrolled events depends on how many frames the move takes, so they are
        // left out before the order is checked.
        var events = all.Where(e => !e.StartsWith("scrolled ", StringComparison.Ordinal)).ToArray();
        Assert.Equal("scrolling true", events[0]);
        Assert.Contains("scrolling false", events);
        Assert.Contains("tweening true", events);
        // The snapped index counts from 1 and StartDataIndex from 0, so this is the third entry in
        // view: a start of 10 gives "snapped 13". The animation must report its end before the
        // snap is reported.
        Assert.Equal(["tweening false", "snapped " + (_stage.Controller.StartDataIndex() + 3)], events[^2..]);
    }

    [Fact]
    public void Without_their_flags_the_instance_hears_nothing()
    {
        Restage(_ => { });
        _stage.Scroller.Snapping = true;

        // The same jump and push as in the test with flags, so the silence comes from the flags
        // and not from a list at rest.
        _stage.Scroller.ScrollPosition = 480;
        _stage.ScrollRect.Velocity = new Vector2(0, 300);
        _stage.Ui.Step(120);

        Assert.Equal("", Events());
    }

    [Fact]
    public void Destroying_the_list_clears_the_instances_cell_calls_Destroy_and_each_cell_OnDestroy()
    {
        _stage.Run("list:StartScrollView(template, 100)");
        _stage.ClearLog();

        GameObject.DestroyImmediate(_stage.Controller.GameObject);

        // Sorting makes the check independent of the teardown order; the four OnDestroy entries
        // belong to the four cells in view.
        Assert.Equal("Destroynil|OnDestroy|OnDestroy|OnDestroy|OnDestroy", string.Join('|', _stage.Log().Split('|').Order(StringComparer.Ordinal)));
        // rawget skips the metatable, so only the instance's own field counts.
        Assert.Equal(true, _stage.Ui.Eval("rawget(instance, 'cell') == nil"));
    }
}
