using System.Numerics;
using Corvane.Engine;
using Corvane.Runtimes.RecyclingList;
using Corvane.Scripting;

namespace Corvane;

/// <summary>
/// Connects the recycling list on its object to a script module: the module's instance gives the entry
/// count and cell sizes, and hears the list's scroll, snap and animation events; every cell is a
/// <see cref="CellView"/> with its own instance. Indices scripts pass and get are 1-based, except
/// <see cref="StartDataIndex"/> and <see cref="EndDataIndex"/>. Main thread only.
/// </summary>
[SceneComponent("ScrollController", typeof(ScrollSettings), nameof(ScrollSettings.ReadController))]
[ScriptClass("", Order = ScriptOrder.ScrollController)]
public sealed partial class ScrollController : Behaviour, IRecyclingDataSource
{
    private RecyclingScroller? _scroller;
    private CellView? _cell;

#pragma warning disable IDE1006 // templates know these settings by their lower-case names
    /// <summary>The global script module whose <c>New</c> makes the controller's instance.</summary>
    [ScriptIgnore]
    public string module { get; set; } = "Scroller";

    [ScriptIgnore]
    public Visible visibleChanged { get; set; }

    [ScriptIgnore]
    public bool scrolled { get; set; }

    [ScriptIgnore]
    public bool snapped { get; set; }

    [ScriptIgnore]
    public bool scrollingChanged { get; set; }

    [ScriptIgnore]
    public bool scrollTweeningChanged { get; set; }
#pragma warning restore IDE1006

    /// <summary>Binds the cell template and the count and shows the list from its start.</summary>
    public void StartScrollView(GameObject? cell, int dataCount)
    {
        if (Scroller is not { } scroller)
        {
            Log.Error("ScrollController.StartScrollView Exception, Scroller is null");
            return;
        }
        SetData(cell, dataCount);
        scroller.ReloadData();
    }

    /// <summary>Asks every cell in view to show its entry again.</summary>
    public void FlushScrollView() => _scroller?.RefreshActiveCellViews();

    /// <summary>Rebuilds keeping the view; entry <paramref name="newIndex"/> then shows where entry <paramref name="oldIndex"/> stood (0: none).</summary>
    public void FlushScrollView(int oldIndex, int newIndex)
    {
        if (Scroller is not { } scroller)
        {
            Log.Error("ScrollController.FlushScrollView Exception, Scroller is null");
            return;
        }
        scroller.ReloadDataAnchored(oldIndex - 1, newIndex - 1);
    }

    public void UpdateScrollView(int dataCount) => UpdateScrollView(dataCount, 0, 0);

    public void UpdateScrollView(int dataCount, int oldIndex, int newIndex)
    {
        if (Scroller is null)
        {
            Log.Error("ScrollController.UpdateScrollView Exception, Scroller is null");
            return;
        }
        SetCount(dataCount);
        FlushScrollView(oldIndex, newIndex);
    }

    /// <summary>Centres entry <paramref name="dataIndex"/> at once.</summary>
    public void JumpTo(int dataIndex) => JumpTo(dataIndex, 0.5f, 0.5f, false, ScrollTween.Immediate, 0f);

    /// <summary>Scrolls to centre entry <paramref name="dataIndex"/>, animated by kind <paramref name="tweenType"/> (0 to 32) for <paramref name="tweenTime"/> seconds.</summary>
    public void JumpTo(int dataIndex, int tweenType, float tweenTime) => JumpTo(dataIndex, 0.5f, 0.5f, false, tweenType, tweenTime);

    public void JumpTo(int dataIndex, float scrollerOffset, float cellOffset, bool useSpacing, int tweenType, float tweenTime)
        => Jump(dataIndex, scrollerOffset, cellOffset, useSpacing, tweenType, tweenTime, null);

    /// <summary>The full jump; <paramref name="func"/> is called (with <paramref name="obj"/> when given) once the list arrives.</summary>
    public void JumpTo(int dataIndex, float scrollerOffset, float cellOffset, bool useSpacing, int tweenType, float tweenTime, ScriptFunction? func, object? obj)
    {
        var callback = new LuaCallback(func, obj);
        Jump(dataIndex, scrollerOffset, cellOffset, useSpacing, tweenType, tweenTime, () =>
        {
            using (callback)
                callback.Call();
        });
    }

    /// <summary>Returns every cell to the recycling pool.</summary>
    public void RecycleAllCells() => _scroller?.RecycleAllCells();

    /// <summary>0 vertical, 1 horizontal; -1 before the list was looked up.</summary>
    public int Direction() => _scroller is { IsAlive: true } scroller ? (int)scroller.Direction : -1;

    /// <summary>The first entry in view, 0-based; -1 when none is (or there is no list yet).</summary>
    public int StartDataIndex() => _scroller is { IsAlive: true } scroller ? scroller.StartDataIndex : -1;

    /// <summary>The last entry in view, 0-based; -1 when none is (or there is no list yet).</summary>
    public int EndDataIndex() => _scroller is { IsAlive: true } scroller ? scroller.EndDataIndex : -1;

    /// <summary>Takes <paramref name="cell"/>'s <see cref="CellView"/> as the template (keeps the held one when null), becomes the list's data source and tells the instance.</summary>
    [ScriptIgnore]
    public void SetData(GameObject? cell, int dataCount)
    {
        if (Instance is not { } instance)
        {
            Log.Error("ScrollerController.SetData failed, invalid instance");
            return;
        }
        if (cell is { IsAlive: true })
            _cell = cell.GetComponent<CellView>();
        if (_cell is not { IsAlive: true })
        {
            Log.Error("ScrollerController.InitScrollView failed, not found 'CellView'");
            return;
        }
        if (Scroller is { } scroller)
            scroller.DataSource = this;
        instance["dataCount"] = dataCount;
        instance["cell"] = cell;
    }

    [ScriptIgnore]
    public void SetCount(int count)
    {
        if (Instance is not { } instance)
        {
            Log.Error("ScrollerController.SetCount failed, invalid instance");
            return;
        }
        instance["dataCount"] = count;
    }

    int IRecyclingDataSource.GetNumberOfCells(RecyclingScroller scroller)
        => NumCellFunc is { } func && func.Invoke(Instance)?[0] is double count ? (int)count : 0;

    float IRecyclingDataSource.GetCellViewSize(RecyclingScroller scroller, int dataIndex)
        => CellSizeFunc is { } func && func.Invoke(Instance, dataIndex + 1, Direction())?[0] is double size ? (float)size : 0f;

    RecyclingCell? IRecyclingDataSource.GetCellView(RecyclingScroller scroller, int dataIndex, int cellIndex)
        => _cell is { IsAlive: true } template ? scroller.GetCellView(template) as CellView : null;

    protected override void OnDestroy()
    {
        try
        {
            if (!ScriptTable.IsNullOrDead(_luaInstance))
            {
                _luaInstance!["cell"] = null;
                using var destroy = LuaBehaviour.ReadFunction(_luaInstance, "Destroy");
                destroy?.Call(_luaInstance);
            }
        }
        finally
        {
            _luaInstance?.Release();
            _luaInstance = null;
            ReleaseFunctions();
        }
    }

    private void Jump(int dataIndex, float scrollerOffset, float cellOffset, bool useSpacing, int tweenType, float tweenTime, Action? completed)
    {
        if (_scroller is not { IsAlive: true } scroller)
        {
            Log.Error("ScrollController.JumpTo Exception, Scroller is null");
            return;
        }
        if (!ScrollTween.IsKind(tweenType))
        {
            Log.Error($"ScrollController.JumpTo: the animation kind {tweenType} is none of 0 to 32");
            return;
        }
        scroller.JumpToDataIndex(dataIndex - 1, scrollerOffset, cellOffset, useSpacing, tweenType, tweenTime, completed);
    }

    /// <summary>The recycling list on this object, subscribed to on first use.</summary>
    private RecyclingScroller? Scroller
    {
        get
        {
            if (_scroller is { IsAlive: true })
                return _scroller;
            _scroller = GetComponent<RecyclingScroller>();
            if (_scroller is { } scroller)
                Subscribe(scroller);
            return _scroller;
        }
    }

    private void Subscribe(RecyclingScroller scroller)
    {
        if (visibleChanged != Visible.NONE)
            scroller.CellVisibilityChanged += OnCellVisibilityChanged;
        if (scrolled)
            scroller.Scrolled += OnScrolled;
        if (snapped)
            scroller.Snapped += OnSnapped;
        if (scrollingChanged)
            scroller.ScrollingChanged += OnScrollingChanged;
        if (scrollTweeningChanged)
            scroller.TweeningChanged += OnTweeningChanged;
    }

    private void OnCellVisibilityChanged(RecyclingCell cell, bool visible)
    {
        if (cell is not CellView view || !view.IsAlive)
            return;
        switch (visibleChanged)
        {
            case Visible.NONE:
                break;
            case Visible.VISIBLE:
                if (visible) view.OnVisible();
                break;
            case Visible.INVISIBLE:
                if (!visible) view.OnInVisible();
                break;
            case Visible.BOTH:
                if (visible) view.OnVisible();
                else view.OnInVisible();
                break;
            default:
                throw new ArgumentOutOfRangeException(null, visibleChanged, "a cell visibility setting is NONE, VISIBLE, INVISIBLE or BOTH");
        }
    }

    private void OnScrolled(Vector2 normalized, float position) => ScrolledFunc?.Call(position, normalized.X, normalized.Y);

    private void OnSnapped(int cellIndex, int dataIndex) => SnappedFunc?.Call(dataIndex + 1);

    private void OnScrollingChanged(bool scrolling) => ScrollingChangedFunc?.Call(scrolling);

    private void OnTweeningChanged(bool tweening) => TweeningChangedFunc?.Call(tweening);
}
