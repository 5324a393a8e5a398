/*
 * Builds the whole console UI in code and then only repaints it. The constructor makes the canvas,
 * then backdrop, bar, rows and prompt under it, each through Child, Label and Stretch. After that
 * ConsoleOverlay drives it: it calls EnsureEventSystem before each opening, reads VisibleRows to
 * know how many lines fit, and passes lines to ShowRows and counts to ShowFilters. Clicks go the
 * other way, through the two callbacks given to the constructor. Arrays with one entry per level
 * are indexed by the LogLevel value itself, so captions, faces, labels and counts must keep that
 * order.
 */
using System.Globalization;
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.EventSystems;
using Corvane.Engine.Rendering;
using Corvane.Engine.UI;

namespace Corvane;

/// <summary>
/// The console's objects, built from the engine's UI on a canvas of its own above every panel layer: a
/// backdrop that takes every click, a bar with a filter button per level (with its count) and a clear
/// button, the log rows from the newest at the bottom upwards, and the prompt. Main thread only.
/// </summary>
internal sealed class ConsoleView
{
    public const string ObjectName = "[Debug console]";
    public const int SortingOrder = 32000;
    /// <summary>Rows enough for the tallest screen; those above the log area are clipped.</summary>
    public const int RowCount = 64;

    /// <summary>
    /// Sizes here are canvas units, which the scaler turns into pixels. All 64 rows together are 64
    /// * 24 = 1536 units tall.
    /// </summary>
    private const float RowHeight = 24;
    private const float BarHeight = 64;
    private const int FontSize = 18;

    /// <summary>
    /// Alpha 0.92 leaves the game faintly visible behind the log.
    /// </summary>
    private static readonly Color s_backdrop = new(0.05f, 0.07f, 0.09f, 0.92f);
    private static readonly Color s_bar = new Color32(0x1B, 0x20, 0x27, 0xFF);
    private static readonly Color s_filterOn = new Color32(0x2F, 0x6F, 0xB0, 0xFF);
    private static readonly Color s_filterOff = new Color32(0x39, 0x42, 0x4D, 0xFF);
    private static readonly Color s_info = new Color32(0xD8, 0xDE, 0xE6, 0xFF);
    private static readonly Color s_warning = new Color32(0xF2, 0xC1, 0x4E, 0xFF);
    private static readonly Color s_error = new Color32(0xFF, 0x6B, 0x6B, 0xFF);
    private static readonly Color s_input = new Color32(0x7F, 0xD1, 0xFF, 0xFF);
    private static readonly Color s_result = new Color32(0xB8, 0xF2, 0xC8, 0xFF);
    [ProcessWide("fixed captions")]
    private static readonly string[] s_levelNames = ["Info", "Warning", "Error"];

    private readonly Text[] _rows = new Text[RowCount];
    private readonly Image[] _filterFaces = new Image[3];
    private readonly Text[] _filterLabels = new Text[3];
    /// <summary>
    /// Starts at -1, which no count equals, so the first ShowFilters writes each label even when
    /// the count is 0.
    /// </summary>
    private readonly int[] _shownCounts = [-1, -1, -1];
    /// <summary>
    /// Set by BuildRows during construction; VisibleRows reads its height.
    /// </summary>
    private RectTransform _area = null!;

    public ConsoleView(Transform parent, Action<LogLevel> toggleFilter, Action clear)
    {
        Root = new GameObject(ObjectName);
        var rect = Root.AddComponent<RectTransform>();
        rect.SetParent(parent, worldPositionStays: false);
        var canvas = Root.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = SortingOrder;
        var scaler = Root.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        // Layout below is measured against a 720 by 1280 screen; the match of 0.5 weighs width and
        // height equally on other shapes.
        scaler.ReferenceResolution = new Vector2(720, 1280);
        scaler.MatchWidthOrHeight = 0.5f;
        Root.AddComponent<GraphicRaycaster>();

        // Made first, so the bar, rows and prompt, being later siblings, draw over it and get
        // their clicks before it.
        var backdrop = Child("Backdrop", rect);
        Stretch(backdrop, Vector2.Zero, Vector2.Zero);
        backdrop.GameObject.AddComponent<Image>().Color = s_backdrop;

        BuildBar(rect, toggleFilter, clear);
        BuildRows(rect);
        Prompt = BuildPrompt(rect);
    }

    public GameObject Root { get; }

    public ConsolePrompt Prompt { get; }

    /// <summary>The row texts, bottom (newest) first; for tests that read what is shown.</summary>
    public IReadOnlyList<Text> Rows => _rows;

    /// <summary>How many rows the log area shows at the current screen size (at least one).</summary>
    public int VisibleRows => Math.Clamp((int)(_area.Rect.Height / RowHeight), 1, RowCount);

    /// <summary>
    /// Valid for Info, Warning and Error only; another value would index outside the three entries.
    /// </summary>
    public Text FilterLabel(LogLevel level) => _filterLabels[(int)level];

    public RectTransform FilterButton(LogLevel level) => _filterFaces[(int)level].RectTransform;

    public RectTransform ClearButton { get; private set; } = null!;

    /// <summary>Shows <paramref name="lines"/>, newest first from the bottom row up; rows past them are blank.</summary>
    public void ShowRows(ReadOnlySpan<ConsoleLine> lines)
    {
        for (var i = 0; i < _rows.Length; i++)
        {
            var row = _rows[i];
            if (i < lines.Length)
            {
                // Compares the instance, not the characters: a line still in the same row costs no
                // new text layout, and an equal text in another instance is simply assigned again.
                if (!ReferenceEquals(row.Value, lines[i].Text))
                    row.Value = lines[i].Text;
                // Set even when the text is unchanged, since colour depends on the line's kind and
                // level, not on its text.
                row.Color = ColourOf(lines[i]);
            }
            else if (row.Value.Length > 0)
            {
                row.Value = "";
            }
        }
    }

    /// <summary>Marks the levels <paramref name="shown"/> lets through and writes each level's count (text made only when a count changed).</summary>
    public void ShowFilters(LevelMask shown, ConsoleLog log)
    {
        for (var level = LogLevel.Info; level <= LogLevel.Error; level++)
        {
            var i = (int)level;
            // The face follows the filter, which can change while the counts stay the same, so it
            // is set before the count check can skip the rest.
            _filterFaces[i].Color = shown.Shows(level) ? s_filterOn : s_filterOff;
            var count = log.CountOf(level);
            if (count == _shownCounts[i])
                continue;
            _shownCounts[i] = count;
            _filterLabels[i].Value = s_levelNames[i] + " " + count.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Input lines keep their colour whatever their level. A result has its own colour only at
    /// Info; a result at Error falls through to the level colours and shows as an error.
    /// </summary>
    private static Color ColourOf(ConsoleLine line) => line.Kind switch
    {
        ConsoleLineKind.Input => s_input,
        ConsoleLineKind.Result when line.Level == LogLevel.Info => s_result,
        _ => line.Level switch
        {
            LogLevel.Warning => s_warning,
            LogLevel.Error => s_error,
            _ => s_info,
        },
    };

    /// <summary>
    /// Anchored to the top edge at full width. Buttons are 160 wide, 172 apart: Info starts at 12,
    /// Warning at 184, Error at 356, then Clear at 528, ending at 648 of the 720 reference width.
    /// </summary>
    private void BuildBar(RectTransform parent, Action<LogLevel> toggleFilter, Action clear)
    {
        var bar = Child("Bar", parent);
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = Vector2.One;
        bar.Pivot = new Vector2(0.5f, 1);
        bar.SizeDelta = new Vector2(0, BarHeight);
        bar.AnchoredPosition = Vector2.Zero;
        bar.GameObject.AddComponent<Image>().Color = s_bar;
        for (var level = LogLevel.Info; level <= LogLevel.Error; level++)
        {
            // A copy per round: the lambda would otherwise capture the one loop variable, and each
            // button would toggle the value it holds after the loop.
            var shown = level;
            var (face, label) = BarButton(bar, s_levelNames[(int)level], 12 + (int)level * 172, 160, () => toggleFilter(shown));
            _filterFaces[(int)level] = face;
            _filterLabels[(int)level] = label;
        }
        var clearFace = BarButton(bar, "Clear", 12 + 3 * 172, 120, clear).Face;
        // BarButton paints each face as switched on; Clear has no such state, and ShowFilters
        // never repaints it.
        clearFace.Color = s_filterOff;
        ClearButton = clearFace.RectTransform;
    }

    private static (Image Face, Text Label) BarButton(RectTransform bar, string caption, float left, float width, Action onClick)
    {
        var rect = Child(caption, bar);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0, 0.5f);
        rect.Pivot = new Vector2(0, 0.5f);
        rect.SizeDelta = new Vector2(width, BarHeight - 16);
        rect.AnchoredPosition = new Vector2(left, 0);
        var face = rect.GameObject.AddComponent<Image>();
        face.Color = s_filterOn;
        var button = rect.GameObject.AddComponent<Button>();
        // Without a transition of its own, the button leaves the face colour to ShowFilters.
        button.Transition = Selectable.TransitionMode.None;
        button.OnClick.AddListener(onClick);
        var label = Label(rect, caption, s_info);
        Stretch(label.RectTransform, Vector2.Zero, Vector2.Zero);
        label.Alignment = TextAnchor.MiddleCenter;
        return (face, label);
    }

    private void BuildRows(RectTransform parent)
    {
        var area = _area = Child("Log", parent);
        // The lower inset of 72 clears the prompt, which ends at 60; the upper inset of 68 leaves
        // 4 under the bar. On a canvas 1280 high the area is 1140, so VisibleRows gives 1140 / 24,
        // cut to 47.
        Stretch(area, new Vector2(8, BarHeight + 8), new Vector2(-8, -BarHeight - 4));
        area.GameObject.AddComponent<RectMask2D>();
        for (var i = 0; i < _rows.Length; i++)
        {
            var row = Label(area, "", s_info);
            var rect = row.RectTransform;
            rect.GameObject.Name = "Row" + i.ToString(CultureInfo.InvariantCulture);
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = new Vector2(1, 0);
            rect.Pivot = new Vector2(0.5f, 0);
            rect.SizeDelta = new Vector2(0, RowHeight);
            // Row 0 sits on the area's bottom edge and row i is i * 24 above it, matching the
            // newest-first order ShowRows takes.
            rect.AnchoredPosition = new Vector2(0, i * RowHeight);
            // Clicks on log text pass through to the backdrop.
            row.RaycastTarget = false;
            // A long line runs on past the edge, where the mask cuts it, instead of wrapping into
            // a row that is only one line high.
            row.HorizontalOverflow = Engine.Text.HorizontalWrapMode.Overflow;
            _rows[i] = row;
        }
    }

    private static ConsolePrompt BuildPrompt(RectTransform parent)
    {
        var rect = Child("Prompt", parent);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1, 0);
        rect.Pivot = new Vector2(0.5f, 0);
        // 16 narrower than the canvas, so 8 is free on each side, and 52 high from 8 above the
        // bottom edge.
        rect.SizeDelta = new Vector2(-16, BarHeight - 12);
        rect.AnchoredPosition = new Vector2(0, 8);
        rect.GameObject.AddComponent<Image>().Color = s_bar;
        var prompt = rect.GameObject.AddComponent<ConsolePrompt>();
        prompt.Transition = Selectable.TransitionMode.None;
        var text = Label(rect, "", s_input);
        Stretch(text.RectTransform, new Vector2(12, 0), new Vector2(-12, 0));
        var placeholder = Label(rect, "Lua, or /command", s_filterOff);
        // Same insets as the typed text, so the hint stands exactly where typing begins.
        Stretch(placeholder.RectTransform, new Vector2(12, 0), new Vector2(-12, 0));
        prompt.TextComponent = text;
        prompt.Placeholder = placeholder;
        return prompt;
    }

    private static Text Label(RectTransform parent, string value, Color colour)
    {
        var text = Child("Text", parent).GameObject.AddComponent<Text>();
        text.Font = Engine.Text.Font.Default;
        text.FontSize = FontSize;
        // Markup in log lines or typed Lua is shown literally instead of being taken as
        // formatting.
        text.SupportRichText = false;
        text.Alignment = TextAnchor.MiddleLeft;
        text.Color = colour;
        text.Value = value;
        return text;
    }

    private static RectTransform Child(string name, RectTransform parent)
    {
        var rect = new GameObject(name).AddComponent<RectTransform>();
        rect.SetParent(parent, worldPositionStays: false);
        // Takes the parent's layer, so the layer carries down the tree as it is built.
        rect.GameObject.Layer = parent.GameObject.Layer;
        return rect;
    }

    /// <summary>
    /// Offsets count from the parent's lower-left and upper-right corners, so a margin is positive
    /// in the first and negative in the second: (12, 0) and (-12, 0) leave 12 free left and right.
    /// </summary>
    private static void Stretch(RectTransform rect, Vector2 offsetMin, Vector2 offsetMax)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = offsetMin;
        rect.OffsetMax = offsetMax;
    }

    /// <summary>The prompt takes the keyboard through the event system's selection: a scene without one gets one.</summary>
    public static void EnsureEventSystem()
    {
        if (EventSystem.Current is not null)
            return;
        // Stands apart from Root, so closing the console does not switch it off.
        var events = new GameObject("EventSystem");
        events.AddComponent<EventSystem>();
        events.AddComponent<StandaloneInputModule>();
    }
}
