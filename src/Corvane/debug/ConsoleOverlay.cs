using Corvane.Engine;
using Corvane.Engine.Input;
using Corvane.Engine.UI;
using InputState = Corvane.Engine.Input.Input;

namespace Corvane;

/// <summary>
/// The console on screen: watches the toggle keys (backquote without Shift, or F1), builds its view on the
/// first open, and while open keeps the keyboard in its prompt, scrolls, recalls history, completes names
/// (Tab) and redraws only
/// when lines arrived or the filter or scroll changed. Closed, a frame costs two key reads. Lives on an
/// object of its own that survives scene loads; main thread only.
/// </summary>
[NotSceneComponent("the host makes it beside \"GameRoot\"")]
internal sealed class ConsoleOverlay : Behaviour
{
    public const string ObjectName = "DebugConsole";
    private const int ScrollStep = 3;

    private readonly ConsoleLine[] _shown = new ConsoleLine[ConsoleView.RowCount];
    private readonly ConsoleHistory _history = new();
    private ConsoleLog _log = null!;
    private ConsoleEvaluator _evaluator = null!;
    private ConsoleView? _view;
    private LevelMask _filter = LevelMask.All;
    private int _scroll;
    private int _drawnVersion = -1;
    private int _drawnRows;
    private long _arrivedAtDraw;
    private bool _dirty;
    private int _closedOnFrame = -1;

    public static ConsoleOverlay Create(ConsoleLog log, ConsoleCommands commands)
    {
        var holder = new GameObject(ObjectName);
        DontDestroyOnLoad(holder);
        var overlay = holder.AddComponent<ConsoleOverlay>();
        overlay._log = log;
        overlay._evaluator = new ConsoleEvaluator(log, commands);
        return overlay;
    }

    public bool IsOpen { get; private set; }

    /// <summary>
    /// Whether keys and clicks this frame are the console's: while it is open, and through the frame that
    /// closed it, so the key that closed it reaches no game hook.
    /// </summary>
    public bool HoldsInput => IsOpen || _closedOnFrame == FrameClock.Current.FrameCount;

    /// <summary>The view once the console was first opened.</summary>
    public ConsoleView? View => _view;

    public void Open()
    {
        if (IsOpen)
            return;
        ConsoleView.EnsureEventSystem();
        if (_view is null)
        {
            _view = new ConsoleView(Transform, ToggleFilter, _log.Clear);
            _view.Prompt.Submitted += OnSubmitted;
        }
        _view.Root.SetActive(true);
        IsOpen = true;
        _dirty = true;
        // Until the prompt has its own keyboard (at the next late update), what is typed now, the toggle
        // key's character included, must not reach a game field's keyboard.
        TouchScreenKeyboard.Current?.LoseFocus();
        FocusPrompt();
        Redraw();
    }

    public void Close()
    {
        if (!IsOpen)
            return;
        IsOpen = false;
        _closedOnFrame = FrameClock.Current.FrameCount;
        _view!.Root.SetActive(false);
    }

    public void ToggleFilter(LogLevel level)
    {
        _filter ^= LevelMasks.Of(level);
        _scroll = 0;
        _dirty = true;
        FocusPrompt();
    }

    protected override void Update()
    {
        if (!IsOpen)
        {
            if (TogglePressed())
                Open();
            return;
        }
        if (TogglePressed() || InputState.GetKeyUp(KeyCode.Escape))
        {
            Close();
            return;
        }
        Scroll();
        Recall();
        if (InputState.GetKeyDown(KeyCode.Tab))
            Complete();
        FocusPrompt();
        Redraw();
    }

    // Shift with the backquote key types "~", which Lua needs.
    private static bool TogglePressed() =>
        InputState.GetKeyDown(KeyCode.F1)
        || (InputState.GetKeyDown(KeyCode.BackQuote) && !InputState.GetKey(KeyCode.LeftShift) && !InputState.GetKey(KeyCode.RightShift));

    private void Scroll()
    {
        var lines = (int)MathF.Round(InputState.MouseScrollDelta.Y) * ScrollStep;
        if (InputState.GetKeyDown(KeyCode.PageUp))
            lines += ConsoleView.RowCount / 2;
        if (InputState.GetKeyDown(KeyCode.PageDown))
            lines -= ConsoleView.RowCount / 2;
        if (InputState.GetKeyDown(KeyCode.End))
            lines = -_scroll;
        if (lines == 0)
            return;
        _scroll = Math.Max(0, _scroll + lines);
        _dirty = true;
    }

    private void Recall()
    {
        var recalled = InputState.GetKeyDown(KeyCode.UpArrow) ? _history.Previous()
            : InputState.GetKeyDown(KeyCode.DownArrow) ? _history.Next()
            : null;
        if (recalled is not null)
            _view!.Prompt.Recall(recalled);
    }

    private void Complete()
    {
        var prompt = _view!.Prompt;
        var (line, candidates) = _evaluator.Complete(GameState(), prompt.Text);
        if (candidates is not null)
            _log.Add(LogLevel.Info, candidates, ConsoleLineKind.Result);
        prompt.Recall(line);
    }

    private static Scripting.ScriptState? GameState() =>
        AppFacade.Me.GetManager<LuaManager>(ManagerName.Lua) is { IsAlive: true } lua ? lua.GetLuaState() : null;

    private void FocusPrompt()
    {
        if (_view is { } view && IsOpen && !view.Prompt.IsFocused)
            view.Prompt.ActivateInputField();
    }

    private void Redraw()
    {
        var view = _view!;
        var version = _log.Version;
        // The rows the log area holds change with the screen size (and are known from the first layout on).
        var rows = view.VisibleRows;
        if (!_dirty && version == _drawnVersion && rows == _drawnRows)
            return;
        _dirty = false;
        _drawnVersion = version;
        _drawnRows = rows;
        // Scrolled back, the view stays on the lines being read while new ones arrive below.
        var arrived = _log.Arrived(_filter);
        if (_scroll > 0)
            _scroll += (int)(arrived - _arrivedAtDraw);
        _arrivedAtDraw = arrived;
        var filled = _log.Tail(_filter, _scroll, _shown, out var matching);
        // Scrolled past the oldest line: stop with the oldest at the top of the log area.
        var furthest = Math.Max(0, matching - rows);
        if (_scroll > furthest)
        {
            _scroll = furthest;
            filled = _log.Tail(_filter, _scroll, _shown, out _);
        }
        // Rows above the log area would be clipped: they stay blank rather than lay out text no one sees.
        view.ShowRows(_shown.AsSpan(0, Math.Min(filled, rows)));
        view.ShowFilters(_filter, _log);
    }

    private void OnSubmitted(string line)
    {
        _history.Push(line);
        _scroll = 0;
        _evaluator.Submit(GameState(), line);
        // The prompt hands lines over in its late update: drawn now, the answer shows in this frame.
        if (IsOpen)
            Redraw();
    }
}
