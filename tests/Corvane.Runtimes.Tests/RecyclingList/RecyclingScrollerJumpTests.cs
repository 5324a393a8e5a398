/*
 * Checks how the recycling scroller moves by itself: direct and animated jumps, snapping, coasting
 * notifications and looping. The shared stage is a 200-long view over 100 entries of 50 with
 * spacing 10, which gives 5990 of content and a largest scroll position of 5790. Direct jumps are
 * checked at once, while tweens and coasting need the host to step, at 1/30 s a frame. The looping
 * test reloads the stage with a shorter list.
 */
using System.Numerics;
using Corvane.Engine.Testing;
using Corvane.Runtimes.RecyclingList;

namespace Corvane.Runtimes.Tests.RecyclingList;

public sealed class RecyclingScrollerJumpTests : IDisposable
{
    private readonly ListStage _stage = new();

    public RecyclingScrollerJumpTests()
    {
        _stage.Scroller.Spacing = 10;
        _stage.Show(ListStage.Uniform(100, 50)); // entry i starts at 60 i
    }

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// The position is the entry's start plus cell offset times cell length, minus scroller offset
    /// times 200. Entry 10 centred gives 600 + 25 - 100 = 525. With the spacing flag the cell
    /// counts as 60 long, starting 5 earlier: 595 + 60 - 200 = 455 for the end offsets. Entry 0
    /// centred would be -75 and entry 99 would be 5865, so they are clamped to 0 and 5790.
    /// </summary>
    public static TheoryData<int, float, float, bool, float> Jumps => new()
    {
        // entry, scroller offset, cell offset, spacing flag, expected position
        { 10, 0f, 0f, false, 600f },
        { 10, 0.5f, 0.5f, false, 525f },
        { 10, 1f, 1f, false, 450f },
        { 10, 0f, 0f, true, 595f },
        { 10, 1f, 1f, true, 455f },
        { 0, 0.5f, 0.5f, false, 0f },    // clamped at the start
        { 99, 0.5f, 0.5f, false, 5790f }, // and at the end
    };

    [Theory]
    [MemberData(nameof(Jumps))]
    public void A_jump_lines_the_cells_point_up_with_the_views_point(int entry, float scrollerOffset, float cellOffset, bool useSpacing, float expected)
    {
        var done = 0;
        _stage.Scroller.JumpToDataIndex(entry, scrollerOffset, cellOffset, useSpacing, completed: () => done++);

        Assert.Equal(expected, _stage.Scroller.ScrollPosition, 3);
        // No frame has been stepped: without a tween the jump moves the list and calls completed
        // before it returns.
        Assert.Equal(1, done);
        Assert.Contains(entry, _stage.InView());
    }

    [Fact]
    public void An_animated_jump_follows_its_curve_over_its_time_then_reports_the_end_and_completes()
    {
        var tweening = new List<bool>();
        var done = 0;
        _stage.Scroller.TweeningChanged = tweening.Add;

        _stage.Scroller.JumpToDataIndex(20, tweenType: ScrollTween.Linear, tweenTime: 0.3f, completed: () => done++);
        Assert.Equal([true], tweening);
        // The start is reported inside the call, but the position first moves on the next frame.
        Assert.Equal(0f, _stage.Scroller.ScrollPosition);

        var positions = new List<float>();
        for (var frame = 0; frame < 9; frame++)
        {
            _stage.Host.Step();
            positions.Add(_stage.Scroller.ScrollPosition);
        }

        // 1200 over 9 frames of 1/30 s: equal steps, the last frame arriving.
        for (var frame = 0; frame < 8; frame++)
            Assert.Equal(1200f * (frame + 1) * TestHost.SecondsPerFrame / 0.3f, positions[frame], 1);
        Assert.Equal(1200f, positions[^1], 3);
        Assert.Equal([true, false], tweening);
        Assert.Equal(1, done);
        Assert.Equal(20, _stage.Scroller.StartDataIndex);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(14)]
    [InlineData(32)]
    public void Every_animation_kind_ends_on_the_target(int kind)
    {
        _stage.Scroller.JumpToDataIndex(40, tweenType: kind, tweenTime: 0.5f);
        // At 1/30 s a frame the half-second tween takes about 15 frames, well inside the 60 given.
        _stage.Host.StepUntil(() => !_stage.Scroller.IsTweening, 60);

        Assert.Equal(2400f, _stage.Scroller.ScrollPosition, 3);
    }

    [Fact]
    public void A_new_jump_replaces_a_running_one_without_its_completion()
    {
        var done = new List<string>();
        _stage.Scroller.JumpToDataIndex(30, tweenType: ScrollTween.Linear, tweenTime: 1f, completed: () => done.Add("first"));
        _stage.Host.Step(3);

        _stage.Scroller.JumpToDataIndex(5, completed: () => done.Add("second"));
        // 40 frames are about 1.3 s, longer than the replaced one-second tween, so a late
        // completion or a late move from it would show up here.
        _stage.Host.Step(40);

        Assert.Equal(["second"], done);
        Assert.Equal(300f, _stage.Scroller.ScrollPosition, 3);
    }

    [Fact]
    public void Coasting_below_the_threshold_snaps_the_cell_under_the_watch_point_and_reports_it()
    {
        var snapped = new List<(int Cell, int Data)>();
        var scroller = _stage.Scroller;
        scroller.Snapping = true;
        scroller.SnapTweenTime = 0.1f;
        scroller.Snapped = (cell, data) => snapped.Add((cell, data));
        _stage.ScrollRect.Velocity = new Vector2(0, 400);

        _stage.Host.StepUntil(() => snapped.Count > 0, 300);
        // The snap tween of 0.1 s lasts about three frames; five more steps let it settle and
        // would reveal a second report, which Single rejects.
        _stage.Host.Step(5);

        var entry = snapped.Single().Data;
        // Without looping, a cell's index and its data index are the same.
        Assert.Equal(entry, snapped[0].Cell);
        // The snapped cell's centre sits on the view's centre.
        Assert.Equal(60f * entry + 25f - 100f, scroller.ScrollPosition, 2);
        // Left-over velocity would carry the list off the snapped cell again.
        Assert.Equal(0f, _stage.ScrollRect.Velocity.Y);
    }

    [Fact]
    public void Scrolling_and_scrolled_notifications_follow_the_content()
    {
        var scrolling = new List<bool>();
        var scrolled = new List<float>();
        _stage.Scroller.ScrollingChanged = scrolling.Add;
        _stage.Scroller.Scrolled = (_, position) => scrolled.Add(position);
        _stage.ScrollRect.Velocity = new Vector2(0, 300);

        // Waits for two changes, the start and the stop, so the whole coast is recorded.
        _stage.Host.StepUntil(() => scrolling.Count == 2, 300);

        Assert.Equal([true, false], scrolling);
        Assert.True(scrolled.Count > 3);
        Assert.Equal(_stage.Scroller.ScrollPosition, scrolled[^1], 3);
        // Comparing with the sorted copy proves that no reported position was lower than the one
        // before.
        Assert.True(scrolled.SequenceEqual(scrolled.Order()), "coasting moves one way");
    }

    [Fact]
    public void A_looping_list_wraps_both_ways_showing_the_entries_in_circle()
    {
        var scroller = _stage.Scroller;
        // Set before Show, whose reload then lays the ten entries out as a loop.
        scroller.Loop = true;
        _stage.Show(ListStage.Uniform(10, 50)); // one round of 60 each: 600
        Assert.Equal([0, 1, 2, 3], _stage.InView());

        scroller.ScrollPosition -= 150;
        // Going back 150 from the start of entry 0 puts the view at 450 to 650 of a 600 round:
        // entry 7 (420 to 470) is still partly visible, and entry 0 of the next round fills 600 to
        // 650.
        Assert.Equal([7, 8, 9, 0], _stage.InView());

        // 40 moves of 97 add 3880, more than six rounds, so the seam from entry 9 to entry 0 is
        // crossed repeatedly.
        for (var i = 0; i < 40; i++)
        {
            scroller.ScrollPosition += 97;
            var shown = _stage.InView();
            for (var j = 1; j < shown.Length; j++)
                Assert.Equal((shown[j - 1] + 1) % 10, shown[j]);
        }
        // The position stays bounded despite the distance travelled, so it must have been folded
        // back by whole rounds.
        Assert.InRange(scroller.ScrollPosition, 400f, 1200f);

        scroller.JumpToDataIndex(9);
        Assert.Equal(9, scroller.StartDataIndex);
    }
}
