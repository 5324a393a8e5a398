/*
 * Turns the data source's cell sizes into a table of sizes and start offsets that the rest of the
 * scroller reads. ComputeLayout fills the table and sizes the content; the reload methods run it
 * after recycling the cells, since cell indices change meaning with it. The two binary searches
 * then find which cells a view range touches, and WrapLoop shifts the position of a looping list
 * on each content move.
 */
using System.Numerics;
using Corvane.Engine.UI;

namespace Corvane.Runtimes.RecyclingList;

/// <summary>Cell sizes and offsets along the scroll axis, the content's length and the loop's three copies.</summary>
public sealed partial class RecyclingScroller
{
    /// <summary>
    /// Both arrays only grow during rebuilds, so _cellCount, not their length, tells how many
    /// elements are valid.
    /// </summary>
    private float[] _sizes = [];
    private float[] _offsets = [];
    private int _dataCount;
    private int _cellCount;
    private float _contentLength;
    private bool _looping;
    /// <summary>
    /// Length of one copy, counting a spacing after each entry, the last included, so that it
    /// equals the distance between an entry and its next copy.
    /// </summary>
    private float _loopLength;

    private void ComputeLayout()
    {
        var source = DataSource;
        _dataCount = source is null ? 0 : Math.Max(0, source.GetNumberOfCells(this));
        _loopLength = 0f;
        EnsureCapacity(_dataCount);
        for (var i = 0; i < _dataCount; i++)
        {
            _sizes[i] = MathF.Max(0f, source!.GetCellViewSize(this, i));
            _loopLength += _sizes[i] + Spacing;
        }
        // Loops only when one copy fills the view. Five cells of 100 with spacing 10 give 550; in
        // a view of 400 that makes 15 cells.
        _looping = Loop && _dataCount > 0 && _loopLength >= ViewSize;
        _cellCount = _looping ? _dataCount * 3 : _dataCount;
        // Growing keeps the sizes read above, which the copies take over below.
        EnsureCapacity(_cellCount);
        var offset = PaddingStart;
        for (var cell = 0; cell < _cellCount; cell++)
        {
            if (cell >= _dataCount)
                _sizes[cell] = _sizes[cell % _dataCount];
            _offsets[cell] = offset;
            offset += _sizes[cell] + Spacing;
        }
        // The loop adds a spacing after the last cell too, which is taken off again here.
        _contentLength = (_cellCount > 0 ? offset - Spacing : offset) + PaddingEnd;
        SizeContent();
    }

    private void EnsureCapacity(int cells)
    {
        if (_sizes.Length >= cells)
            return;
        Array.Resize(ref _sizes, cells);
        Array.Resize(ref _offsets, cells);
    }

    private void SizeContent()
    {
        var content = Content;
        var scrollRect = ScrollRect;
        scrollRect.Vertical = Direction == ScrollDirection.Vertical;
        scrollRect.Horizontal = Direction == ScrollDirection.Horizontal;
        if (Direction == ScrollDirection.Vertical)
        {
            // Pinned to the top edge with the pivot there, the content's anchored Y is the scroll
            // position itself.
            SetFrame(content, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f));
            content.SizeDelta = new Vector2(0f, _contentLength);
        }
        else
        {
            SetFrame(content, Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f));
            content.SizeDelta = new Vector2(_contentLength, 0f);
        }
    }

    private int DataIndexOf(int cellIndex) => _dataCount == 0 ? -1 : cellIndex % _dataCount;

    /// <summary>The cell standing for an entry: in a looping list the copy in the middle.</summary>
    private int AnchorCell(int dataIndex) => _looping ? dataIndex + _dataCount : dataIndex;

    /// <summary>The first cell whose end lies beyond <paramref name="position"/>, or the cell count.</summary>
    private int FirstCellEndingAfter(float position)
    {
        // The search needs cell ends that never decrease along the list.
        int low = 0, high = _cellCount;
        while (low < high)
        {
            var mid = (low + high) >>> 1;
            if (_offsets[mid] + _sizes[mid] > position)
                high = mid;
            else
                low = mid + 1;
        }
        return low;
    }

    /// <summary>The last cell starting before <paramref name="position"/>, or -1.</summary>
    private int LastCellStartingBefore(float position)
    {
        int low = 0, high = _cellCount;
        while (low < high)
        {
            var mid = (low + high) >>> 1;
            if (_offsets[mid] < position)
                low = mid + 1;
            else
                high = mid;
        }
        return low - 1;
    }

    /// <summary>Keeps a looping list's view near the middle copy by moving it one copy's length, animations with it.</summary>
    private float WrapLoop(float position)
    {
        // With a copy length of 550, PaddingStart 20 and a view of 400, the middle copy starts at
        // 570 and the last at 1120. Position 150 is below 170 and becomes 700; 1130 becomes 580.
        // The same entries stay in view.
        var middleStart = _offsets[_dataCount];
        var shift = 0f;
        if (position < middleStart - ViewSize)
            shift = _loopLength;
        else if (position > _offsets[_dataCount * 2])
            shift = -_loopLength;
        if (shift == 0f)
            return position;
        position += shift;
        SetContentPosition(position);
        // AdvanceTween computes positions from these two ends, so without the shift its next step
        // would jump back by one copy.
        _tweenFrom += shift;
        _tweenTo += shift;
        return position;
    }

    /// <summary>The cell under <paramref name="position"/>, clamped to the list.</summary>
    private int CellAt(float position) => Math.Min(FirstCellEndingAfter(position), _cellCount - 1);

    private static float AxisVelocity(ScrollRect scrollRect, ScrollDirection direction)
        => direction == ScrollDirection.Vertical ? scrollRect.Velocity.Y : scrollRect.Velocity.X;
}
