/*
 * Checks the sizes and places that layout groups, the content size fitter and the layout utilities
 * give to small hierarchies built in code. Each test builds a parent, sets up its group, hangs
 * children under it through Child, and lets the layout run by stepping the host a frame or by
 * forcing a rebuild. Results are then read through Placed, which turns pivot-relative rectangles
 * into top-left coordinates. A test class instance is created per test, so every case starts with
 * a new 800 x 600 host and disposes it at the end.
 */
using System.Numerics;
using Corvane.Engine.Rendering;
using Corvane.Engine.Testing;
using Corvane.Engine.UI;

namespace Corvane.Engine.Tests.Ui.Layout;

public sealed class LayoutGroupTests : IDisposable
{
    private readonly TestHost _host = new(800, 600);

    public void Dispose() => _host.Dispose();

    /// <summary>The child's rectangle in its parent's space, from the parent's top-left corner (y down).</summary>
    private static (float X, float Y, float W, float H) Placed(RectTransform child)
    {
        // The cast needs a parent that is itself a RectTransform, so a child without a parent
        // cannot be measured here.
        var parent = (RectTransform)child.Parent!;
        // Both rectangles are relative to their own pivots, so the parent's left edge is
        // subtracted: in a 300 wide parent with a centred pivot that edge is -150, and a child
        // edge at -140 gives 10.
        var x = child.LocalPosition.X + child.Rect.XMin - parent.Rect.XMin;
        // The engine's y axis points up, so the distance is taken from the parent's top edge down
        // to the child's top edge. Scale and rotation are not considered.
        var y = parent.Rect.YMax - (child.LocalPosition.Y + child.Rect.YMax);
        return (MathF.Round(x, 2), MathF.Round(y, 2), MathF.Round(child.Rect.Width, 2), MathF.Round(child.Rect.Height, 2));
    }

    /// <summary>
    /// Adds a 10 x 10 child with a LayoutElement. The default of -1 means the element has no
    /// opinion on that value, so a test passes only the sizes it cares about; the 10 x 10 shows up
    /// in results where the group does not control an axis.
    /// </summary>
    private static RectTransform Child(RectTransform parent, string name, float preferredWidth = -1, float preferredHeight = -1, float flexibleWidth = -1)
    {
        var child = UiBuilder.Rect(name, parent, new Vector2(10, 10));
        var element = child.GameObject.AddComponent<LayoutElement>();
        element.PreferredWidth = preferredWidth;
        element.PreferredHeight = preferredHeight;
        element.FlexibleWidth = flexibleWidth;
        return child;
    }

    [Fact]
    public void HorizontalGroupPlacesPreferredWidthsAndSharesTheRestByFlexibility()
    {
        var row = UiBuilder.Rect("row", null, new Vector2(300, 50));
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.Padding = new RectOffset(10, 10, 5, 5);
        group.Spacing = 10;
        // With forced expansion the surplus would not go by FlexibleWidth alone, and b could not
        // be shown to take all of it.
        group.ChildForceExpandWidth = false;
        var a = Child(row, "a", preferredWidth: 50);
        var b = Child(row, "b", preferredWidth: 50, flexibleWidth: 1);
        var c = Child(row, "c", preferredWidth: 30);
        _host.Step();

        // 280 inside the padding, 20 of spacing, 130 preferred: b takes the remaining 130.
        Assert.Equal((10f, 5f, 50f, 40f), Placed(a));
        // b starts after the left padding, a and one gap: 10 + 50 + 10 = 70. Its width is its
        // preferred 50 plus the surplus 130, and its height is 50 less 5 + 5 of padding.
        Assert.Equal((70f, 5f, 180f, 40f), Placed(b));
        Assert.Equal((260f, 5f, 30f, 40f), Placed(c));
        // The preferred width adds children, gaps and horizontal padding; the surplus given to b
        // is not part of it.
        Assert.Equal(130f + 20f + 20f, group.PreferredWidth);
    }

    [Fact]
    public void VerticalGroupWithoutExpansionAlignsItsChildren()
    {
        var column = UiBuilder.Rect("column", null, new Vector2(100, 300));
        var group = column.GameObject.AddComponent<VerticalLayoutGroup>();
        group.ChildForceExpandHeight = false;
        group.ChildForceExpandWidth = false;
        // Without width control the children keep the 10 units Child gave them, which leaves room
        // to see the horizontal alignment: (100 - 10) / 2 = 45.
        group.ChildControlWidth = false;
        group.ChildAlignment = TextAnchor.LowerCenter;
        var a = Child(column, "a", preferredHeight: 40);
        var b = Child(column, "b", preferredHeight: 60);
        _host.Step();

        // 100 of content at the bottom of 300; widths kept at 10 and centred.
        Assert.Equal((45f, 200f, 10f, 40f), Placed(a));
        Assert.Equal((45f, 240f, 10f, 60f), Placed(b));
    }

    [Fact]
    public void GridFillsRowsFromTheUpperLeftWithAFixedColumnCount()
    {
        var grid = UiBuilder.Rect("grid", null, new Vector2(200, 200));
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(40, 30);
        layout.Spacing = new Vector2(5, 10);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 3;
        // The 1 x 1 size is deliberately unlike the cell size, so the asserted 40 x 30 can only
        // come from the grid.
        var cells = Enumerable.Range(0, 5).Select(i => UiBuilder.Rect($"cell{i}", grid, new Vector2(1, 1))).ToArray();
        _host.Step();

        Assert.Equal((0f, 0f, 40f, 30f), Placed(cells[0]));
        // Columns advance by 40 + 5, so index 2 sits at 90. Index 4 is row 1, column 1, which
        // gives x = 45 and y = 30 + 10 = 40.
        Assert.Equal((90f, 0f, 40f, 30f), Placed(cells[2]));
        Assert.Equal((45f, 40f, 40f, 30f), Placed(cells[4]));
        // Five cells in three columns need two rows, with one gap between them.
        Assert.Equal(30f * 2 + 10f, layout.PreferredHeight);
    }

    [Fact]
    public void ContentSizeFitterGrowsAGroupToItsChildrenAndRebuildsWhenOneIsAdded()
    {
        var list = UiBuilder.Rect("list", null, new Vector2(100, 0));
        // With the pivot on the top edge the list keeps its top in place and grows downwards.
        list.Pivot = new Vector2(0.5f, 1f);
        var group = list.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 4;
        var fitter = list.GameObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        Child(list, "a", preferredHeight: 20);
        Child(list, "b", preferredHeight: 30);
        _host.Step();
        // 20 + 30 of children and one gap of 4.
        Assert.Equal(54f, list.Rect.Height);

        // Nothing asks for a rebuild here: adding the child must itself mark the list, and the
        // next frame gives 20 + 30 + 10 + 2 * 4 = 68.
        Child(list, "c", preferredHeight: 10);
        _host.Step();
        Assert.Equal(68f, list.Rect.Height);
    }

    [Fact]
    public void HidingAGraphicRowShrinksTheFittedList()
    {
        var list = UiBuilder.Rect("list", null, new Vector2(100, 0));
        list.GameObject.AddComponent<VerticalLayoutGroup>();
        list.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        Child(list, "a", preferredHeight: 20);
        var row = UiBuilder.Rect("b", list, new Vector2(10, 10));
        // This row has no LayoutElement, so its preferred height comes from the Image's sprite.
        row.GameObject.AddComponent<Image>().Sprite = Sprite.Create(new Texture2D(10, 30)); // 30 units high
        _host.Step();
        Assert.Equal(50f, list.Rect.Height);

        // Deactivating the row must both drop its 30 units and trigger a new layout, leaving only
        // a's 20.
        row.GameObject.SetActive(false);
        _host.Step();
        Assert.Equal(20f, list.Rect.Height);
    }

    [Fact]
    public void ForcedRebuildGivesSizesWithoutAFrame()
    {
        var list = UiBuilder.Rect("list", null, new Vector2(100, 0));
        list.GameObject.AddComponent<VerticalLayoutGroup>();
        list.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var child = Child(list, "a", preferredHeight: 25);

        // The host is never stepped in this test, so the sizes below come from this call alone.
        LayoutRebuilder.ForceRebuildLayoutImmediate(list);

        Assert.Equal(25f, list.Rect.Height);
        // The child began 10 wide and states no preferred width; the group's default settings
        // stretch it across the list.
        Assert.Equal(100f, child.Rect.Width);
        Assert.Equal(25f, LayoutUtility.GetPreferredHeight(list));
    }

    [Fact]
    public void IgnoredAndInactiveChildrenTakeNoPlace()
    {
        var row = UiBuilder.Rect("row", null, new Vector2(100, 20));
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildForceExpandWidth = false;
        Child(row, "a", preferredWidth: 10);
        // The flag is set after the child is in the group but before the first frame, so the
        // layout only ever sees it ignored.
        Child(row, "ignored", preferredWidth: 10).GameObject.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        Child(row, "hidden", preferredWidth: 10).GameObject.SetActive(false);
        var b = Child(row, "b", preferredWidth: 10);
        _host.Step();

        // b follows a directly at 10. Had either of the two between them been counted, b would
        // start further right and the preferred width would exceed 20.
        Assert.Equal(10f, Placed(b).X);
        Assert.Equal(20f, group.PreferredWidth);
    }

    [Fact]
    public void ElementOfHigherPriorityWinsAndNegativeValuesAreNoOpinion()
    {
        var rect = UiBuilder.Rect("r", null, new Vector2(10, 10));
        // Two elements sit on one object. The lower one asks for the larger width, so a result of
        // 30 shows that priority decides and not the maximum.
        var low = rect.GameObject.AddComponent<LayoutElement>();
        low.PreferredWidth = 80;
        low.MinWidth = 5;
        low.LayoutPriority = 1;
        var high = rect.GameObject.AddComponent<LayoutElement>();
        high.PreferredWidth = 30;
        high.LayoutPriority = 2;

        Assert.Equal(30f, LayoutUtility.GetPreferredWidth(rect));
        // The higher element leaves MinWidth unset, so the lower element's 5 still applies. No
        // frame is needed, as the utility reads the components when called.
        Assert.Equal(5f, LayoutUtility.GetMinWidth(rect));
        high.PreferredWidth = 2;
        Assert.Equal(5f, LayoutUtility.GetPreferredWidth(rect)); // never below the minimum
    }
}
