namespace Corvane.Engine.UI;

/// <summary>Where rectangle transforms report hierarchy and placement changes to the UI systems.</summary>
internal static class UiHierarchy
{
    [ProcessWide("scratch buffer, filled before each use")]
    private static readonly List<Graphic> s_graphics = [];

    public static void Moved() => CanvasUpdateRegistry.MarkBatchesDirty();

    public static void ParentChanged(RectTransform rect)
    {
        CanvasUpdateRegistry.MarkBatchesDirty();
        if (rect.Owner is { ActiveInHierarchy: true })
            LayoutRebuilder.MarkLayoutForRebuild(rect);
    }

    public static void ChildrenChanged() => CanvasUpdateRegistry.MarkBatchesDirty();

    /// <summary>The rectangle moved around its pivot or changed size: graphics on it refill their vertices.</summary>
    public static void RectChanged(RectTransform rect)
    {
        CanvasUpdateRegistry.MarkBatchesDirty();
        if (rect.Owner is not { ActiveInHierarchy: true } owner)
            return;
        owner.GetComponents(s_graphics);
        for (var i = 0; i < s_graphics.Count; i++)
            s_graphics[i].SetVerticesDirty();
        s_graphics.Clear();
    }
}
