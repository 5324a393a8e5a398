using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.EventSystems;
using Corvane.Engine.UI;

namespace Corvane.Runtimes.RecyclingList;

/// <summary>
/// A scroll list that keeps only the cells in view alive: it sits beside a <see cref="ScrollRect"/>, sizes
/// the scroll view's content from its <see cref="DataSource"/>, and as the content moves recycles the cells
/// leaving the view and places cells (recycled ones of the same identifier first) for the entries entering
/// it. Main thread only.
/// </summary>
[SceneComponent("RecyclingScroller", typeof(RecyclingSettings), nameof(RecyclingSettings.ReadScroller))]
public sealed partial class RecyclingScroller : UIBehaviour
{
    private List<RecyclingCell?> _active = new(16);
    private List<RecyclingCell> _recycled = new(16);
    private ScrollRect? _scrollRect;
    private Action<Vector2>? _onScrollRectMoved;
    private int _activeFirst;
    private float _lastPosition = float.NaN;

    public ScrollDirection Direction { get; set; } = ScrollDirection.Vertical;

    /// <summary>Gap between neighbouring cells.</summary>
    public float Spacing { get; set; }

    /// <summary>Empty space before the first cell (top or left).</summary>
    public float PaddingStart { get; set; }

    /// <summary>Empty space after the last cell (bottom or right).</summary>
    public float PaddingEnd { get; set; }

    /// <summary>Endless scrolling: the entries repeat in both directions when together they fill the view.</summary>
    public bool Loop { get; set; }

    public IRecyclingDataSource? DataSource { get; set; }

    /// <summary>A cell was placed in view (true) or recycled (false).</summary>
    public Action<RecyclingCell, bool>? CellVisibilityChanged { get; set; }

    /// <summary>The content moved: the scroll view's normalized position, then <see cref="ScrollPosition"/>.</summary>
    public Action<Vector2, float>? Scrolled { get; set; }

    /// <summary>A snap ended on a cell: its cell index, then its data index.</summary>
    public Action<int, int>? Snapped { get; set; }

    /// <summary>Dragging or coasting started (true) or stopped (false).</summary>
    public Action<bool>? ScrollingChanged { get; set; }

    /// <summary>A jump animation started (true) or ended (false).</summary>
    public Action<bool>? TweeningChanged { get; set; }

    /// <summary>The scroll view this list drives; fails clearly when its object has none.</summary>
    public ScrollRect ScrollRect
        => _scrollRect is { IsAlive: true } ? _scrollRect : _scrollRect = FindScrollRect();

    /// <summary>Entries the data source reported at the last rebuild.</summary>
    public int DataCount => _dataCount;

    /// <summary>How many cells exist in view now.</summary>
    public int ActiveCellCount => _active.Count;

    /// <summary>How far the view has moved from the content's start, in content units.</summary>
    public float ScrollPosition
    {
        get
        {
            var content = Content;
            return Direction == ScrollDirection.Vertical ? content.AnchoredPosition.Y : -content.AnchoredPosition.X;
        }
        set
        {
            SetContentPosition(Math.Clamp(value, 0f, ScrollSize));
            OnContentMoved();
        }
    }

    /// <summary>The largest <see cref="ScrollPosition"/>.</summary>
    public float ScrollSize => MathF.Max(0f, _contentLength - ViewSize);

    /// <summary>The view's length along the scroll axis.</summary>
    public float ViewSize
    {
        get
        {
            var view = (ScrollRect.Viewport ?? ScrollRect.RectTransform).Rect;
            return Direction == ScrollDirection.Vertical ? view.Height : view.Width;
        }
    }

    /// <summary>The first entry in view, 0-based; -1 when nothing is in view.</summary>
    public int StartDataIndex => _active.Count == 0 ? -1 : DataIndexOf(_activeFirst);

    /// <summary>The last entry in view, 0-based; -1 when nothing is in view.</summary>
    public int EndDataIndex => _active.Count == 0 ? -1 : DataIndexOf(_activeFirst + _active.Count - 1);

    private RectTransform Content
        => ScrollRect.Content ?? throw new InvalidOperationException($"RecyclingScroller on '{Name}': its ScrollRect has no content");

    /// <summary>Recycles every cell, asks the data source for all sizes again and shows the list from <paramref name="normalizedPosition"/> (0 the start, 1 the end).</summary>
    public void ReloadData(float normalizedPosition = 0f)
    {
        RecycleAllCells();
        ComputeLayout();
        StopMovement();
        var start = _looping ? _offsets[_dataCount] - PaddingStart : 0f;
        var range = _looping ? _loopLength : ScrollSize;
        SetContentPosition(Math.Clamp(start + Math.Clamp(normalizedPosition, 0f, 1f) * range, 0f, ScrollSize));
        OnContentMoved(force: true);
    }

    /// <summary>
    /// Rebuilds keeping the scroll position; then, for <paramref name="newDataIndex"/> ≥ 0, moves entry
    /// <paramref name="newDataIndex"/> to where entry <paramref name="oldDataIndex"/> stood (the view's start when that is -1).
    /// </summary>
    public void ReloadDataAnchored(int oldDataIndex, int newDataIndex)
    {
        var position = ScrollPosition;
        var distance = oldDataIndex >= 0 && oldDataIndex < _dataCount ? _offsets[AnchorCell(oldDataIndex)] - position : 0f;
        RecycleAllCells();
        ComputeLayout();
        if (newDataIndex >= 0 && newDataIndex < _dataCount)
        {
            StopMovement();
            position = _offsets[AnchorCell(newDataIndex)] - distance;
        }
        SetContentPosition(Math.Clamp(position, 0f, ScrollSize));
        OnContentMoved(force: true);
    }

    /// <summary>Asks every cell in view to show its entry again.</summary>
    public void RefreshActiveCellViews()
    {
        for (var i = 0; i < _active.Count; i++)
            _active[i]?.RefreshCellView();
    }

    public void RecycleAllCells()
    {
        for (var i = _active.Count - 1; i >= 0; i--)
            Recycle(_active[i]);
        _active.Clear();
        _activeFirst = 0;
    }

    /// <summary>A cell for <paramref name="template"/>: a recycled one of the same identifier, or a new copy under the content.</summary>
    public RecyclingCell GetCellView(RecyclingCell template)
    {
        ArgumentNullException.ThrowIfNull(template);
        for (var i = _recycled.Count - 1; i >= 0; i--)
        {
            var cell = _recycled[i];
            if (!cell.IsAlive)
            {
                _recycled.RemoveAt(i);
                continue;
            }
            if (string.Equals(cell.CellIdentifier, template.CellIdentifier, StringComparison.Ordinal))
            {
                _recycled.RemoveAt(i);
                return cell;
            }
        }
        var copy = GameObject.Instantiate(template.GameObject, Content);
        return copy.GetComponent<RecyclingCell>()
               ?? throw new InvalidOperationException($"RecyclingScroller on '{Name}': the copy of '{template.Name}' has no cell");
    }

    protected override void Awake()
    {
        base.Awake();
        _onScrollRectMoved = _ => OnContentMoved();
    }

    protected override void OnEnable()
    {
        if (_scrollRect is null && GetComponent<ScrollRect>() is null)
            return;
        ScrollRect.OnValueChanged.RemoveListener(_onScrollRectMoved!);
        ScrollRect.OnValueChanged.AddListener(_onScrollRectMoved!);
    }

    protected override void OnDisable()
    {
        if (_scrollRect is { IsAlive: true } scrollRect && _onScrollRectMoved is not null)
            scrollRect.OnValueChanged.RemoveListener(_onScrollRectMoved);
    }

    protected override void Update() => AdvanceTween(FrameClock.Current.DeltaTime);

    protected override void LateUpdate()
    {
        if (_scrollRect is not { IsAlive: true })
            return;
        OnContentMoved();
        WatchScrolling();
    }

    protected override Component Clone()
    {
        var copy = (RecyclingScroller)base.Clone();
        copy.ResetCopiedState();
        return copy;
    }

    private ScrollRect FindScrollRect()
    {
        var scrollRect = GetComponent<ScrollRect>()
                         ?? throw new InvalidOperationException($"RecyclingScroller on '{Name}' needs a ScrollRect on its object");
        _onScrollRectMoved ??= _ => OnContentMoved();
        scrollRect.OnValueChanged.RemoveListener(_onScrollRectMoved);
        scrollRect.OnValueChanged.AddListener(_onScrollRectMoved);
        return scrollRect;
    }

    private void StopMovement()
    {
        StopTween();
        ScrollRect.StopMovement();
    }

    private void SetContentPosition(float position)
    {
        var content = Content;
        var anchored = content.AnchoredPosition;
        if (Direction == ScrollDirection.Vertical)
            anchored.Y = position;
        else
            anchored.X = -position;
        if (anchored != content.AnchoredPosition)
            content.AnchoredPosition = anchored;
    }

    /// <summary>Wraps a looping list, then brings the cells in line with the position and reports the move.</summary>
    private void OnContentMoved(bool force = false)
    {
        if (_scrollRect is not { IsAlive: true })
            return;
        var position = ScrollPosition;
        if (!force && position == _lastPosition)
            return;
        if (_looping)
            position = WrapLoop(position);
        _lastPosition = position;
        ShowCellsAt(position);
        Scrolled?.Invoke(ScrollRect.NormalizedPosition, position);
    }

    /// <summary>Recycles the cells that left [position, position + view) and places those that entered it.</summary>
    private void ShowCellsAt(float position)
    {
        if (_cellCount == 0)
        {
            RecycleAllCells();
            return;
        }
        var first = FirstCellEndingAfter(position);
        var last = LastCellStartingBefore(position + ViewSize);
        if (first > last)
        {
            RecycleAllCells();
            return;
        }
        while (_active.Count > 0 && (_activeFirst < first || _activeFirst > last))
        {
            Recycle(_active[0]);
            _active.RemoveAt(0);
            _activeFirst++;
        }
        while (_active.Count > 0 && (_activeFirst + _active.Count - 1 > last))
        {
            Recycle(_active[^1]);
            _active.RemoveAt(_active.Count - 1);
        }
        if (_active.Count == 0)
            _activeFirst = first;
        for (var cell = _activeFirst - 1; cell >= first; cell--)
        {
            _active.Insert(0, Place(cell));
            _activeFirst = cell;
        }
        for (var cell = _activeFirst + _active.Count; cell <= last; cell++)
            _active.Add(Place(cell));
    }

    private RecyclingCell? Place(int cellIndex)
    {
        var dataIndex = DataIndexOf(cellIndex);
        var cell = DataSource?.GetCellView(this, dataIndex, cellIndex);
        if (cell is null)
            return null;
        var rect = cell.RectTransform;
        if (rect.Parent != Content)
            rect.SetParent(Content, worldPositionStays: false);
        PlaceRect(rect, _offsets[cellIndex], _sizes[cellIndex]);
        if (!cell.GameObject.ActiveSelf)
            cell.GameObject.SetActive(true);
        cell.DataIndex = dataIndex;
        cell.CellIndex = cellIndex;
        cell.RefreshCellView();
        CellVisibilityChanged?.Invoke(cell, true);
        return cell;
    }

    private void Recycle(RecyclingCell? cell)
    {
        if (cell is not { IsAlive: true })
            return;
        CellVisibilityChanged?.Invoke(cell, false);
        cell.DataIndex = -1;
        cell.CellIndex = -1;
        if (cell.IsAlive)
        {
            cell.GameObject.SetActive(false);
            _recycled.Add(cell);
        }
    }

    private void PlaceRect(RectTransform rect, float offset, float size)
    {
        if (Direction == ScrollDirection.Vertical)
        {
            SetFrame(rect, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f));
            rect.SizeDelta = new Vector2(0f, size);
            rect.AnchoredPosition = new Vector2(0f, -offset);
        }
        else
        {
            SetFrame(rect, Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f));
            rect.SizeDelta = new Vector2(size, 0f);
            rect.AnchoredPosition = new Vector2(offset, 0f);
        }
    }

    private static void SetFrame(RectTransform rect, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot)
    {
        if (rect.AnchorMin != anchorMin)
            rect.AnchorMin = anchorMin;
        if (rect.AnchorMax != anchorMax)
            rect.AnchorMax = anchorMax;
        if (rect.Pivot != pivot)
            rect.Pivot = pivot;
    }

    private void ResetCopiedState()
    {
        _active = new(16);
        _recycled = new(16);
        _scrollRect = null;
        _onScrollRectMoved = null;
        _lastPosition = float.NaN;
        _activeFirst = 0;
        _dataCount = 0;
        _cellCount = 0;
        _sizes = [];
        _offsets = [];
        DataSource = null;
        CellVisibilityChanged = null;
        Scrolled = null;
        Snapped = null;
        ScrollingChanged = null;
        TweeningChanged = null;
        _tweenDone = null;
        _tweening = false;
        _onSnapDone = null;
        _snapArmed = false;
        _scrolling = false;
    }
}
