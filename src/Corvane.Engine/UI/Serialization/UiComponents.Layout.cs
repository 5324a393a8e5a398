/*
 * Applies the JSON settings of layout groups, layout elements and size fitters. The line and grid
 * readers pass through ReadGroup for the padding and alignment they share, then read their own
 * keys, while elements and fitters are read on their own. No setting here names another object, so
 * nothing is queued and the values are in place when a reader returns.
 */
using System.Text.Json;
using static Corvane.Engine.UI.UiJson;

namespace Corvane.Engine.UI;

public static partial class UiComponents
{
    /// <summary>"padding" is [left, right, top, bottom].</summary>
    private static void ReadGroup(LayoutGroup group, JsonElement e)
    {
        // Needs exactly four whole numbers: [4, 8, 2, 6] becomes left 4, right 8, top 2, bottom 6,
        // while three numbers or a fraction such as 1.5 throw a FormatException before Padding is
        // touched.
        Ints(e, "padding", 4, p => group.Padding = new RectOffset(p[0], p[1], p[2], p[3]));
        Enum<TextAnchor>(e, "childAlignment", v => group.ChildAlignment = v);
    }

    internal static void ReadLine(HorizontalOrVerticalLayoutGroup group, JsonElement e)
    {
        ReadGroup(group, e);
        Float(e, "spacing", v => group.Spacing = v);
        Bool(e, "childControlWidth", v => group.ChildControlWidth = v);
        Bool(e, "childControlHeight", v => group.ChildControlHeight = v);
        Bool(e, "childForceExpandWidth", v => group.ChildForceExpandWidth = v);
        Bool(e, "childForceExpandHeight", v => group.ChildForceExpandHeight = v);
    }

    internal static void ReadGrid(GridLayoutGroup grid, JsonElement e)
    {
        ReadGroup(grid, e);
        Vector2(e, "cellSize", v => grid.CellSize = v);
        // An [x, y] pair, unlike the single number ReadLine takes under the same key, so a plain 5
        // throws here.
        Vector2(e, "spacing", v => grid.Spacing = v);
        Enum<GridCorner>(e, "startCorner", v => grid.StartCorner = v);
        Enum<GridAxis>(e, "startAxis", v => grid.StartAxis = v);
        Enum<GridConstraint>(e, "constraint", v => grid.Constraint = v);
        Int(e, "constraintCount", v => grid.ConstraintCount = v);
    }

    internal static void ReadLayoutElement(LayoutElement element, JsonElement e)
    {
        Bool(e, "ignoreLayout", v => element.IgnoreLayout = v);
        Float(e, "minWidth", v => element.MinWidth = v);
        Float(e, "minHeight", v => element.MinHeight = v);
        Float(e, "preferredWidth", v => element.PreferredWidth = v);
        Float(e, "preferredHeight", v => element.PreferredHeight = v);
        Float(e, "flexibleWidth", v => element.FlexibleWidth = v);
        Float(e, "flexibleHeight", v => element.FlexibleHeight = v);
        Int(e, "layoutPriority", v => element.LayoutPriority = v);
    }

    internal static void ReadFitter(ContentSizeFitter fitter, JsonElement e)
    {
        // The name matches in any letter case, or a whole number is cast to the mode; an unknown
        // name throws and lists the valid ones.
        Enum<ContentSizeFitter.FitMode>(e, "horizontalFit", v => fitter.HorizontalFit = v);
        Enum<ContentSizeFitter.FitMode>(e, "verticalFit", v => fitter.VerticalFit = v);
    }
}
