using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Testing;
using Corvane.Engine.UI;
using Corvane.Runtimes.RecyclingList;

namespace Corvane.Runtimes.Tests.RecyclingList;

/// <summary>
/// A 200×200 view on a canvas with a scroll view and a recycling list over <see cref="Sizes"/>; entries
/// with an odd index use the "odd" template when <see cref="TwoTemplates"/> is set.
/// </summary>
internal sealed class ListStage : IDisposable, IRecyclingDataSource
{
    public ListStage(ScrollDirection direction = ScrollDirection.Vertical)
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var view = new GameObject("view");
        var rect = view.AddComponent<RectTransform>();
        rect.SetParent(canvas.Transform, worldPositionStays: false);
        rect.SizeDelta = new Vector2(200, 200);
        ScrollRect = view.AddComponent<ScrollRect>();
        var content = new GameObject("content").AddComponent<RectTransform>();
        content.SetParent(rect, worldPositionStays: false);
        ScrollRect.Content = content;
        ScrollRect.Movement = ScrollRect.MovementType.Clamped;
        Scroller = view.AddComponent<RecyclingScroller>();
        Scroller.Direction = direction;
        Scroller.DataSource = this;
        Even = Template("even");
        Odd = Template("odd");
        Scroller.CellVisibilityChanged = (cell, visible) => Visibility.Add(((ProbeCell)cell).Label + (visible ? "+" : "-"));
    }

    public TestHost Host { get; } = new(800, 600);

    public ScrollRect ScrollRect { get; }

    public RecyclingScroller Scroller { get; }

    public ProbeCell Even { get; }

    public ProbeCell Odd { get; }

    public List<float> Sizes { get; } = [];

    public bool TwoTemplates { get; set; }

    public List<string> Visibility { get; } = [];

    /// <summary>Every cell object made from the templates (they all live under the content).</summary>
    public int CellsMade => ScrollRect.Content!.ChildCount;

    public static List<float> Uniform(int count, float size) => Enumerable.Repeat(size, count).ToList();

    public void Show(IEnumerable<float> sizes)
    {
        Sizes.Clear();
        Sizes.AddRange(sizes);
        Scroller.ReloadData();
    }

    /// <summary>The data indices of the cells in view, in list order.</summary>
    public int[] InView() => [.. Placed().OrderBy(c => c.CellIndex).Select(c => c.DataIndex)];

    public ProbeCell CellOf(int dataIndex) => Placed().Single(c => c.DataIndex == dataIndex);

    /// <summary>The cells under the content that the list has placed.</summary>
    public IEnumerable<ProbeCell> Placed()
    {
        var content = ScrollRect.Content!;
        return Enumerable.Range(0, content.ChildCount)
            .Select(i => content.GetChild(i).GameObject.GetComponent<ProbeCell>()!)
            .Where(c => c.GameObject.ActiveSelf && c.DataIndex >= 0);
    }

    public int GetNumberOfCells(RecyclingScroller scroller) => Sizes.Count;

    public float GetCellViewSize(RecyclingScroller scroller, int dataIndex) => Sizes[dataIndex];

    public RecyclingCell? GetCellView(RecyclingScroller scroller, int dataIndex, int cellIndex)
        => scroller.GetCellView(TwoTemplates && dataIndex % 2 == 1 ? Odd : Even);

    public void Dispose()
    {
        Host.Dispose();
    }

    private static ProbeCell Template(string identifier)
    {
        var go = new GameObject(identifier);
        go.AddComponent<RectTransform>();
        var cell = go.AddComponent<ProbeCell>();
        cell.CellIdentifier = identifier;
        go.SetActive(false);
        return cell;
    }
}

/// <summary>A cell that remembers what it was asked to show.</summary>
[NotSceneComponent("test cell")]
internal sealed class ProbeCell : RecyclingCell
{
    public string Label => $"{CellIdentifier}{DataIndex}";

    public int Refreshes { get; private set; }

    public int ShownIndex { get; private set; } = -1;

    public override void RefreshCellView()
    {
        Refreshes++;
        ShownIndex = DataIndex;
    }
}
