/*
 * Drives the debug console through a headless host and checks what ends up in its log, its rows,
 * its prompt and the game's script state. Keys, text and clicks go in through the stage, which
 * steps the frames that deliver them. Results are read in two places: Lines gives the stored log,
 * while ConsoleStage.Shown gives the rows on screen, so a test steps a frame after a log call or a
 * click before it reads the rows. The console is reached through static members, so tests that
 * count or compare the whole log clear it first.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.EventSystems;
using Corvane.Engine.Input;
using Corvane.Engine.UI;

namespace Corvane.Tests.Debug;

/// <summary>The console in a real host: real LuaJIT, real UI and event system on the headless platform, keys and mouse across frames.</summary>
public sealed class DebugConsoleTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case, each row of a
    /// theory included, gets its own host and script state, and Dispose ends them.
    /// </summary>
    private readonly ConsoleStage _stage = new();

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// Reads the stored log whatever the filters or scroll position of the view. Tail fills the
    /// array newest first, so the filled part is reversed: the result runs from oldest to newest
    /// and Lines()[^1] is the latest line.
    /// </summary>
    private static ConsoleLine[] Lines()
    {
        var log = DebugConsole.Lines!;
        // Sized to the log's capacity so that no stored line is cut off; filled then drops the
        // unused end of the array.
        var rows = new ConsoleLine[log.Capacity];
        var filled = log.Tail(LevelMask.All, 0, rows, out _);
        return [.. rows[..filled].Reverse()];
    }

    /// <summary>
    /// Starts a game from the given main script. The file has to be written before InitStart, which
    /// runs it, and the frame stepped afterwards lets the start take effect before a test looks at
    /// its globals.
    /// </summary>
    private void StartGame(string main)
    {
        _stage.Ui.Fixture.WriteScript("Main.lua", main);
        _stage.Ui.Lua.InitStart();
        _stage.Step();
    }

    [Theory]
    [InlineData(KeyCode.BackQuote)]
    [InlineData(KeyCode.F1)]
    public void The_toggle_key_opens_the_console_over_everything_and_closes_it_again(KeyCode key)
    {
        // Nothing has been shown yet, so the console's object must not exist: it is built on first
        // opening, not on installation.
        Assert.Null(GameObject.Find(ConsoleView.ObjectName));

        _stage.Tap(key);

        Assert.True(DebugConsole.IsVisible());
        // The reference is kept so that the last assertion can look at the same object after
        // closing, which must leave it inactive.
        var root = GameObject.Find(ConsoleView.ObjectName);
        Assert.NotNull(root);
        Assert.True(root!.ActiveInHierarchy);
        Assert.True(root.GetComponent<Canvas>()!.SortingOrder > 30000);
        _stage.Tap(key);
        Assert.False(DebugConsole.IsVisible());
        Assert.False(root.ActiveInHierarchy);
    }

    [Fact]
    public void Shift_with_the_backquote_key_types_a_tilde_and_leaves_the_console_open()
    {
        _stage.Open();

        // A pressed key brings no character by itself on this platform, so the text is queued to
        // arrive in the same frame as the key press. Tap's second frame then gives the prompt time
        // to show it.
        _stage.Ui.Fixture.Host.Platform.QueueForNextFrame(input => input.AddText("~="));
        _stage.Tap(KeyCode.BackQuote, held: KeyCode.LeftShift);

        Assert.True(DebugConsole.IsVisible());
        Assert.Equal("~=", ConsoleStage.View.Prompt.Text);
    }

    [Fact]
    public void The_backquote_that_opens_the_console_does_not_land_in_its_prompt()
    {
        // The character arrives in the very frame whose key press opens the console, when the
        // prompt might already pick it up. The later "x`y" shows that a backquote is also dropped
        // from the middle of typed text.
        _stage.Ui.Fixture.Host.Platform.QueueForNextFrame(input => input.AddText("`"));
        _stage.Open();
        _stage.Type("x`y");

        Assert.Equal("xy", ConsoleStage.View.Prompt.Text);
    }

    [Fact]
    public void Typed_lines_run_in_the_game_state_and_show_their_values()
    {
        _stage.Open();

        _stage.Submit("return 1+2");
        // A line without return is tried as an expression too, and its values are joined by tabs,
        // nil included. The assignment that follows yields no value and so adds only its own "> "
        // line.
        _stage.Submit("1 + 2, 'two', nil");
        _stage.Submit("answer = 42");
        _stage.Submit("return answer");

        // The log is not cleared here, so everything before the first typed line is skipped.
        Assert.Equal(["> return 1+2", "3", "> 1 + 2, 'two', nil", "3\ttwo\tnil", "> answer = 42", "> return answer", "42"],
            Lines().SkipWhile(l => l.Kind != ConsoleLineKind.Input).Select(l => l.Text));
        Assert.Equal(42.0, _stage.Ui.Eval("answer"));
        Assert.Contains("3", ConsoleStage.Shown);
    }

    [Theory]
    [InlineData("error('boom')", "console:1: boom")]
    [InlineData("local = 1", "console:1: ")]
    [InlineData("nothing.here = 1", "console:1: attempt to index global 'nothing' (a nil value)")]
    public void A_script_error_shows_its_message_as_an_error_line(string typed, string message)
    {
        _stage.Open();

        _stage.Submit(typed);

        // The message must be the newest line, so an error typed at the prompt may not be followed
        // by stack lines, unlike one raised in a game frame.
        var error = Lines().Last();
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.StartsWith(message, error.Text, StringComparison.Ordinal);
        Assert.True(DebugConsole.IsVisible());
    }

    [Fact]
    public void Filters_hide_their_level_and_the_buttons_count_each_level()
    {
        // The labels are compared with exact counts, so lines logged while the host started must
        // go first.
        DebugConsole.Clear();
        Log.Info("info one");
        Log.Warning("warning one");
        Log.Info("info two");
        Log.Error("error one");
        Log.Warning("warning two");
        _stage.Open();

        Assert.Equal(["Info 2", "Warning 2", "Error 1"], Labels());
        _stage.Ui.Click(ConsoleStage.Centre(ConsoleStage.View.FilterButton(LogLevel.Warning)));
        _stage.Step();

        // Hiding a level affects only the rows; the counts on the buttons still include the hidden
        // warnings.
        Assert.Equal(["info one", "info two", "error one"], ConsoleStage.Shown);
        Assert.Equal(["Info 2", "Warning 2", "Error 1"], Labels());
        _stage.Ui.Click(ConsoleStage.Centre(ConsoleStage.View.FilterButton(LogLevel.Info)));
        _stage.Step();
        Assert.Equal(["error one"], ConsoleStage.Shown);
        // The click left the keyboard with the prompt.
        _stage.Ui.Fixture.Host.StepUntil(() => ConsoleStage.View.Prompt.IsFocused, 5);
        // Clearing happens with Info and Warning still hidden. All three counts must drop to 0, so
        // it empties the log itself and not just the visible lines.
        _stage.Ui.Click(ConsoleStage.Centre(ConsoleStage.View.ClearButton));
        _stage.Step();
        Assert.Empty(ConsoleStage.Shown);
        Assert.Equal(["Info 0", "Warning 0", "Error 0"], Labels());

        string[] Labels() => [.. new[] { LogLevel.Info, LogLevel.Warning, LogLevel.Error }.Select(l => ConsoleStage.View.FilterLabel(l).Value)];
    }

    [Fact]
    public void Each_level_and_the_prompt_lines_have_a_colour_of_their_own()
    {
        DebugConsole.Clear();
        Log.Info("info");
        Log.Warning("warning");
        Log.Error("error");
        _stage.Open();
        _stage.Submit("return 'result'");

        // Bottom row first: result, the typed line, error, warning, info.
        var colours = ConsoleStage.View.Rows.Take(5).Select(r => r.Color).ToArray();
        // Row 0 is the bottom row and holds the newest line, the reverse of Shown. The order is
        // checked along with the colours because the indexes 2 and 3 below rely on it.
        Assert.Equal(["result", "> return 'result'", "error", "warning", "info"], ConsoleStage.View.Rows.Take(5).Select(r => r.Value));
        Assert.Equal(5, colours.Distinct().Count());
        var (error, warning) = (colours[2], colours[3]);
        Assert.True(error.R > 0.9f && error.G < 0.5f && error.B < 0.5f, $"error lines are {error}");
        Assert.True(warning.R > 0.9f && warning.G > 0.7f && warning.B < 0.4f, $"warning lines are {warning}");
    }

    [Fact]
    public void Scrolling_shows_older_lines_and_stops_at_the_oldest()
    {
        DebugConsole.Clear();
        for (var i = 0; i < 200; i++)
            Log.Info("line " + i);
        _stage.Open();
        var rows = ConsoleStage.View.VisibleRows;
        Assert.Equal("line 199", ConsoleStage.Shown[^1]);

        // One PageUp moves by half of RowCount, not by the number of rows that fit on the screen.
        _stage.Tap(KeyCode.PageUp);
        Assert.Equal("line " + (199 - ConsoleView.RowCount / 2), ConsoleStage.Shown[^1]);
        for (var i = 0; i < 10; i++)
            _stage.Tap(KeyCode.PageUp);
        Assert.Equal("line " + (rows - 1), ConsoleStage.Shown[^1]);
        Assert.Equal("line 0", ConsoleStage.View.Rows[rows - 1].Value);
        _stage.Tap(KeyCode.End);
        Assert.Equal("line 199", ConsoleStage.Shown[^1]);
        _stage.Tap(KeyCode.PageUp);
        // While the view is scrolled back, new lines must not move it. The two calls add three
        // lines, since the warning is split at its line break, yet the bottom row stays the same
        // until End is pressed.
        Log.Info("a new line");
        Log.Warning("a new warning\nover two lines");
        _stage.Step();
        Assert.Equal("line " + (199 - ConsoleView.RowCount / 2), ConsoleStage.Shown[^1]);
        _stage.Tap(KeyCode.End);
        Assert.Equal("over two lines", ConsoleStage.Shown[^1]);
        _stage.Ui.Fixture.Host.Platform.QueueForNextFrame(input => input.MouseScrollDelta = new Vector2(0, 2));
        _stage.Step();
        Assert.Equal("line 196", ConsoleStage.Shown[^1]);
    }

    [Fact]
    public void The_rows_fill_the_log_area_and_follow_a_change_of_screen_size()
    {
        for (var i = 0; i < 200; i++)
            Log.Info("line " + i);
        _stage.Open();
        var tall = ConsoleStage.View.VisibleRows;
        // Shown leaves out empty rows, so equal counts mean that every visible row holds a line.
        // The 200 lines logged above are enough to fill them.
        Assert.Equal(tall, ConsoleStage.Shown.Count);

        _stage.Ui.Fixture.Host.Platform.ScreenHeight = 640;
        _stage.Step(2);

        var shorter = ConsoleStage.View.VisibleRows;
        // Half the screen height must cost at least ten rows but still leave ten, so a view that
        // ignores the new size fails, and so does one that collapses.
        Assert.InRange(shorter, 10, tall - 10);
        Assert.Equal(shorter, ConsoleStage.Shown.Count);
        Assert.Equal("line 199", ConsoleStage.Shown[^1]);
    }

    [Fact]
    public void Escape_closes_the_console_and_the_game_Escape_hook_hears_only_later_presses()
    {
        StartGame("escapes = 0 function Main() end function OnEscape() escapes = escapes + 1 end");
        _stage.Open();

        // The press that closes the console is consumed: the hook must not hear it in that frame
        // or in the ones after it. The second Escape proves that the hook does work once the
        // console is closed.
        _stage.Tap(KeyCode.Escape);
        _stage.Step();

        Assert.False(DebugConsole.IsVisible());
        Assert.Equal(0.0, _stage.Ui.Eval("escapes"));
        _stage.Tap(KeyCode.Escape);
        Assert.Equal(1.0, _stage.Ui.Eval("escapes"));
    }

    [Fact]
    public void Keys_typed_into_the_console_do_not_reach_the_game_input_field()
    {
        var game = _stage.Ui.Control<InputField>("GameField").GetComponent<InputField>()!;
        var label = new GameObject("Label").AddComponent<RectTransform>();
        label.SetParent(game.Transform, worldPositionStays: false);
        game.TextComponent = label.GameObject.AddComponent<Text>();
        // The game field holds the selection, and "a" proves that it takes text, before the
        // console opens and has to take the keyboard away from it.
        EventSystem.Current!.SetSelectedGameObject(game.GameObject);
        _stage.Step();
        _stage.Type("a");
        Assert.Equal("a", game.Text);

        // The toggle key types its character in the frame that opens the console.
        _stage.Ui.Fixture.Host.Platform.QueueForNextFrame(input => input.AddText("`"));
        _stage.Open();
        _stage.Type("bc");
        // Backspace turns "bc" into "b" in the prompt. If the key also reached the game field, its
        // "a" would be deleted.
        _stage.Tap(KeyCode.Backspace);

        Assert.Equal("a", game.Text);
        Assert.Equal("b", ConsoleStage.View.Prompt.Text);
    }

    [Fact]
    public void A_click_on_the_open_console_reaches_neither_a_game_button_nor_the_touch_hook()
    {
        StartGame("touches = 0 function Main() end function OnTouch() touches = touches + 1 end");
        var clicks = 0;
        _stage.Ui.Control<Button>("GameButton").GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        _stage.Open();

        // The same point is clicked again after Hide, where it must reach both the button and the
        // hook. That shows the first click was blocked by the console and did not simply miss.
        _stage.Ui.Click(Script.ScriptUi.Centre);

        Assert.Equal(0, clicks);
        Assert.Equal(0.0, _stage.Ui.Eval("touches"));
        DebugConsole.Hide();
        _stage.Step();
        _stage.Ui.Click(Script.ScriptUi.Centre);
        Assert.Equal(1, clicks);
        Assert.Equal(1.0, _stage.Ui.Eval("touches"));
    }

    [Fact]
    public void Script_print_lines_show_in_the_console()
    {
        // Arguments are joined by tabs as in Lua's own print, and a line break inside the text
        // starts a new console line, so two calls give three lines.
        _stage.Ui.Run("print('hello', 42, nil) print('two\\nlines')");
        _stage.Open();

        Assert.Equal(["hello\t42\tnil", "two", "lines"], ConsoleStage.Shown.TakeLast(3));
    }

    [Fact]
    public void A_print_that_fails_still_points_at_the_script_line_and_adds_no_console_line()
    {
        DebugConsole.Clear();

        var error = Assert.Throws<Scripting.ScriptException>(() =>
            _stage.Ui.State.DoString("\nprint(setmetatable({}, { __tostring = function() return 1 end }))", "probe"));

        Assert.StartsWith("[string \"probe\"]:2: 'tostring' must return a string to 'print'", error.Message, StringComparison.Ordinal);
        Assert.Empty(Lines());
    }

    /// <summary>
    /// A single match is completed in full. Several matches are completed up to their common start
    /// and listed, as with "gam" for game and gamepad. Nothing changes where there is no table to
    /// search: level is a number, nothing is nil, and "x = 1" does not end in a name.
    /// </summary>
    [Theory]
    [InlineData("DebugConsole.Sh", "DebugConsole.Show", null)]
    [InlineData("print(DebugConsole.To", "print(DebugConsole.Toggle", null)]
    [InlineData("Debug", "DebugConsole", null)]
    [InlineData("gam", "game", "game  gamepad")]
    [InlineData("game.l", "game.level", "level  levels")]
    [InlineData("game.level.", "game.level.", null)]
    [InlineData("nothing.he", "nothing.he", null)]
    [InlineData("x = 1", "x = 1", null)]
    public void Tab_completes_the_last_name_from_the_script_tables(string typed, string completed, string? candidates)
    {
        _stage.Ui.Run("game = { level = 3, levels = {} } gamepad = true");
        var log = DebugConsole.Lines!;
        var evaluator = new ConsoleEvaluator(log, new ConsoleCommands());

        Assert.Equal((completed, candidates), evaluator.Complete(_stage.Ui.State, typed));
    }

    [Fact]
    public void The_Tab_key_completes_the_prompt_and_lists_the_choices()
    {
        _stage.Ui.Run("gamepad = true game = {}");
        _stage.Open();

        _stage.Type("DebugConsole.Sh");
        _stage.Tap(KeyCode.Tab);
        Assert.Equal("DebugConsole.Show", ConsoleStage.View.Prompt.Text);

        // Submit adds to the completed text, so the line that runs is DebugConsole.Show(). It
        // returns no value, which leaves the typed line as the newest in the log.
        _stage.Submit("()");
        Assert.Equal("> DebugConsole.Show()", Lines()[^1].Text);
        _stage.Type("gam");
        _stage.Tap(KeyCode.Tab);
        Assert.Equal("game", ConsoleStage.View.Prompt.Text);
        Assert.Equal(new ConsoleLine(LogLevel.Info, "game  gamepad", ConsoleLineKind.Result), Lines()[^1]);
    }

    [Fact]
    public void Up_and_Down_recall_the_typed_lines()
    {
        _stage.Open();
        _stage.Submit("a = 1");
        _stage.Submit("b = 2");

        var recalled = new List<string>();
        // Up walks from the newest line to older ones and Down walks back; Down beyond the newest
        // gives an empty prompt.
        foreach (var key in new[] { KeyCode.UpArrow, KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.DownArrow })
        {
            _stage.Tap(key);
            recalled.Add(ConsoleStage.View.Prompt.Text);
        }

        Assert.Equal(["b = 2", "a = 1", "b = 2", ""], recalled);
        _stage.Tap(KeyCode.UpArrow);
        // The text lands behind the recalled line, so recalling must leave the caret at the end.
        _stage.Type(" + 1");
        Assert.Equal("b = 2 + 1", ConsoleStage.View.Prompt.Text);
    }

    [Fact]
    public void A_script_command_gets_the_rest_of_the_line_and_an_unknown_one_is_an_error()
    {
        _stage.Ui.Run("DebugConsole.AddCommand('echo', function(rest) return 'got ' .. rest end)");
        // Adding a name again replaces the earlier function, so the answer starts with "now" and
        // not "got".
        _stage.Ui.Run("DebugConsole.AddCommand('echo', function(rest) return 'now ' .. rest end)");
        _stage.Open();

        _stage.Submit("/echo  a b ");
        _stage.Submit("/nope");

        var lines = Lines();
        // Two lines follow this result, the typed "/nope" and its error, hence the third from the
        // end. The spaces around "a b" are trimmed before the function gets it.
        Assert.Equal("now a b", lines[^3].Text);
        Assert.Equal(new ConsoleLine(LogLevel.Error, "unknown command /nope (commands: echo)", ConsoleLineKind.Result), lines[^1]);
        // A leading slash in the name is accepted and dropped: the command runs as /broken and is
        // later listed as "broken".
        _stage.Ui.Run("DebugConsole.AddCommand('/broken', function() error('no such thing') end)");
        _stage.Submit("/broken");
        Assert.Equal(new ConsoleLine(LogLevel.Error, "[string \"chunk\"]:1: no such thing", ConsoleLineKind.Result), Lines()[^1]);
        _stage.Ui.Run("assert(DebugConsole.RemoveCommand('echo'))");
        _stage.Submit("/echo x");
        Assert.Equal("unknown command /echo (commands: broken)", Lines()[^1].Text);
    }

    [Fact]
    public void Scripts_show_hide_log_and_clear_through_the_global()
    {
        _stage.Ui.Run("DebugConsole.Log('from a script') DebugConsole.Show()");
        _stage.Step();

        Assert.Equal(true, _stage.Ui.Eval("DebugConsole.IsVisible()"));
        Assert.Equal("from a script", ConsoleStage.Shown[^1]);
        _stage.Ui.Run("DebugConsole.Clear() DebugConsole.Toggle()");
        // Visibility changes within the call, so no frame is needed here, whereas the rows below
        // are read only after a step.
        Assert.Equal(false, _stage.Ui.Eval("DebugConsole.IsVisible()"));
        Assert.Empty(Lines());
        _stage.Ui.Run("DebugConsole.Toggle()");
        _stage.Step();
        Assert.Empty(ConsoleStage.Shown);
        _stage.Ui.Run("DebugConsole.Hide()");
        Assert.False(DebugConsole.IsVisible());
    }

    [Fact]
    public void After_a_new_script_state_the_prompt_runs_there_and_the_old_state_commands_are_gone()
    {
        _stage.Ui.Run("DebugConsole.AddCommand('old', function() return 1 end) where = 'old state'");
        _stage.Open();
        _stage.Submit("return where");
        AppFacade.Me.RemoveManager(ManagerName.Lua);
        _stage.Step();
        // No Attach call follows: the new manager's state must become the console's by itself,
        // while the console stays open.
        var lua = new GameObject("NewRoot").AddComponent<LuaManager>();
        AppFacade.Me.AddManager(ManagerName.Lua, lua);
        lua.DoString("where = 'new state'");

        _stage.Submit("return where");
        _stage.Submit("/old");

        var lines = Lines();
        // Keeping only results at Info level leaves out the typed lines and the error from /old,
        // so one value from each state remains.
        Assert.Equal(["old state", "new state"], lines.Where(l => l.Kind == ConsoleLineKind.Result && l.Level == LogLevel.Info).Select(l => l.Text));
        Assert.Equal("unknown command /old (commands: none)", lines[^1].Text);
    }

    [Fact]
    public void A_script_error_in_a_game_frame_shows_as_one_error_with_its_stack()
    {
        DebugConsole.Clear();
        StartGame("function Main() UpdateBeat:Add(function() error('broken beat') end) end");
        _stage.Step();

        var lines = Lines();
        var first = Array.FindIndex(lines, l => l.Text.Contains("broken beat", StringComparison.Ordinal));
        Assert.True(first >= 0, string.Join("\n", lines.Select(l => l.Text)));
        Assert.Equal(LogLevel.Error, lines[first].Level);
        Assert.Contains(lines.Skip(first + 1), l => l.Continuation && l.Text.Contains("stack traceback", StringComparison.Ordinal));
        // One error a frame, each with its stack, counted once.
        var reports = lines.Count(l => !l.Continuation && l.Text.Contains("broken beat", StringComparison.Ordinal));
        Assert.Equal(reports, DebugConsole.Lines!.CountOf(LogLevel.Error));
        // Each report needs more than one line besides its message: two reports, for example, must
        // give at least five lines.
        Assert.True(lines.Length > 2 * reports);
    }

    [Fact]
    public void Failures_show_once_whether_the_engine_log_is_on_or_off()
    {
        DebugConsole.Clear();
        Log.Failure("a failure with the log on");
        Diagnostics.Report("a start-up failure");
        Log.Enabled = false;
        Log.Failure("a failure with the log off");
        Log.Info("an info line with the log off");

        // Failures get through with the log switched off, while the info line is dropped.
        // Comparing the whole list also catches a failure that shows twice.
        Assert.Equal(["a failure with the log on", "a start-up failure", "a failure with the log off"], Lines().Select(l => l.Text));
        Assert.All(Lines(), l => Assert.Equal(LogLevel.Error, l.Level));
    }

    [Fact]
    public void A_command_without_a_function_is_refused_with_a_warning()
    {
        // The first name contains a space and the second has no function. Both calls stand in one
        // chunk, so a count of 2 also shows that the first refusal raised no script error.
        _stage.Ui.Run("DebugConsole.AddCommand('bad name', print) DebugConsole.AddCommand('x', nil)");

        Assert.Equal(2, _stage.Ui.Count("DebugConsole.AddCommand: a command needs a name without spaces and a function"));
    }
}
