/*
 * Answers size queries about one object by searching its layout elements, one property at a time.
 * The public methods choose a property by axis and all end in Get, which returns the fallback when
 * no element has an opinion. It reads values the elements report and does not trigger their
 * calculation, so the input pass for that axis must have run first.
 */
namespace Corvane.Engine.UI;

/// <summary>Reads the sizes the layout elements of an object report, the highest priority winning.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// Element getters run while this list is being walked, so they must not call back into this
    /// class.
    /// </summary>
    [ProcessWide("scratch buffer, filled before each use")]
    private static readonly List<ILayoutElement> s_elements = [];

    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    /// <summary>The preferred size, never below the minimum.</summary>
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Get(rect, Property.MinWidth, 0f);

    public static float GetMinHeight(RectTransform rect) => Get(rect, Property.MinHeight, 0f);

    /// <summary>
    /// Minimum and preferred are searched separately and may come from different elements; a
    /// minimum of 50 with a preferred 30 gives 50.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect)
        => MathF.Max(Get(rect, Property.MinWidth, 0f), Get(rect, Property.PreferredWidth, 0f));

    public static float GetPreferredHeight(RectTransform rect)
        => MathF.Max(Get(rect, Property.MinHeight, 0f), Get(rect, Property.PreferredHeight, 0f));

    public static float GetFlexibleWidth(RectTransform rect) => Get(rect, Property.FlexibleWidth, 0f);

    public static float GetFlexibleHeight(RectTransform rect) => Get(rect, Property.FlexibleHeight, 0f);

    private static float Get(RectTransform rect, Property property, float fallback)
    {
        if (rect.Owner is not { } owner)
            return fallback;
        var elements = s_elements;
        owner.GetComponents(elements);
        var best = fallback;
        // The lowest start lets the first answer of any higher priority replace the fallback.
        var bestPriority = int.MinValue;
        for (var i = 0; i < elements.Count; i++)
        {
            var element = elements[i];
            if (element is Behaviour { IsActiveAndEnabled: false })
                continue;
            var priority = element.LayoutPriority;
            if (priority < bestPriority)
                continue;
            var value = Read(element, property);
            // Negative values say "no opinion"; equal priorities keep the larger answer.
            if (value < 0f)
                continue;
            // A higher priority wins even with a smaller value: 30 at priority 1 beats 80 at
            // priority 0. Had it answered -1, the 80 would stand, because bestPriority rises only
            // on a real answer. Zero counts as an answer.
            if (priority > bestPriority)
            {
                best = value;
                bestPriority = priority;
            }
            else if (value > best)
            {
                best = value;
            }
        }
        elements.Clear();
        return best;
    }

    private static float Read(ILayoutElement element, Property property) => property switch
    {
        Property.MinWidth => element.MinWidth,
        Property.PreferredWidth => element.PreferredWidth,
        Property.FlexibleWidth => element.FlexibleWidth,
        Property.MinHeight => element.MinHeight,
        Property.PreferredHeight => element.PreferredHeight,
        _ => element.FlexibleHeight,
    };

    /// <summary>
    /// Lets a single search in Get serve every size property.
    /// </summary>
    private enum Property
    {
        MinWidth,
        PreferredWidth,
        FlexibleWidth,
        MinHeight,
        PreferredHeight,
        FlexibleHeight,
    }
}
