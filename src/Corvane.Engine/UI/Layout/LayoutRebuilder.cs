namespace Corvane.Engine.UI;

/// <summary>
/// Rebuilds layouts: sizes are gathered bottom-up (children before parents), then rectangles are set
/// top-down, first for widths and then for heights so wrapped content can depend on its width.
/// Dirty layout roots are queued and rebuilt in the frame's layout pass.
/// </summary>
public static class LayoutRebuilder
{
    private static readonly List<Component> s_components = [];
    private static readonly List<RectTransform> s_queue = [];
    private static readonly List<RectTransform> s_rebuilding = [];
    private static readonly HashSet<RectTransform> s_queued = new(ReferenceEqualityComparer.Instance);
    private static readonly DepthComparer s_byDepth = new();

    /// <summary>True while a rebuild sets rectangles; the changes it makes queue nothing new.</summary>
    public static bool IsRebuilding { get; private set; }

    /// <summary>Queues the outermost layout group above <paramref name="rect"/> (or the rect itself) for the next pass.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (IsRebuilding || !rect.IsAlive)
            return;
        var root = rect;
        while (root.Parent is RectTransform parent && HasActive<ILayoutGroup>(parent))
            root = parent;
        if (ReferenceEquals(root, rect) && !HasActive<ILayoutController>(rect))
            return;
        if (!s_queued.Add(root))
            return;
        s_queue.Add(root);
        CanvasUpdateRegistry.EnsureInstalled();
    }

    /// <summary>Rebuilds the layout of <paramref name="rect"/> and everything under it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var wasRebuilding = IsRebuilding;
        IsRebuilding = true;
        try
        {
            Calculate(rect, vertical: false);
            Control(rect, vertical: false);
            Calculate(rect, vertical: true);
            Control(rect, vertical: true);
        }
        finally
        {
            IsRebuilding = wasRebuilding;
            // A failing element may have left its siblings' entries behind.
            if (!wasRebuilding)
                s_components.Clear();
        }
    }

    /// <summary>Rebuilds every queued layout, shallow roots first. Run by the canvas update.</summary>
    internal static void RebuildQueued()
    {
        if (s_queue.Count == 0)
            return;
        s_rebuilding.AddRange(s_queue);
        s_queue.Clear();
        s_queued.Clear();
        s_rebuilding.Sort(s_byDepth);
        for (var i = 0; i < s_rebuilding.Count; i++)
        {
            var rect = s_rebuilding[i];
            if (!rect.IsAlive || rect.Owner is not { ActiveInHierarchy: true })
                continue;
            try
            {
                ForceRebuildLayoutImmediate(rect);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        s_rebuilding.Clear();
    }

    internal static void Reset()
    {
        s_queue.Clear();
        s_queued.Clear();
        IsRebuilding = false;
    }

    private static void Calculate(RectTransform rect, bool vertical)
    {
        if (rect.Owner is not { ActiveInHierarchy: true } owner)
            return;
        // Children first: a group's sizes come from its children's.
        for (var i = 0; i < rect.ChildCount; i++)
        {
            if (rect.GetChild(i) is RectTransform child)
                Calculate(child, vertical);
        }
        var start = s_components.Count;
        AppendActive<ILayoutElement>(owner);
        for (var i = start; i < s_components.Count; i++)
        {
            var element = (ILayoutElement)s_components[i];
            if (vertical)
                element.CalculateLayoutInputVertical();
            else
                element.CalculateLayoutInputHorizontal();
        }
        s_components.RemoveRange(start, s_components.Count - start);
    }

    private static void Control(RectTransform rect, bool vertical)
    {
        if (rect.Owner is not { ActiveInHierarchy: true } owner)
            return;
        var start = s_components.Count;
        AppendActive<ILayoutController>(owner);
        // Self controllers size the rectangle before groups place children inside it.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = start; i < s_components.Count; i++)
            {
                var controller = (ILayoutController)s_components[i];
                if ((controller is ILayoutSelfController) != (pass == 0))
                    continue;
                if (vertical)
                    controller.SetLayoutVertical();
                else
                    controller.SetLayoutHorizontal();
            }
        }
        s_components.RemoveRange(start, s_components.Count - start);
        for (var i = 0; i < rect.ChildCount; i++)
        {
            if (rect.GetChild(i) is RectTransform child)
                Control(child, vertical);
        }
    }

    private static void AppendActive<T>(GameObject owner) where T : class
    {
        for (var i = 0; i < owner.ComponentCount; i++)
        {
            var component = owner.GetComponent(i);
            if (component is T && component is not Behaviour { IsActiveAndEnabled: false })
                s_components.Add(component);
        }
    }

    private static bool HasActive<T>(RectTransform rect) where T : class
    {
        if (rect.Owner is not { ActiveInHierarchy: true } owner)
            return false;
        for (var i = 0; i < owner.ComponentCount; i++)
        {
            var component = owner.GetComponent(i);
            if (component is T && component is Behaviour { IsActiveAndEnabled: true })
                return true;
        }
        return false;
    }

    private sealed class DepthComparer : IComparer<RectTransform>
    {
        public int Compare(RectTransform? x, RectTransform? y) => Depth(x).CompareTo(Depth(y));

        private static int Depth(Transform? t)
        {
            var depth = 0;
            for (; t?.Parent is not null; t = t.Parent)
                depth++;
            return depth;
        }
    }
}
