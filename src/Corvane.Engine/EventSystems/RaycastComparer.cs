using Corvane.Engine.UI;

namespace Corvane.Engine.EventSystems;

/// <summary>
/// Orders hits topmost first: by raycaster priority (screen overlays above camera canvases, then sorting
/// order), then sorting layer and order, then draw depth within one canvas tree, then distance, then index.
/// </summary>
internal static class RaycastComparer
{
    public static int Compare(RaycastResult a, RaycastResult b)
    {
        if (!ReferenceEquals(a.Module, b.Module) && a.Module is not null && b.Module is not null)
        {
            var cameraDepthA = a.Module.EventCamera?.Depth;
            var cameraDepthB = b.Module.EventCamera?.Depth;
            if (cameraDepthA is { } da && cameraDepthB is { } db && da != db)
                return db.CompareTo(da);
            if (a.Module.SortOrderPriority != b.Module.SortOrderPriority)
                return b.Module.SortOrderPriority.CompareTo(a.Module.SortOrderPriority);
            if (a.Module.RenderOrderPriority != b.Module.RenderOrderPriority)
                return b.Module.RenderOrderPriority.CompareTo(a.Module.RenderOrderPriority);
        }
        if (a.SortingLayer != b.SortingLayer)
            return b.SortingLayer.CompareTo(a.SortingLayer);
        if (a.SortingOrder != b.SortingOrder)
            return b.SortingOrder.CompareTo(a.SortingOrder);
        if (a.Depth != b.Depth && SameCanvasTree(a.Module, b.Module))
            return b.Depth.CompareTo(a.Depth);
        if (a.Distance != b.Distance)
            return a.Distance.CompareTo(b.Distance);
        return a.Index.CompareTo(b.Index);
    }

    private static bool SameCanvasTree(BaseRaycaster? a, BaseRaycaster? b)
        => ReferenceEquals(a, b) || (a is GraphicRaycaster ga && b is GraphicRaycaster gb && ReferenceEquals(ga.RootCanvas, gb.RootCanvas));
}
