namespace Corvane.Engine.UI;

/// <summary>Where rectangle transforms report hierarchy and placement changes to the UI systems.</summary>
internal static class UiHierarchy
{
    [ProcessWide("scratch buffer, filled before each use")]
    private static readonly List<Graphic> s_graphics = [];

    /// <summary>The rectangle (and so everything below it) moved: its canvas rewrites the vertices that moved.</summary>
    public static void Moved(RectTransform rect) => rect.RootCanvas?.Batches.MarkMoved();

    /// <summary>After the parent changed: the old parent's canvas heard of it as a children change.</summary>
    public static void ParentChanged(RectTransform rect)
    {
        CanvasUpdateRegistry.MarkStructure(rect);
        if (rect.Owner is { ActiveInHierarchy: true })
            LayoutRebuilder.MarkLayoutForRebuild(rect);
    }

    public static void ChildrenChanged(RectTransform rect) => CanvasUpdateRegistry.MarkStructure(rect);

    /// <summary>The rectangle moved around its pivot or changed size: graphics on it refill their vertices.</summary>
    public static void RectChanged(RectTransform rect)
    {
        if (rect.Owner is not { ActiveInHierarchy: true } owner)
            return;
        owner.GetComponents(s_graphics);
        for (var i = 0; i < s_graphics.Count; i++)
            s_graphics[i].SetVerticesDirty();
        s_graphics.Clear();
    }
}
