using Corvane.Engine.UI;

namespace Corvane.Engine.EventSystems;

/// <summary>
/// Orders hits topmost first: camera depth, screen overlays above what cameras see, sorting layer and
/// order of the hit's canvas, then among equal orders the later enabled canvas, then draw depth within
/// one canvas tree, then distance, then each raycaster's own order.
/// </summary>
internal static class RaycastComparer
{
    public static int Compare(RaycastResult a, RaycastResult b)
    {
        var differentModules = !ReferenceEquals(a.Module, b.Module) && a.Module is not null && b.Module is not null;
        if (differentModules)
        {
            var cameraA = a.Module!.EventCamera;
            var cameraB = b.Module!.EventCamera;
            if (cameraA is not null && cameraB is not null && cameraA.Depth != cameraB.Depth)
                return cameraB.Depth.CompareTo(cameraA.Depth);
            if ((cameraA is null) != (cameraB is null))
                return cameraA is null ? -1 : 1;
        }
        if (a.SortingLayer != b.SortingLayer)
            return b.SortingLayer.CompareTo(a.SortingLayer);
        if (a.SortingOrder != b.SortingOrder)
            return b.SortingOrder.CompareTo(a.SortingOrder);
        if (differentModules && a.Module!.RenderOrderPriority != b.Module!.RenderOrderPriority)
            return b.Module.RenderOrderPriority.CompareTo(a.Module.RenderOrderPriority);
        if (a.Depth != b.Depth && SameCanvasTree(a.Module, b.Module))
            return b.Depth.CompareTo(a.Depth);
        if (a.Distance != b.Distance)
            return a.Distance.CompareTo(b.Distance);
        return a.Index.CompareTo(b.Index);
    }

    private static bool SameCanvasTree(BaseRaycaster? a, BaseRaycaster? b)
        => ReferenceEquals(a, b) || (a is GraphicRaycaster ga && b is GraphicRaycaster gb && ReferenceEquals(ga.RootCanvas, gb.RootCanvas));
}
