using System.Numerics;
using Corvane.Bench.Measuring;
using Corvane.Engine;
using Corvane.Engine.Device;
using Corvane.Engine.Rendering;
using Corvane.Engine.Testing;
using Corvane.Engine.UI;
using Corvane.Runtimes.RecyclingList;

namespace Corvane.Bench.Scroll;

/// <summary>
/// A headless host with the Lua manager and a 400×600 script-driven list of <see cref="Entries"/> entries of
/// <see cref="CellSize"/> with <see cref="Spacing"/> between them; each cell is an image with a label, and its
/// script instance remembers the entry it shows.
/// </summary>
internal sealed class ScrollScene : IDisposable
{
    public const int Entries = 10_000;
    public const float ViewSize = 600f;
    public const float CellSize = 56f;
    public const float Spacing = 4f;

    private const string Modules = """
        BagList = {}
        BagList.__index = BagList
        function BagList.New() return setmetatable({}, BagList) end
        function BagList:GetNumberOfCells() return self.dataCount end
        function BagList:GetCellViewSize(index, direction) return 56 end
        BagCell = {}
        BagCell.__index = BagCell
        function BagCell.New() return setmetatable({ flushes = 0 }, BagCell) end
        function BagCell:FlushCellView(index) self.index = index self.flushes = self.flushes + 1 end
        """;

    private readonly ScratchDirectory _scratch = new("scroll");

    public ScrollScene()
    {
        Host = new TestHost();
        Application.ApplyProfile(new DeviceProfile(_scratch.Combine("device"), RuntimePlatform.Android));
        AppConst.RebuildPath();
        var lua = new GameObject("GameRoot").AddComponent<LuaManager>();
        AppFacade.Me.AddManager(ManagerName.Lua, lua);
        lua.DoString(Modules);

        var canvas = new GameObject("Canvas").AddComponent<RectTransform>();
        canvas.GameObject.AddComponent<Canvas>();
        var list = new GameObject("List").AddComponent<RectTransform>();
        list.SetParent(canvas, worldPositionStays: false);
        list.SizeDelta = new Vector2(400, ViewSize);
        list.GameObject.AddComponent<RectMask2D>();
        ScrollRect = list.GameObject.AddComponent<ScrollRect>();
        var content = new GameObject("Content").AddComponent<RectTransform>();
        content.SetParent(list, worldPositionStays: false);
        ScrollRect.Content = content;
        Scroller = list.GameObject.AddComponent<RecyclingScroller>();
        Scroller.Spacing = Spacing;
        Controller = list.GameObject.AddComponent<ScrollController>();
        Controller.module = "BagList";
        Controller.visibleChanged = Visible.BOTH;

        var template = new GameObject("Cell").AddComponent<RectTransform>();
        template.SetParent(canvas, worldPositionStays: false);
        template.GameObject.AddComponent<Image>().Color = new Color(0.2f, 0.3f, 0.4f, 1f);
        var label = new GameObject("Label").AddComponent<RectTransform>();
        label.SetParent(template, worldPositionStays: false);
        label.GameObject.AddComponent<Text>().Value = "item";
        var cell = template.GameObject.AddComponent<CellView>();
        cell.module = "BagCell";
        cell.CellIdentifier = "item";
        template.GameObject.SetActive(false);
        Controller.StartScrollView(template.GameObject, Entries);
    }

    public TestHost Host { get; }

    public ScrollRect ScrollRect { get; }

    public RecyclingScroller Scroller { get; }

    public ScrollController Controller { get; }

    /// <summary>Every cell object made from the template: they all live under the content, in view or recycled.</summary>
    public int CellsAlive => ScrollRect.Content!.ChildCount;

    /// <summary>The most cells a window of the view's length can cut at once.</summary>
    public static int CellsInView => (int)MathF.Ceiling((ViewSize + CellSize) / (CellSize + Spacing));

    public void Dispose()
    {
        Host.Dispose();
        _scratch.Dispose();
    }
}
