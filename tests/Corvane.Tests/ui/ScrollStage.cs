/*
 * Builds a scrolling list for tests out of engine objects and script modules. The constructor runs
 * the scripts first, then assembles the list and the cell template, and only then lets the caller
 * configure the controller and publishes both objects to script. Tests drive the list through Run
 * and read back either the script log or the placed cells.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.UI;
using Corvane.Runtimes.RecyclingList;
using Corvane.Tests.Script;

namespace Corvane.Tests.Ui;

/// <summary>
/// A 200×200 list object (scroll view, recycling list, controller) on the script UI's canvas and an
/// inactive cell template "Cell" with module "Cell". The script modules record every call in "log":
/// Scroller's instance (global "instance") has entries of 50 along the axis; Cell instances remember the entry they show.
/// </summary>
internal sealed class ScrollStage : IDisposable
{
    /// <summary>
    /// Cell's OnVisible and OnInvisible join self.shown to a string, so a FlushCellView must come
    /// first or Lua raises an error. GetNumberOfCells returns self.dataCount, which this chunk
    /// never sets: it is nil until other code assigns it.
    /// </summary>
    public const string Modules = """
        log = {}
        local function add(text) log[#log + 1] = text end
        Scroller = {}
        Scroller.__index = Scroller
        function Scroller.New() instance = setmetatable({}, Scroller) return instance end
        function Scroller:GetNumberOfCells() return self.dataCount end
        function Scroller:GetCellViewSize(index, direction) return 50 end
        function Scroller:Destroy() add('Destroy' .. tostring(self.cell)) end
        Cell = {}
        Cell.__index = Cell
        function Cell.New() return setmetatable({}, Cell) end
        function Cell:Awake() add('Awake' .. tostring(self.transform ~= nil)) end
        function Cell:FlushCellView(index) self.shown = index add('Flush' .. index) end
        function Cell:OnVisible() add('Visible' .. self.shown) end
        function Cell:OnInvisible() add('Invisible' .. self.shown) end
        function Cell:OnDestroy() add('OnDestroy') end
        """;

    public ScrollStage(string? extraScript = null, Action<ScrollController>? configure = null)
    {
        Ui.Run(Modules);
        // Runs after the modules, so it can replace or extend their functions, and before any list
        // object exists.
        if (extraScript is not null)
            Ui.Run(extraScript);
        var list = new GameObject("List");
        var rect = list.AddComponent<RectTransform>();
        rect.SetParent(Ui.Canvas, worldPositionStays: false);
        rect.SizeDelta = new Vector2(200, 200);
        ScrollRect = list.AddComponent<ScrollRect>();
        var content = new GameObject("Content").AddComponent<RectTransform>();
        content.SetParent(rect, worldPositionStays: false);
        ScrollRect.Content = content;
        ScrollRect.Movement = ScrollRect.MovementType.Clamped;
        Scroller = list.AddComponent<RecyclingScroller>();
        var template = new GameObject("Cell");
        // Switched off before it gets any component, so the CellView is never added to an active
        // object.
        template.SetActive(false);
        template.AddComponent<RectTransform>().SetParent(Ui.Canvas, worldPositionStays: false);
        TemplateView = template.AddComponent<CellView>();
        TemplateView.module = "Cell";
        TemplateView.CellIdentifier = "cell";
        Template = template;
        Controller = list.AddComponent<ScrollController>();
        // The callback gets a controller that is already attached, but whose global "list" is not
        // yet set, so its flags are in place before a script can reach it by that name.
        configure?.Invoke(Controller);
        Ui.SetGlobal("list", Controller);
        Ui.SetGlobal("template", template);
    }

    public ScriptUi Ui { get; } = new();

    public ScrollRect ScrollRect { get; }

    public RecyclingScroller Scroller { get; }

    public ScrollController Controller { get; }

    public GameObject Template { get; }

    public CellView TemplateView { get; }

    public void Run(string chunk) => Ui.Run(chunk);

    /// <summary>
    /// Entries come in call order, such as "Flush1|Visible1"; an empty log gives an empty string.
    /// </summary>
    public string Log() => (string)Ui.Eval("table.concat(log, '|')")!;

    public void ClearLog() => Ui.Run("log = {}");

    /// <summary>The placed cells in list order.</summary>
    public List<CellView> Cells()
    {
        // Inactive children and cells with a negative DataIndex are left out. The rest are sorted
        // by CellIndex, because the order of the children need not be the order in the list.
        var content = ScrollRect.Content!;
        return [.. Enumerable.Range(0, content.ChildCount)
            .Select(i => content.GetChild(i).GameObject.GetComponent<CellView>()!)
            .Where(c => c.GameObject.ActiveSelf && c.DataIndex >= 0)
            .OrderBy(c => c.CellIndex)];
    }

    /// <summary>Where entry <paramref name="dataIndex"/> (1-based) stands in the view, from its top.</summary>
    public float PlaceInView(int dataIndex)
        => -Cells().Single(c => c.dataIndex == dataIndex).RectTransform.AnchoredPosition.Y - Scroller.ScrollPosition;

    public void Dispose() => Ui.Dispose();
}
