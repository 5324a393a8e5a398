/*
 * Holds what a layout group carries from one step of a rebuild to the next: the list of
 * participating children and the totals for each axis. The horizontal input pass refills the list,
 * derived classes store totals through SetLayoutInputForAxis, and parents read them back through
 * the ILayoutElement properties. The placing passes then use the same list and totals, so they
 * depend on the input passes having run. Outside a rebuild, setters and lifecycle callbacks only
 * queue work with LayoutRebuilder; nothing is recalculated on the spot.
 */
using Corvane.Engine.EventSystems;

namespace Corvane.Engine.UI;

/// <summary>
/// Base of the layout groups: gathers the children that take part (active, not ignoring layout),
/// reports its own sizes from theirs and places them. Any change marks the layout for a rebuild.
/// </summary>
public abstract class LayoutGroup : UIBehaviour, ILayoutElement, ILayoutGroup
{
    [ProcessWide("scratch buffer, filled before each use")]
    private static readonly List<ILayoutIgnorer> s_ignorers = [];

    private List<RectTransform> _children = [];
    /// <summary>
    /// Index 0 holds the width and index 1 the height, here and in the two arrays below.
    /// </summary>
    private float[] _min = new float[2];
    private float[] _preferred = new float[2];
    private float[] _flexible = new float[2];
    private RectOffset _padding = new();
    /// <summary>
    /// The numeric value matters: value % 3 is the column and value / 3 the row, so MiddleRight (5)
    /// aligns at 1 horizontally and 0.5 vertically.
    /// </summary>
    private TextAnchor _childAlignment;

    public RectOffset Padding
    {
        get => _padding;
        set
        {
            // Null throws before the field changes. There is no equality check, so assigning the
            // same instance again still asks for a rebuild.
            _padding = value ?? throw new ArgumentNullException(nameof(value));
            SetDirty();
        }
    }

    public TextAnchor ChildAlignment
    {
        get => _childAlignment;
        set => Set(ref _childAlignment, value);
    }

    /// <summary>The children placed by the group, gathered at the horizontal input pass.</summary>
    protected List<RectTransform> RectChildren => _children;

    public virtual float MinWidth => _min[0];

    public virtual float PreferredWidth => _preferred[0];

    public virtual float FlexibleWidth => _flexible[0];

    public virtual float MinHeight => _min[1];

    public virtual float PreferredHeight => _preferred[1];

    public virtual float FlexibleHeight => _flexible[1];

    public virtual int LayoutPriority => 0;

    public virtual void CalculateLayoutInputHorizontal()
    {
        // Cleared before the early return, so a group without a rectangle ends up with no children
        // rather than stale ones.
        _children.Clear();
        if (RectTransformOrNull is not { } rect)
            return;
        for (var i = 0; i < rect.ChildCount; i++)
        {
            if (rect.GetChild(i) is not RectTransform child || child.Owner is not { ActiveInHierarchy: true } owner)
                continue;
            if (!IgnoresLayout(owner))
                _children.Add(child);
        }
    }

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    protected float GetTotalMinSize(int axis) => _min[axis];

    protected float GetTotalPreferredSize(int axis) => _preferred[axis];

    protected float GetTotalFlexibleSize(int axis) => _flexible[axis];

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        _min[axis] = totalMin;
        _preferred[axis] = totalPreferred;
        _flexible[axis] = totalFlexible;
    }

    /// <summary>Where content of <paramref name="requiredSpaceWithoutPadding"/> starts on an axis, by the alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var required = requiredSpaceWithoutPadding + (axis == 0 ? _padding.Horizontal : _padding.Vertical);
        var available = RectTransform.Component(RectTransform.Rect.Size, axis);
        var surplus = available - required;
        // With padding 10 on each side, content 60 and width 100, the surplus is 20 and centring
        // starts at 20. A negative surplus moves the start back, so centred content overflows both
        // ends equally.
        return (axis == 0 ? _padding.Left : _padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>0 for left or top, 0.5 for centre, 1 for right or bottom.</summary>
    protected float GetAlignmentOnAxis(int axis)
        => axis == 0 ? (int)_childAlignment % 3 * 0.5f : (int)_childAlignment / 3 * 0.5f;

    /// <summary>Places a child along an axis from the left or top edge, keeping its size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float position)
        => SetChildAlongAxis(child, axis, position, RectTransform.Component(child.SizeDelta, axis));

    /// <summary>
    /// Pins the child's anchors on this axis to the left or top edge, replacing what they were;
    /// position therefore counts downwards on the vertical axis.
    /// </summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float position, float size)
        => child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectEdge.Left : RectEdge.Top, position, size);

    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        SetDirty();
    }

    /// <summary>
    /// Requests made while a rebuild is setting rectangles are dropped by LayoutRebuilder, so
    /// placing children does not queue another pass.
    /// </summary>
    protected void SetDirty()
    {
        if (RectTransformOrNull is { } rect && IsActiveAndEnabled)
            LayoutRebuilder.MarkLayoutForRebuild(rect);
    }

    protected override void OnEnable() => SetDirty();

    /// <summary>
    /// Marks directly because SetDirty ignores a group that is not active and enabled, yet an outer
    /// group still has to close the gap.
    /// </summary>
    protected override void OnDisable()
    {
        if (RectTransformOrNull is { } rect)
            LayoutRebuilder.MarkLayoutForRebuild(rect);
    }

    protected override void OnRectTransformDimensionsChange() => SetDirty();

    protected override void OnTransformChildrenChanged() => SetDirty();

    protected override Component Clone()
    {
        var copy = (LayoutGroup)base.Clone();
        // The copy needs its own padding, list and arrays; sharing them would let a layout pass on
        // one group overwrite the other's results.
        copy._padding = _padding.Copy();
        copy._children = [];
        copy._min = new float[2];
        copy._preferred = new float[2];
        copy._flexible = new float[2];
        return copy;
    }

    private static bool IgnoresLayout(GameObject owner)
    {
        owner.GetComponents(s_ignorers);
        var ignore = false;
        // One ignorer saying yes is enough. A disabled behaviour has no say, while an ignorer that
        // is not a Behaviour counts.
        for (var i = 0; i < s_ignorers.Count && !ignore; i++)
            ignore = s_ignorers[i] is not Behaviour { IsActiveAndEnabled: false } && s_ignorers[i].IgnoreLayout;
        // Drops the references so the static buffer does not keep components alive.
        s_ignorers.Clear();
        return ignore;
    }
}
