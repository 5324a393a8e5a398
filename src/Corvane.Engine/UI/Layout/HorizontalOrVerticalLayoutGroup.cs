/*
 * Sizes a group and places its children with one set of axis code, where axis 0 is width and axis
 * 1 is height. The calculate methods turn child sizes into group totals stored in the base class,
 * and the set methods read those totals back to divide the real rectangle. The horizontal
 * calculation must come first, because it gathers the child list that the later passes walk. Each
 * pass treats its axis either as the stacking direction, where children add up, or as the cross
 * direction, where the largest child counts; the two sealed classes differ only in that choice.
 */
namespace Corvane.Engine.UI;

/// <summary>
/// Lays children in a row or a column: along the main axis children get sizes between their minimum and
/// preferred size as space allows, then share any surplus by flexibility; across it they fill the group.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _childForceExpandWidth = true;
    private bool _childForceExpandHeight = true;
    private bool _childControlWidth = true;
    private bool _childControlHeight = true;

    public float Spacing
    {
        get => _spacing;
        set => Set(ref _spacing, value);
    }

    public bool ChildForceExpandWidth
    {
        get => _childForceExpandWidth;
        set => Set(ref _childForceExpandWidth, value);
    }

    public bool ChildForceExpandHeight
    {
        get => _childForceExpandHeight;
        set => Set(ref _childForceExpandHeight, value);
    }

    /// <summary>Whether the group sets the children's widths (else it only places them).</summary>
    public bool ChildControlWidth
    {
        get => _childControlWidth;
        set => Set(ref _childControlWidth, value);
    }

    public bool ChildControlHeight
    {
        get => _childControlHeight;
        set => Set(ref _childControlHeight, value);
    }

    protected abstract bool IsVertical { get; }

    public override void CalculateLayoutInputHorizontal()
    {
        // The base call gathers the children, so it has to run before their sizes are totalled.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1);

    private void CalcAlongAxis(int axis)
    {
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        var controlSize = axis == 0 ? _childControlWidth : _childControlHeight;
        var forceExpand = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;
        var totalMin = padding;
        var totalPreferred = padding;
        var totalFlexible = 0f;
        // True when the axis is not the stacking direction: a column gives true ^ false = true for
        // widths and true ^ true = false for heights.
        var acrossAxis = IsVertical ^ (axis == 1);
        var children = RectChildren;
        for (var i = 0; i < children.Count; i++)
        {
            GetChildSizes(children[i], axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
            if (acrossAxis)
            {
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(preferred + padding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + _spacing;
                totalPreferred += preferred + _spacing;
                totalFlexible += flexible;
            }
        }
        // The loop adds one gap per child, which is one too many: padding 10, spacing 5 and three
        // minimums of 20 give 85, then 80. An empty group skips this and reports its padding
        // alone.
        if (!acrossAxis && children.Count > 0)
        {
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }
        SetLayoutInputForAxis(totalMin, MathF.Max(totalMin, totalPreferred), totalFlexible, axis);
    }

    private void SetChildrenAlongAxis(int axis)
    {
        var size = RectTransform.Component(RectTransform.Rect.Size, axis);
        var controlSize = axis == 0 ? _childControlWidth : _childControlHeight;
        var forceExpand = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;
        var alignment = GetAlignmentOnAxis(axis);
        var children = RectChildren;
        if (IsVertical ^ (axis == 1))
        {
            var inner = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i];
                GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
                // With size 100, padding 10 in all, minimum 20 and preferred 40, the slot is 40
                // without flexibility and 90 with it. A minimum above the inner size wins, so the
                // child overflows.
                var required = UiMath.Clamp(inner, min, flexible > 0f ? size : preferred);
                var start = GetStartOffset(axis, required);
                if (controlSize)
                    SetChildAlongAxis(child, axis, start, required);
                else
                    SetChildAlongAxis(child, axis, start + (required - RectTransform.Component(child.SizeDelta, axis)) * alignment);
            }
            return;
        }

        var position = (float)(axis == 0 ? Padding.Left : Padding.Top);
        var flexibleMultiplier = 0f;
        var surplus = size - GetTotalPreferredSize(axis);
        // Without flexibility the surplus moves the whole block by the alignment; padding is taken
        // off first because GetStartOffset adds it back. Otherwise it is shared per unit: 60 over
        // flexibilities 1 and 2 gives 20 and 40.
        if (surplus > 0f)
        {
            if (GetTotalFlexibleSize(axis) == 0f)
                position = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            else
                flexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        // The fraction of the way from minimum to preferred that the children share: size 100
        // between totals of 80 and 120 gives 0.5. Below the minimum total it clamps to 0 and the
        // children overflow. Equal totals would divide by zero, so they keep 0.
        var minToPreferred = 0f;
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            minToPreferred = UiMath.Clamp01((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)));
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
            var childSize = min + (preferred - min) * minToPreferred + flexible * flexibleMultiplier;
            if (controlSize)
                SetChildAlongAxis(child, axis, position, childSize);
            else
                SetChildAlongAxis(child, axis, position + (childSize - RectTransform.Component(child.SizeDelta, axis)) * alignment);
            // Advances by the slot, not by the child's own size, so an uncontrolled child still
            // takes up the space shared out to it.
            position += childSize + _spacing;
        }
    }

    /// <summary>
    /// Both passes read sizes here with the same switches, so the shares match the totals. An
    /// uncontrolled child reports its size delta as minimum and preferred alike, which keeps its
    /// slot from shrinking.
    /// </summary>
    private static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand, out float min, out float preferred, out float flexible)
    {
        if (controlSize)
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        else
        {
            min = RectTransform.Component(child.SizeDelta, axis);
            preferred = min;
            flexible = 0f;
        }
        // Applies to uncontrolled children too: their slot grows, while they keep their size and
        // are aligned inside it.
        if (forceExpand)
            flexible = MathF.Max(flexible, 1f);
    }
}

/// <summary>Lays its children out left to right.</summary>
[SceneComponent("HorizontalLayoutGroup", typeof(UiComponents), nameof(UiComponents.ReadLine))]
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <summary>
    /// Widths are therefore summed with spacing, and the tallest child sets the height.
    /// </summary>
    protected override bool IsVertical => false;
}

/// <summary>Lays its children out top to bottom.</summary>
[SceneComponent("VerticalLayoutGroup", typeof(UiComponents), nameof(UiComponents.ReadLine))]
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <summary>
    /// Heights are therefore summed with spacing, and the widest child sets the width.
    /// </summary>
    protected override bool IsVertical => true;
}
