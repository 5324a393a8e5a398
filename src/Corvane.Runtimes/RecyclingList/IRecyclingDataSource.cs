namespace Corvane.Runtimes.RecyclingList;

/// <summary>What a <see cref="RecyclingScroller"/> asks of the code that owns its data; all indices are 0-based.</summary>
public interface IRecyclingDataSource
{
    int GetNumberOfCells(RecyclingScroller scroller);

    /// <summary>The cell's length along the scroll axis.</summary>
    float GetCellViewSize(RecyclingScroller scroller, int dataIndex);

    /// <summary>A cell for the entry, normally <see cref="RecyclingScroller.GetCellView"/> of a template; null places nothing.</summary>
    RecyclingCell? GetCellView(RecyclingScroller scroller, int dataIndex, int cellIndex);
}
