/*
 * Covers the working behaviour of a ScrollController driven from Lua: starting, jumping, updating,
 * sizing, flushing and recycling. The expected numbers rest on the stage's geometry, entries 50
 * high in a view of 200, so four cells fill the view at position 0 and entry n starts at (n - 1) *
 * 50. Scripts and cells count entries from 1, while StartDataIndex and EndDataIndex count from 0.
 * Most tests start a list with StartScrollView, move or update it, and then compare the cells,
 * their places and the stage's log of Lua calls.
 */
using Corvane.Engine;
using Corvane.Engine.Testing;

namespace Corvane.Tests.Ui;

public sealed class ScrollControllerTests : IDisposable
{
    private ScrollStage _stage = new();

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// Needed when a script or setting has to be in place before the list starts. The old stage is
    /// disposed before the new one is built.
    /// </summary>
    private void Restage(string? script = null, Action<ScrollController>? configure = null)
    {
        _stage.Dispose();
        _stage = new ScrollStage(script, configure);
    }

    private int Errors => _stage.Ui.Fixture.Host.LogEntries.Count(e => e.Level == LogLevel.Error);

    [Fact]
    public void Starting_binds_the_count_and_template_into_the_instance_and_places_only_the_cells_in_view()
    {
        _stage.Run("list:StartScrollView(template, 100)");

        Assert.Equal(100.0, _stage.Ui.Eval("instance.dataCount"));
        Assert.Equal(true, _stage.Ui.Eval("rawget(instance, 'cell') == template"));
        Assert.Equal([1, 2, 3, 4], _stage.Cells().Select(c => c.dataIndex));
        // The order shows that each cell is woken and filled before the next one is made.
        Assert.Equal("Awaketrue|Flush1|Awaketrue|Flush2|Awaketrue|Flush3|Awaketrue|Flush4", _stage.Log());
        Assert.Equal(0, Errors);
    }

    [Fact]
    public void A_module_without_GetNumberOfCells_shows_an_empty_list_without_error()
    {
        // A missing count function is read as zero entries, not as a fault; with nothing in view
        // the start index is -1.
        Restage("Scroller.GetNumberOfCells = nil");

        _stage.Run("list:StartScrollView(template, 10)");

        Assert.Empty(_stage.Cells());
        Assert.Equal(0, Errors);
        Assert.Equal(-1, _stage.Controller.StartDataIndex());
    }

    [Fact]
    public void JumpTo_one_centres_the_first_entry_at_once_within_the_range_and_a_later_one_exactly()
    {
        _stage.Run("list:StartScrollView(template, 100)");
        _stage.Run("list:JumpTo(10)");
        // The jump goes to 9 * 50 + 25 - 100 = 375, and entry 10 starts at 450, so it stands at
        // 75, with 75 free below it.
        Assert.Equal(75f, _stage.PlaceInView(10), 3); // its centre on the view's centre

        _stage.Run("list:JumpTo(1)");
        // Centring entry 1 would need 25 - 100 = -75, which is held at 0, so the entry stands at
        // the top instead.
        Assert.Equal(0f, _stage.Scroller.ScrollPosition);
        Assert.Equal(0f, _stage.PlaceInView(1), 3);
    }

    [Fact]
    public void JumpTo_with_kind_one_scrolls_linearly_for_its_time_then_calls_back_with_its_object()
    {
        _stage.Run("list:StartScrollView(template, 100)");
        _stage.Run("done = {} list:JumpTo(20, 0.5, 0.5, false, 1, 0.3, function(self) done[#done + 1] = self.tag end, { tag = 'me' })");
        // An animated jump moves nothing within the call itself; the first step does.
        Assert.Equal(0f, _stage.Scroller.ScrollPosition);

        var positions = new List<float>();
        for (var frame = 0; frame < 9; frame++)
        {
            _stage.Ui.Step();
            positions.Add(_stage.Scroller.ScrollPosition);
        }

        const float target = 19 * 50 + 25 - 100;
        // The target is 875 and 0.3 seconds last nine frames, so each frame adds about 97.2. The
        // ninth is checked apart and more tightly, as it must land on the target itself.
        for (var frame = 0; frame < 8; frame++)
            Assert.Equal(target * (frame + 1) * TestHost.SecondsPerFrame / 0.3f, positions[frame], 1);
        Assert.Equal(target, positions[^1], 3);
        // A second call would give "me,me", so this also proves that the function ran once.
        Assert.Equal("me", _stage.Ui.Eval("table.concat(done, ',')"));
    }

    [Fact]
    public void The_short_animated_jump_takes_its_kind_and_time()
    {
        _stage.Run("list:StartScrollView(template, 100)");
        _stage.Run("list:JumpTo(30, 1, 0.3)");
        _stage.Ui.Step(4);
        // The target is 1375; after four of the nine frames the list stands at about 611.1.
        Assert.Equal((29 * 50 + 25 - 100) * 4 / 9f, _stage.Scroller.ScrollPosition, 1);
        _stage.Ui.Step(5);
        Assert.Equal(29 * 50 + 25 - 100, _stage.Scroller.ScrollPosition, 3);
    }

    [Fact]
    public void Updating_the_count_after_appending_keeps_the_entries_in_view_where_they_were()
    {
        _stage.Run("list:StartScrollView(template, 30)");
        _stage.Scroller.ScrollPosition = 430;
        // ToList is needed: without it the query would run only at the comparison, after the
        // update, and compare the new places with themselves.
        var before = _stage.Cells().Select(c => (c.dataIndex, _stage.PlaceInView(c.dataIndex))).ToList();

        _stage.Run("list:UpdateScrollView(60)");

        Assert.Equal(before, _stage.Cells().Select(c => (c.dataIndex, _stage.PlaceInView(c.dataIndex))));
        Assert.Equal(60.0, _stage.Ui.Eval("instance.dataCount"));
    }

    [Fact]
    public void Updating_with_5_and_3_moves_entry_3_to_where_entry_5_stood()
    {
        _stage.Run("list:StartScrollView(template, 30)");
        // Entry 5 starts at 200 and so stands 20 below the top. For entry 3, which starts at 100,
        // to stand there the position must become 80.
        _stage.Scroller.ScrollPosition = 180;
        var place = _stage.PlaceInView(5);

        _stage.Run("list:UpdateScrollView(40, 5, 3)");

        Assert.Equal(place, _stage.PlaceInView(3), 3);
        Assert.Equal(80f, _stage.Scroller.ScrollPosition, 3);
    }

    /// <summary>
    /// Each row gives the setting, then whether entry 5 must report becoming visible and entry 1
    /// becoming invisible.
    /// </summary>
    public static TheoryData<Visible, bool, bool> Modes => new()
    {
        { Visible.NONE, false, false },
        { Visible.VISIBLE, true, false },
        { Visible.INVISIBLE, false, true },
        { Visible.BOTH, true, true },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Cells_hear_of_their_visibility_as_the_setting_says_while_every_placement_flushes(Visible mode, bool visible, bool invisible)
    {
        Restage(configure: c => c.visibleChanged = mode);
        _stage.Run("list:StartScrollView(template, 100)");
        // Drops the entries from the start, so the log holds only what the scroll causes.
        _stage.ClearLog();

        _stage.Scroller.ScrollPosition = 60; // entry 1 leaves, entry 5 enters

        var log = _stage.Log();
        Assert.Contains("Flush5", log, StringComparison.Ordinal);
        // The comparison must be case-sensitive: "Invisible5" contains "visible5" but not
        // "Visible5", so the two kinds of entry are not confused.
        Assert.Equal(visible, log.Contains("Visible5", StringComparison.Ordinal));
        Assert.Equal(invisible, log.Contains("Invisible1", StringComparison.Ordinal));
        Assert.Equal(0, Errors);
    }

    [Fact]
    public void StartDataIndex_is_0_while_the_first_entrys_cell_reports_dataIndex_1()
    {
        _stage.Run("list:StartScrollView(template, 100)");

        Assert.Equal(0.0, _stage.Ui.Eval("list:StartDataIndex()"));
        Assert.Equal(3.0, _stage.Ui.Eval("list:EndDataIndex()"));
        var first = _stage.Cells()[0];
        _stage.Ui.SetGlobal("first", first);
        Assert.Equal(1.0, _stage.Ui.Eval("first.dataIndex"));
        Assert.Equal(1.0, _stage.Ui.Eval("first.cellIndex"));
        Assert.Equal("cell", _stage.Ui.Eval("first.identifier"));
        Assert.Equal(0.0, _stage.Ui.Eval("list:Direction()"));
    }

    [Fact]
    public void A_cell_module_that_names_no_table_is_logged_and_the_list_still_places_the_empty_cell()
    {
        // Set on the template before the start, so that every cell made from it carries the name.
        _stage.TemplateView.module = "Nowhere";

        _stage.Run("list:StartScrollView(template, 100)");

        Assert.Equal(4, _stage.Ui.Count("CellView.Awake Exception, not found Module:Nowhere"));
        Assert.Equal([1, 2, 3, 4], _stage.Cells().Select(c => c.dataIndex));
        // With no table there is no Lua instance, so no cell function is called even though the
        // cells stand in place.
        Assert.Equal("", _stage.Log());
    }

    [Fact]
    public void Sizes_are_asked_per_entry_from_1_with_the_direction_and_a_horizontal_list_reports_1()
    {
        // Returning 40 + index gives each entry its own size, so a size used for the wrong entry
        // would show in the widths.
        Restage("sizes = {} function Scroller:GetCellViewSize(index, direction) sizes[#sizes + 1] = index .. ':' .. direction return 40 + index end");
        // Set before the start, because the start is when the sizes are asked and the direction is
        // passed along.
        _stage.Scroller.Direction = Runtimes.RecyclingList.ScrollDirection.Horizontal;

        _stage.Run("list:StartScrollView(template, 3)");

        // The exact string also shows that each size is asked only once.
        Assert.Equal("1:1|2:1|3:1", _stage.Ui.Eval("table.concat(sizes, '|')"));
        Assert.Equal(1.0, _stage.Ui.Eval("list:Direction()"));
        Assert.Equal([41f, 42f, 43f], _stage.Cells().Select(c => c.RectTransform.Rect.Width));
    }

    [Fact]
    public void Flushing_asks_every_cell_in_view_again_and_recycling_all_empties_the_view()
    {
        _stage.Run("list:StartScrollView(template, 100)");
        _stage.ClearLog();

        _stage.Run("list:FlushScrollView()");
        // No Awake appears, so flushing refills the existing cells rather than making new ones.
        Assert.Equal("Flush1|Flush2|Flush3|Flush4", _stage.Log());

        _stage.Run("list:RecycleAllCells()");
        Assert.Empty(_stage.Cells());
        Assert.Equal(-1.0, _stage.Ui.Eval("list:StartDataIndex()"));
    }
}
