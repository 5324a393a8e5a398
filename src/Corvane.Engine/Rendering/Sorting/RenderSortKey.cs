namespace Corvane.Engine.Rendering;

/// <summary>
/// Where a draw falls in the frame: cameras by depth (overlay UI after all of them), then sorting layer,
/// sorting order, render queue, and last the order of submission.
/// </summary>
public readonly record struct RenderSortKey(float CameraDepth, int CameraIndex, int SortingLayerValue, int SortingOrder, int RenderQueue, int Sequence)
    : IComparable<RenderSortKey>
{
    public int CompareTo(RenderSortKey other)
    {
        var c = CameraDepth.CompareTo(other.CameraDepth);
        if (c != 0) return c;
        c = CameraIndex.CompareTo(other.CameraIndex);
        if (c != 0) return c;
        c = SortingLayerValue.CompareTo(other.SortingLayerValue);
        if (c != 0) return c;
        c = SortingOrder.CompareTo(other.SortingOrder);
        if (c != 0) return c;
        c = RenderQueue.CompareTo(other.RenderQueue);
        return c != 0 ? c : Sequence.CompareTo(other.Sequence);
    }

    public static bool operator <(RenderSortKey left, RenderSortKey right) => left.CompareTo(right) < 0;

    public static bool operator <=(RenderSortKey left, RenderSortKey right) => left.CompareTo(right) <= 0;

    public static bool operator >(RenderSortKey left, RenderSortKey right) => left.CompareTo(right) > 0;

    public static bool operator >=(RenderSortKey left, RenderSortKey right) => left.CompareTo(right) >= 0;
}
