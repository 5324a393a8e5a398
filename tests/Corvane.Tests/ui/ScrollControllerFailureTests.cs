/*
 * Checks how a ScrollController and its cells react to missing lists, broken Lua modules and bad
 * arguments. Most faults must end as exact error entries in the host log with the list still
 * standing, while an error raised inside a cell function or an unknown visibility setting must
 * reach the caller. Restage runs a chunk that breaks a module before the list starts, and Errors
 * then returns the error texts in the order they were logged.
 */
using Corvane.Engine;
using Corvane.Runtimes.RecyclingList;

namespace Corvane.Tests.Ui;

public sealed class ScrollControllerFailureTests : IDisposable
{
    /// <summary>
    /// A Lua expression for a table that raises on any missing key, so looking up a function in it
    /// fails with an error instead of giving nil. The two cases take different paths and log
    /// different messages.
    /// </summary>
    private const string Erroring = "setmetatable({}, { __index = function(_, key) error('no ' .. key) end })";

    private ScrollStage _stage = new();

    public void Dispose() => _stage.Dispose();

    private void Restage(string script, Action<ScrollController>? configure = null)
    {
        _stage.Dispose();
        _stage = new ScrollStage(script, configure);
    }

    private string[] Errors() => [.. _stage.Ui.Fixture.Host.LogEntries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text)];

    [Fact]
    public void Without_a_list_on_its_object_each_operation_logs_and_the_queries_give_minus_one()
    {
        // This object has the controller but no list component, so there is no scroller to find.
        var bare = new GameObject("Bare").AddComponent<ScrollController>();
        _stage.Ui.SetGlobal("bare", bare);

        _stage.Run("bare:JumpTo(1) bare:StartScrollView(template, 3) bare:FlushScrollView(1, 2) bare:UpdateScrollView(3) bare:FlushScrollView() bare:RecycleAllCells()");

        // Six calls give four entries: FlushScrollView without arguments and RecycleAllCells pass
        // silently when there is no scroller.
        Assert.Equal(
            [
                "ScrollController.JumpTo Exception, Scroller is null",
                "ScrollController.StartScrollView Exception, Scroller is null",
                "ScrollController.FlushScrollView Exception, Scroller is null",
                "ScrollController.UpdateScrollView Exception, Scroller is null",
            ],
            Errors());
        Assert.Equal(-1.0, _stage.Ui.Eval("bare:Direction()"));
        Assert.Equal(-1.0, _stage.Ui.Eval("bare:StartDataIndex()"));
        Assert.Equal(-1.0, _stage.Ui.Eval("bare:EndDataIndex()"));
    }

    [Fact]
    public void JumpTo_before_the_list_was_looked_up_logs_even_when_the_object_has_one()
    {
        // The stage's object does have a list, but StartScrollView has not run yet, so the
        // controller holds no reference to it.
        _stage.Run("list:JumpTo(3, 1, 0.3)");

        Assert.Equal(["ScrollController.JumpTo Exception, Scroller is null"], Errors());
    }

    /// <summary>
    /// Each row pairs a breaking chunk with the starts of the messages it must cause. The first
    /// four yield no instance, so SetData adds a second entry; the last yields an instance whose
    /// lookups raise, so only the count query fails. A text ending in a line break is followed by
    /// Lua's own message.
    /// </summary>
    public static TheoryData<string, string[]> BadModules => new()
    {
        { "Scroller = nil", ["ScrollController.GetInstance Exception, not found Module:Scroller", "ScrollerController.SetData failed, invalid instance"] },
        { "Scroller.New = nil", ["ScrollController.GetInstance Exception, not found Module.New", "ScrollerController.SetData failed, invalid instance"] },
        { "Scroller.New = function() return 7 end", ["ScrollController.GetInstance Exception, invalid instance", "ScrollerController.SetData failed, invalid instance"] },
        { "Scroller = " + Erroring, ["CellView.GetInstance Exception, Get LuaFunction 'New' failed:\n", "ScrollerController.SetData failed, invalid instance"] },
        { "Scroller.New = function() return " + Erroring + " end", ["CellView.NumCellFunc Exception, Get LuaFunction 'GetNumberOfCells' failed:\n"] },
    };

    [Theory]
    [MemberData(nameof(BadModules))]
    public void A_module_that_cannot_make_a_usable_instance_logs_each_fault_and_shows_nothing(string script, string[] expected)
    {
        Restage(script);

        _stage.Run("list:StartScrollView(template, 5)");

        var errors = Errors();
        // The count is compared first, so an extra error cannot hide behind matching starts.
        Assert.Equal(expected.Length, errors.Length);
        for (var i = 0; i < expected.Length; i++)
            Assert.StartsWith(expected[i], errors[i], StringComparison.Ordinal);
        Assert.Empty(_stage.Cells());
    }

    [Fact]
    public void The_instance_is_looked_up_again_on_each_use_while_it_is_missing()
    {
        Restage("Scroller = nil");
        _stage.Run("list:StartScrollView(template, 5)");

        // Modules restores the tables and the same controller starts again. Had it remembered the
        // first failed lookup, the count would not reach 5.
        _stage.Run(ScrollStage.Modules + " list:StartScrollView(template, 5)");

        Assert.Equal(5, _stage.Scroller.DataCount);
    }

    [Fact]
    public void A_template_without_a_cell_view_is_refused()
    {
        // The list's own object serves as a template that has no CellView.
        _stage.Run("list:StartScrollView(list.gameObject, 5)");

        Assert.Equal(["ScrollerController.InitScrollView failed, not found 'CellView'"], Errors());
        Assert.Empty(_stage.Cells());
    }

    [Fact]
    public void A_count_without_an_instance_is_logged()
    {
        Restage("Scroller = nil");
        _stage.Controller.SetCount(3);

        // Only the last entry is compared, because the failed instance lookup may log entries of
        // its own first.
        Assert.Equal("ScrollerController.SetCount failed, invalid instance", Errors()[^1]);
    }

    /// <summary>
    /// The first three rows fail while the instance is being made, the last one when 'Awake' is
    /// looked up in an instance that raises.
    /// </summary>
    public static TheoryData<string, string> BadCellModules => new()
    {
        { "Cell.New = nil", "CellView.Awake Exception, not found Module.New" },
        { "Cell.New = function() return nil end", "CellView.Awake Exception, invalid instance" },
        { "Cell = " + Erroring, "CellView.Awake Exception: Get LuaFunction 'New' failed:\n" },
        { "Cell.New = function() return " + Erroring + " end", "CellView.GetLuaFunc Exception: Get LuaFunction 'Awake' failed:\n" },
    };

    [Theory]
    [MemberData(nameof(BadCellModules))]
    public void A_cell_module_that_cannot_make_an_instance_is_logged_per_cell_and_the_cells_are_still_placed(string script, string expected)
    {
        Restage(script);

        _stage.Run("list:StartScrollView(template, 100)");

        // Four cells are in view, so the fault is logged four times, once for each cell's Awake,
        // and the cells are placed regardless.
        Assert.Equal(4, Errors().Count(e => e.StartsWith(expected, StringComparison.Ordinal)));
        Assert.Equal([1, 2, 3, 4], _stage.Cells().Select(c => c.dataIndex));
    }

    [Fact]
    public void A_cell_function_that_raises_propagates_into_the_list_operation()
    {
        // The lookup works here and the function itself raises, which is not caught and logged as
        // a failed lookup is. Entry 1 is flushed first, so its index is in the message.
        Restage("function Cell:FlushCellView(index) error('bad entry ' .. index) end");

        var error = Assert.ThrowsAny<Exception>(() => _stage.Run("list:StartScrollView(template, 100)"));

        Assert.Contains("bad entry 1", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_unknown_visibility_setting_raises_out_of_range()
    {
        // The cast gives a value outside the enum. Nothing fails when it is set, only when the
        // list starts to place cells.
        Restage("", c => c.visibleChanged = (Visible)7);

        Assert.ThrowsAny<Exception>(() => _stage.Run("list:StartScrollView(template, 100)"));
    }

    [Fact]
    public void An_animation_kind_outside_0_to_32_is_logged_and_the_list_stays()
    {
        // 33 is the first value above the range, and the refused jump must leave the position at
        // 0.
        _stage.Run("list:StartScrollView(template, 100) list:JumpTo(40, 33, 0.3)");

        Assert.Equal(["ScrollController.JumpTo: the animation kind 33 is none of 0 to 32"], Errors());
        Assert.Equal(0f, _stage.Scroller.ScrollPosition);
        // Ties the upper bound named in the message to the constant.
        Assert.Equal(ScrollTween.Last, 32);
    }
}
