/*
 * Resizes its own rectangle in the layout passes, width in the horizontal one and height in the
 * vertical one, each by its own fit mode. Changed modes, enabling and dimension changes go through
 * SetDirty, which asks LayoutRebuilder for a new pass instead of resizing at once.
 */
using Corvane.Engine.EventSystems;

namespace Corvane.Engine.UI;

/// <summary>Sizes its own rectangle to the minimum or preferred size its layout elements report.</summary>
[SceneComponent("ContentSizeFitter", typeof(UiComponents), nameof(UiComponents.ReadFitter))]
public sealed class ContentSizeFitter : UIBehaviour, ILayoutSelfController
{
    private FitMode _horizontalFit;
    private FitMode _verticalFit;

    public enum FitMode
    {
        Unconstrained,
        MinSize,
        PreferredSize,
    }

    public FitMode HorizontalFit
    {
        get => _horizontalFit;
        set => Set(ref _horizontalFit, value);
    }

    public FitMode VerticalFit
    {
        get => _verticalFit;
        set => Set(ref _verticalFit, value);
    }

    public void SetLayoutHorizontal() => Fit(0, _horizontalFit);

    public void SetLayoutVertical() => Fit(1, _verticalFit);

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable() => SetDirty();

    protected override void OnRectTransformDimensionsChange() => SetDirty();

    private void Fit(int axis, FitMode mode)
    {
        // An unconstrained axis is left untouched, so its size can be set by hand or by other
        // code.
        if (mode == FitMode.Unconstrained || RectTransformOrNull is not { } rect)
            return;
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rect, axis) : LayoutUtility.GetPreferredSize(rect, axis);
        // The cast relies on the axis numbers used here, 0 for width and 1 for height, matching
        // the values of RectAxis.
        rect.SetSizeWithCurrentAnchors((RectAxis)axis, size);
    }

    private void Set(ref FitMode field, FitMode value)
    {
        if (field == value)
            return;
        field = value;
        SetDirty();
    }

    private void SetDirty()
    {
        // Only an active, enabled fitter with a rectangle requests a rebuild, so setting a mode on
        // an inactive one just stores it.
        if (RectTransformOrNull is { } rect && IsActiveAndEnabled)
            LayoutRebuilder.MarkLayoutForRebuild(rect);
    }
}
