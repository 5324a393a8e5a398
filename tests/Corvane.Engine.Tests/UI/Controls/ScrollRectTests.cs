/*
 * Checks scrolling by drag, by code and by scrollbar. The constructor builds one clipped view with
 * a taller content, and since the content is anchored and pivoted at the top, its
 * AnchoredPosition.Y is the distance scrolled: 0 at the top, 800 at the bottom (1000 - 200). The
 * normalized position runs the other way, 1 - y / 800. The pointer helper advances the host, so
 * the content follows the pointer, coasts or springs back frame by frame.
 */
using System.Numerics;
using Corvane.Engine.Testing;
using Corvane.Engine.EventSystems;
using Corvane.Engine.UI;

namespace Corvane.Engine.Tests.Ui.Controls;

public sealed class ScrollRectTests : IDisposable
{
    private readonly TestHost _host = new(800, 600);
    private readonly PointerInjector _pointer;
    private readonly ScrollRect _scroll;
    private readonly RectTransform _content;

    // A 200 x 200 viewport in the screen centre over a 200 x 1000 content pinned to its top.
    public ScrollRectTests()
    {
        _pointer = new PointerInjector(_host.Platform, () => _host.Step());
        UiBuilder.EventSystem();
        var canvas = UiBuilder.Canvas();
        var view = UiBuilder.Add<Image>(canvas.Transform, "view", new Vector2(200, 200));
        view.GameObject.AddComponent<RectMask2D>();
        _scroll = view.GameObject.AddComponent<ScrollRect>();
        _content = UiBuilder.Rect("content", view.Transform, new Vector2(200, 1000));
        _content.AnchorMin = _content.AnchorMax = new Vector2(0.5f, 1f);
        _content.Pivot = new Vector2(0.5f, 1f);
        _content.GameObject.AddComponent<Image>();
        _scroll.Content = _content;
        _scroll.Horizontal = false;
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void NormalizedPositionMapsTheContentEdgesToTheViewEdges()
    {
        Assert.Equal(1f, _scroll.VerticalNormalizedPosition, 3); // top shown

        _scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(800f, _content.AnchoredPosition.Y, 2);

        _scroll.VerticalNormalizedPosition = 0.5f;
        // Half of the 800 hidden units; the setter moves the content at once, without a frame.
        Assert.Equal(400f, _content.AnchoredPosition.Y, 2);
        Assert.Equal(0.5f, _scroll.NormalizedPosition.Y, 3);
    }

    [Fact]
    public void DraggingHoldsFromTheFirstMoveUntilTheRelease()
    {
        Assert.False(_scroll.Dragging);
        _pointer.Press(new Vector2(400, 250));
        _pointer.MoveTo(new Vector2(400, 300), frames: 3);
        Assert.True(_scroll.Dragging);

        // Dragging ends with the release even if the content goes on coasting.
        _pointer.Release();

        Assert.False(_scroll.Dragging);
    }

    [Fact]
    public void AReleasedFlingCoastsAndSlowsDownThenReportsItsPositions()
    {
        var reported = new List<Vector2>();
        _scroll.OnValueChanged.AddListener(reported.Add);

        _pointer.Press(new Vector2(400, 250));
        _pointer.MoveTo(new Vector2(400, 350), frames: 4); // 25 units a frame upwards
        _pointer.Release();
        var atRelease = _content.AnchoredPosition.Y;
        var speedAtRelease = _scroll.Velocity.Y;

        _host.Step(10);
        var coasted = _content.AnchoredPosition.Y - atRelease;
        Assert.True(speedAtRelease > 300f, $"speed {speedAtRelease}");
        Assert.True(coasted > 50f, $"coasted {coasted}");
        Assert.True(_scroll.Velocity.Y < speedAtRelease);

        _host.Step(300);
        // Exactly zero: the speed is cut off in the end instead of shrinking without limit.
        Assert.Equal(0f, _scroll.Velocity.Y);
        Assert.InRange(_content.AnchoredPosition.Y, 0f, 800f);
        Assert.NotEmpty(reported);
        // The last report must match where the content came to rest, so listeners are not left
        // with an outdated value.
        Assert.Equal(_scroll.NormalizedPosition.Y, reported[^1].Y, 3);
    }

    [Fact]
    public void ElasticContentSpringsBackAndClampedContentNeverLeaves()
    {
        _pointer.Press(new Vector2(400, 300));
        _pointer.MoveTo(new Vector2(400, 200), frames: 4); // pull down past the top
        // Read while the pointer is still down, since the release starts the spring back to 0.
        Assert.True(_content.AnchoredPosition.Y < 0f);
        Assert.True(_content.AnchoredPosition.Y > -100f, "the rubber band gives less than the pointer moved");
        _pointer.Release();
        _host.Step(60);
        Assert.Equal(0f, _content.AnchoredPosition.Y, 1);

        _scroll.Movement = ScrollRect.MovementType.Clamped;
        _pointer.Press(new Vector2(400, 300));
        _pointer.MoveTo(new Vector2(400, 200), frames: 4);
        Assert.Equal(0f, _content.AnchoredPosition.Y, 2);
        _pointer.Release();
    }

    [Fact]
    public void AScrollbarShowsTheVisibleShareAndMovesTheContent()
    {
        var bar = UiBuilder.Add<Scrollbar>(_scroll.Transform.Parent!, "bar", new Vector2(20, 200), new Vector2(110, 0));
        bar.Direction = Scrollbar.ScrollbarDirection.BottomToTop;
        var handle = UiBuilder.Rect("handle", bar.Transform, Vector2.Zero);
        bar.HandleRect = handle;
        _scroll.VerticalScrollbar = bar;
        _host.Step();
        _scroll.VerticalNormalizedPosition = 0.5f;
        _host.Step();

        Assert.Equal(0.2f, bar.Size, 3); // 200 of 1000 visible
        Assert.Equal(0.5f, bar.Value, 3);
        // The handle takes 0.2 of the bar and slides over the other 0.8: 0.5 x 0.8 = 0.4 for its
        // lower edge, plus 0.2 for the upper.
        Assert.Equal(0.4f, handle.AnchorMin.Y, 3);
        Assert.Equal(0.6f, handle.AnchorMax.Y, 3);

        // The link works both ways: the bar runs bottom to top, so 0 shows the content's end, and
        // the content moves without another frame.
        bar.Value = 0f;
        Assert.Equal(800f, _content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void AButtonInsideIsNotClickedWhenTheListIsDragged()
    {
        var row = UiBuilder.Rect("row", _content, new Vector2(200, 50), new Vector2(0, -100), anchor: new Vector2(0.5f, 1f));
        row.GameObject.AddComponent<Image>();
        var button = row.GameObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        _host.Step();

        // The row's centre starts at y = 400 - 100 = 300, so the press lands on the button. The
        // row moves along with the pointer, so the release comes over the button as well, and only
        // the drag keeps it from being a click.
        _pointer.Drag(new Vector2(400, 300), new Vector2(400, 360), frames: 3);
        Assert.Equal(0, clicks);
        Assert.True(_content.AnchoredPosition.Y > 0f);

        // Ends any coasting, so that the position read below still holds when the click arrives.
        _scroll.StopMovement();
        _host.Step();
        var y = 300f + _content.AnchoredPosition.Y; // the row's centre: 100 below the content's top
        _pointer.Click(new Vector2(400, y));
        Assert.Equal(1, clicks);
    }
}
