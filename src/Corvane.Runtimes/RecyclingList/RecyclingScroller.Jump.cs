namespace Corvane.Runtimes.RecyclingList;

/// <summary>Jumps to an entry, at once or animated by a <see cref="ScrollTween"/> kind, and snapping to the nearest cell.</summary>
public sealed partial class RecyclingScroller
{
    private bool _tweening;
    private float _tweenFrom;
    private float _tweenTo;
    private float _tweenTime;
    private float _tweenElapsed;
    private int _tweenKind;
    private Action? _tweenDone;
    private bool _scrolling;
    private bool _snapArmed;
    private int _snapCell;
    private Action? _onSnapDone;

    /// <summary>Snap to a cell when coasting slows below <see cref="SnapVelocityThreshold"/>.</summary>
    public bool Snapping { get; set; }

    public float SnapVelocityThreshold { get; set; } = 100f;

    /// <summary>Where in the view (fraction from its start) the cell to snap to is picked.</summary>
    public float SnapWatchOffset { get; set; } = 0.5f;

    public float SnapJumpToOffset { get; set; } = 0.5f;

    public float SnapCellCenterOffset { get; set; } = 0.5f;

    public bool SnapUseSpacing { get; set; }

    public int SnapTweenType { get; set; } = ScrollTween.Linear;

    public float SnapTweenTime { get; set; } = 0.2f;

    public bool IsTweening => _tweening;

    /// <summary>
    /// Brings entry <paramref name="dataIndex"/> to the view: the point <paramref name="cellOffset"/> of the
    /// cell (a fraction of its length; with <paramref name="useSpacing"/> the cell counts half the spacing on each
    /// side) comes to the point <paramref name="scrollerOffset"/> of the view, within the scrollable range.
    /// <paramref name="completed"/> runs when the list arrives.
    /// </summary>
    public void JumpToDataIndex(int dataIndex, float scrollerOffset = 0f, float cellOffset = 0f, bool useSpacing = false,
        int tweenType = ScrollTween.Immediate, float tweenTime = 0f, Action? completed = null)
    {
        if (_cellCount == 0)
        {
            completed?.Invoke();
            return;
        }
        JumpToCell(AnchorCell(Math.Clamp(dataIndex, 0, _dataCount - 1)), scrollerOffset, cellOffset, useSpacing, tweenType, tweenTime, completed);
    }

    private void JumpToCell(int cell, float scrollerOffset, float cellOffset, bool useSpacing, int tweenType, float tweenTime, Action? completed)
    {
        if (!ScrollTween.IsKind(tweenType))
            throw new ArgumentOutOfRangeException(nameof(tweenType), tweenType, "list jumps know the animation kinds 0 to 32");
        var start = _offsets[cell];
        var size = _sizes[cell];
        if (useSpacing)
        {
            start -= Spacing / 2f;
            size += Spacing;
        }
        var target = Math.Clamp(start + cellOffset * size - scrollerOffset * ViewSize, 0f, ScrollSize);
        var wasTweening = _tweening;
        StopMovement();
        if (tweenType == ScrollTween.Immediate || tweenTime <= 0f)
        {
            if (wasTweening)
                TweeningChanged?.Invoke(false);
            ScrollPosition = target;
            completed?.Invoke();
            return;
        }
        _tweening = true;
        _tweenFrom = ScrollPosition;
        _tweenTo = target;
        _tweenTime = tweenTime;
        _tweenElapsed = 0f;
        _tweenKind = tweenType;
        _tweenDone = completed;
        if (!wasTweening)
            TweeningChanged?.Invoke(true);
    }

    private void AdvanceTween(float deltaTime)
    {
        if (!_tweening)
            return;
        _tweenElapsed += deltaTime;
        var t = MathF.Min(1f, _tweenElapsed / _tweenTime);
        ScrollRect.StopMovement();
        SetContentPosition(_tweenFrom + (_tweenTo - _tweenFrom) * ScrollTween.Evaluate(_tweenKind, t));
        OnContentMoved();
        if (t < 1f)
            return;
        var done = _tweenDone;
        _tweening = false;
        _tweenDone = null;
        TweeningChanged?.Invoke(false);
        done?.Invoke();
    }

    private void StopTween()
    {
        // A jump that replaces a running one ends it without its completion.
        _tweening = false;
        _tweenDone = null;
    }

    /// <summary>Once a frame: reports when dragging or coasting starts and stops, and snaps when it slows down.</summary>
    private void WatchScrolling()
    {
        var scrollRect = ScrollRect;
        var speed = MathF.Abs(AxisVelocity(scrollRect, Direction));
        var scrolling = scrollRect.Dragging || speed > 0f;
        if (scrolling != _scrolling)
        {
            _scrolling = scrolling;
            ScrollingChanged?.Invoke(scrolling);
        }
        if (!Snapping || _tweening || _cellCount == 0)
            return;
        if (scrollRect.Dragging || speed >= SnapVelocityThreshold)
        {
            _snapArmed = true;
            return;
        }
        if (!_snapArmed)
            return;
        _snapArmed = false;
        _snapCell = CellAt(ScrollPosition + SnapWatchOffset * ViewSize);
        _onSnapDone ??= () => Snapped?.Invoke(_snapCell, DataIndexOf(_snapCell));
        JumpToCell(_snapCell, SnapJumpToOffset, SnapCellCenterOffset, SnapUseSpacing, SnapTweenType, SnapTweenTime, _onSnapDone);
    }
}
