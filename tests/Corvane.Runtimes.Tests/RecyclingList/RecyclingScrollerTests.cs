/*
 * Checks which cells the recycling scroller places, where it puts them and how it reuses them.
 * Tests fill a stage whose view is 200 long, move it by setting the position, reloading or
 * shifting the content, then compare the data indices in view with hand-computed ranges. Setting
 * the position or reloading updates the cells at once; only moving the content directly needs a
 * host step. The number of cell objects made shows whether recycling works.
 */
using System.Numerics;
using Corvane.Runtimes.RecyclingList;

namespace Corvane.Runtimes.Tests.RecyclingList;

public sealed class RecyclingScrollerTests : IDisposable
{
    private readonly ListStage _stage = new();

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void Only_the_cells_in_view_exist_and_scrolling_reuses_the_ones_that_left()
    {
        _stage.Show(ListStage.Uniform(1000, 50));

        // Four entries of 50 fill the 200 view exactly; entry 4 begins on its far edge and does
        // not count as in view.
        Assert.Equal([0, 1, 2, 3], _stage.InView());
        Assert.Equal(4, _stage.Scroller.ActiveCellCount);

        for (var position = 0f; position <= 50_000f; position += 37f)
        {
            _stage.Scroller.ScrollPosition = position;
            // A view that starts on a cell boundary holds four cells, and any other start cuts
            // into a fifth.
            Assert.InRange(_stage.Scroller.ActiveCellCount, 4, 5);
        }
        // The last position set is 49987, past the limit of 50000 - 200 = 49800, so the list stops
        // with entry 996 at the view's start.
        Assert.Equal([996, 997, 998, 999], _stage.InView());
        Assert.True(_stage.CellsMade <= 6, $"{_stage.CellsMade} cells made for 1000 entries");
        // A reused cell must have been refreshed for its new entry, or it would still show the old
        // index.
        Assert.All(_stage.Placed(), c => Assert.Equal(c.DataIndex, c.ShownIndex));
    }

    /// <summary>
    /// Sizes are 30, 60 and 100. In the second case the offsets are 5, 5 + 30 + 10 = 45 and 45 + 60
    /// + 10 = 115, and the length is 115 + 100 + 7 = 222: spacing goes between entries only, not
    /// after the last. Each case keeps the three entries at least partly inside the 200 view, which
    /// CellOf needs to find them.
    /// </summary>
    public static TheoryData<ScrollDirection, float, float, float, float[]> Layouts => new()
    {
        // direction, spacing, padding start, padding end, expected offsets of entries 0..2 (then the content length)
        { ScrollDirection.Vertical, 0f, 0f, 0f, [0f, 30f, 90f, 190f] },
        { ScrollDirection.Vertical, 10f, 5f, 7f, [5f, 45f, 115f, 222f] },
        { ScrollDirection.Horizontal, 4f, 20f, 0f, [20f, 54f, 118f, 218f] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Cells_keep_their_own_sizes_with_spacing_and_padding_along_either_axis(
        ScrollDirection direction, float spacing, float paddingStart, float paddingEnd, float[] expected)
    {
        // The direction is a constructor argument, so the shared vertical stage cannot serve the
        // horizontal case.
        using var stage = new ListStage(direction);
        stage.Scroller.Spacing = spacing;
        stage.Scroller.PaddingStart = paddingStart;
        stage.Scroller.PaddingEnd = paddingEnd;
        stage.Show([30f, 60f, 100f]);

        var content = stage.ScrollRect.Content!;
        var vertical = direction == ScrollDirection.Vertical;
        Assert.Equal(expected[3], vertical ? content.SizeDelta.Y : content.SizeDelta.X, 3);
        for (var i = 0; i < 3; i++)
        {
            var rect = stage.CellOf(i).RectTransform;
            // Y grows upwards, so cells further down a vertical list have negative positions; the
            // sign is turned to compare offsets.
            var offset = vertical ? -rect.AnchoredPosition.Y : rect.AnchoredPosition.X;
            var size = vertical ? rect.Rect.Height : rect.Rect.Width;
            Assert.Equal(expected[i], offset, 3);
            Assert.Equal(stage.Sizes[i], size, 3);
            // Across the scroll axis a cell fills the whole view.
            Assert.Equal(200f, vertical ? rect.Rect.Width : rect.Rect.Height, 3);
        }
        Assert.Equal(vertical, stage.ScrollRect.Vertical);
        Assert.Equal(!vertical, stage.ScrollRect.Horizontal);
    }

    [Fact]
    public void A_recycled_cell_is_reused_only_for_an_entry_of_its_own_template()
    {
        _stage.TwoTemplates = true;
        _stage.Show(ListStage.Uniform(200, 40));

        // Each move of 55 passes at least one 40-long entry, so cells keep leaving and entering;
        // the positions stay below the limit of 7800 and are not clamped.
        for (var position = 0f; position < 7000f; position += 55f)
        {
            _stage.Scroller.ScrollPosition = position;
            Assert.All(_stage.Placed(), c => Assert.Equal(c.DataIndex % 2 == 1 ? "odd" : "even", c.CellIdentifier));
        }
        // Up to six entries are in view at once, shared by two templates that cannot swap cells,
        // so the bound is a little above six.
        Assert.True(_stage.CellsMade <= 8, $"{_stage.CellsMade} cells made");
    }

    [Fact]
    public void Cells_are_reported_visible_when_placed_and_not_visible_when_recycled_in_that_order()
    {
        _stage.Show(ListStage.Uniform(20, 100));
        Assert.Equal(["even0+", "even1+"], _stage.Visibility);

        _stage.Visibility.Clear();
        _stage.Scroller.ScrollPosition = 150;

        // The view now covers 150 to 350, so entry 0 leaves and 2 and 3 enter. The label is built
        // from the data index, so the "not visible" report must come while the cell still holds
        // its old index.
        Assert.Equal(["even0-", "even2+", "even3+"], _stage.Visibility);
        Assert.Equal([1, 2, 3], _stage.InView());
    }

    [Fact]
    public void Reloading_from_the_start_in_place_and_anchored_on_two_entries()
    {
        _stage.Show(ListStage.Uniform(100, 50));
        _stage.Scroller.ScrollPosition = 1010;
        Assert.Equal(20, _stage.Scroller.StartDataIndex);

        // Appending keeps the view where it was.
        _stage.Sizes.AddRange(ListStage.Uniform(50, 50));
        // With -1 for both entries there is no anchor, and the position is kept.
        _stage.Scroller.ReloadDataAnchored(-1, -1);
        Assert.Equal(1010f, _stage.Scroller.ScrollPosition, 3);
        Assert.Equal([20, 21, 22, 23, 24], _stage.InView());
        Assert.Equal(7500f, _stage.ScrollRect.Content!.SizeDelta.Y, 3);

        // Entry 30 comes to where entry 21 stood (40 below the view's start).
        var before = _stage.CellOf(21).RectTransform.AnchoredPosition.Y + _stage.Scroller.ScrollPosition;
        // Entry 21 starts at 1050, which is 40 past position 1010. Entry 30 starts at 1500, so the
        // same place in the view needs position 1500 - 40 = 1460.
        _stage.Scroller.ReloadDataAnchored(21, 30);
        var after = _stage.CellOf(30).RectTransform.AnchoredPosition.Y + _stage.Scroller.ScrollPosition;
        Assert.Equal(before, after, 3);
        Assert.Equal(1460f, _stage.Scroller.ScrollPosition, 3);

        // The anchor is clamped to the scrollable range.
        _stage.Scroller.ReloadDataAnchored(21, 149);
        // Entry 21 now starts 410 before the view, so entry 149 in its place would need 7450 + 410
        // = 7860, past the limit of 7500 - 200 = 7300.
        Assert.Equal(_stage.Scroller.ScrollSize, _stage.Scroller.ScrollPosition, 3);

        _stage.Scroller.ReloadData();
        Assert.Equal(0f, _stage.Scroller.ScrollPosition);
        Assert.Equal(0, _stage.Scroller.StartDataIndex);
        Assert.Equal(3, _stage.Scroller.EndDataIndex);
    }

    [Fact]
    public void A_refresh_flushes_every_cell_in_view_again_and_nothing_else()
    {
        _stage.Show(ListStage.Uniform(100, 50));
        // Copies the counts before the refresh; Placed is evaluated lazily and would otherwise
        // read the new values.
        var refreshes = _stage.Placed().ToDictionary(c => c.DataIndex, c => c.Refreshes);

        _stage.Scroller.RefreshActiveCellViews();

        Assert.All(_stage.Placed(), c => Assert.Equal(refreshes[c.DataIndex] + 1, c.Refreshes));
        // A refresh reuses the placed cells, so no object is added to the first four.
        Assert.Equal(4, _stage.CellsMade);
    }

    [Fact]
    public void Recycling_all_cells_leaves_none_in_view_and_an_empty_source_shows_nothing()
    {
        _stage.Show(ListStage.Uniform(10, 50));
        _stage.Scroller.RecycleAllCells();
        Assert.Empty(_stage.InView());
        // -1 stands for no entry in view, both after recycling and for an empty source.
        Assert.Equal(-1, _stage.Scroller.StartDataIndex);

        _stage.Show([]);
        Assert.Empty(_stage.InView());
        Assert.Equal(0f, _stage.Scroller.ScrollSize);
        Assert.Equal(-1, _stage.Scroller.EndDataIndex);
    }

    [Fact]
    public void Dragging_the_content_places_the_cells_entering_the_view_in_the_same_frame()
    {
        _stage.Show(ListStage.Uniform(100, 50));
        _stage.Host.Step();
        var content = _stage.ScrollRect.Content!;

        // Moves the content behind the scroller's back, as a drag would. The view then covers 260
        // to 460, from inside entry 5 (250 to 300) to inside entry 9 (450 to 500), and one step
        // must be enough to place them.
        content.AnchoredPosition = new Vector2(0, 260);
        _stage.Host.Step();

        Assert.Equal([5, 6, 7, 8, 9], _stage.InView());
    }
}
