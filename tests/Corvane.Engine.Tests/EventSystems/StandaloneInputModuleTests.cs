/*
 * Checks how mouse, touch and wheel input becomes pointer, drag, scroll and selection events on UI
 * objects. Each test places objects on one canvas, drives _pointer, which steps the host, and
 * compares the sequence that the EventRecorders wrote to the shared _journal. Positions given to
 * the pointer go through Screen, which moves the canvas centre to (0, 0). Tests that act more than
 * once either clear the journal between actions or expect it to accumulate.
 */
using System.Numerics;
using Corvane.Engine.EventSystems;
using Corvane.Engine.Input;
using Corvane.Engine.Testing;
using Corvane.Engine.Tests.Ui;
using Corvane.Engine.UI;

namespace Corvane.Engine.Tests.EventSystems;

public sealed class StandaloneInputModuleTests : IDisposable
{
    private readonly TestHost _host = new(800, 600);
    private readonly PointerInjector _pointer;
    private readonly List<string> _journal = [];
    private readonly Canvas _canvas;

    /// <summary>
    /// The injector gets a callback that steps the host, so a pointer action also runs the frames
    /// in which the events are raised.
    /// </summary>
    public StandaloneInputModuleTests()
    {
        _pointer = new PointerInjector(_host.Platform, () => _host.Step());
        UiBuilder.EventSystem();
        _canvas = UiBuilder.Canvas();
    }

    public void Dispose() => _host.Dispose();

    // Screen and canvas coincide: the canvas centre (400, 300) is the origin of its children.
    private static Vector2 Screen(float x, float y) => new(400 + x, 300 + y);

    /// <summary>
    /// Creates an image of the given size, centred on the position relative to its parent, with a
    /// recorder writing to the shared journal. Names in quiet are left out of the journal, which
    /// keeps the expected sequence to the events under test.
    /// </summary>
    private EventRecorder Target(string name, Transform parent, Vector2 size, Vector2 position, params string[] quiet)
    {
        var image = UiBuilder.Add<Image>(parent, name, size, position);
        var recorder = image.GameObject.AddComponent<EventRecorder>();
        recorder.Journal = _journal;
        recorder.Quiet = [.. quiet];
        return recorder;
    }

    [Fact]
    public void PressMoveAndReleaseRunTheWholeDragSequence()
    {
        var source = Target("source", _canvas.Transform, new Vector2(100, 100), new Vector2(-200, 0), "Enter", "Exit", "Drag");
        Target("target", _canvas.Transform, new Vector2(100, 100), new Vector2(200, 0), "Enter", "Exit");
        _host.Step();

        // The pointer travels 400 pixels, well past the drag threshold. On release the source gets
        // Up, the object under the pointer gets Drop, and EndDrag comes last. There is no Click.
        _pointer.Drag(Screen(-200, 0), Screen(200, 0), frames: 8);

        Assert.Equal(
            ["source.Down", "source.PotentialDrag", "source.BeginDrag", "source.Up", "target.Drop", "source.EndDrag"],
            _journal);
        // Last comes from EndDrag: its position is where the pointer was released, while the press
        // position still holds the start.
        Assert.Equal(Screen(200, 0), source.Last!.Position);
        Assert.Equal(Screen(-200, 0), source.Last.PressPosition);
    }

    [Fact]
    public void AClickNeedsPressAndReleaseOnTheSameObjectWithoutADrag()
    {
        Target("button", _canvas.Transform, new Vector2(100, 100), Vector2.Zero, "Enter", "Exit", "Drag");
        _host.Step();

        _pointer.Click(Screen(0, 0));
        Assert.Equal(["button.Down", "button.PotentialDrag", "button.Up", "button.Click"], _journal);

        _journal.Clear();
        _pointer.Drag(Screen(-5, 0), Screen(3, 0)); // 8 pixels: under the drag threshold
        Assert.Contains("button.Click", _journal);

        _journal.Clear();
        // Both ends lie within the button's half width of 50, so it is the 60-pixel drag that
        // rules out the click, not the place of release.
        _pointer.Drag(Screen(-30, 0), Screen(30, 0)); // a drag is not a click, even back over the button
        Assert.DoesNotContain("button.Click", _journal);
        Assert.Contains("button.EndDrag", _journal);

        _journal.Clear();
        _pointer.Press(Screen(0, 0));
        // The point (300, 200) is far outside the button, which reaches 50 pixels from the centre,
        // so press and release fall on different places.
        _pointer.MoveTo(Screen(300, 200));
        _pointer.Release();
        Assert.DoesNotContain("button.Click", _journal);
    }

    [Fact]
    public void EnterAndExitWalkUpToTheCommonParent()
    {
        // The panel spans x from -200 to 200; inside it, a spans -150 to -50 and b spans 50 to
        // 150, so the pointer can pass between the children with the panel as their common parent.
        var panel = Target("panel", _canvas.Transform, new Vector2(400, 200), Vector2.Zero);
        Target("a", panel.Transform, new Vector2(100, 100), new Vector2(-100, 0));
        Target("b", panel.Transform, new Vector2(100, 100), new Vector2(100, 0));
        _host.Step();

        // Coming from outside, the innermost object is entered first and then its parent.
        _pointer.MoveTo(Screen(-100, 0));
        Assert.Equal(["a.Enter", "panel.Enter"], _journal);

        _journal.Clear();
        // The panel contains both children, so it gets neither Exit nor Enter on the way across.
        _pointer.MoveTo(Screen(100, 0));
        Assert.Equal(["a.Exit", "b.Enter"], _journal);

        _journal.Clear();
        // This point is outside the panel, whose edges are at 200 and 100, but still on the
        // canvas, so the exits run from the child up through the panel.
        _pointer.MoveTo(Screen(390, 290));
        Assert.Equal(["b.Exit", "panel.Exit"], _journal);
    }

    [Fact]
    public void EventsBubbleToTheNearestHandlerButExecuteStaysOnItsObject()
    {
        var parent = Target("parent", _canvas.Transform, new Vector2(200, 200), Vector2.Zero, "Enter", "Exit");
        // The child has an image but no recorder: the pointer hits it, yet it cannot handle the
        // events, so they go to the parent. The raycasts still name the child.
        var child = UiBuilder.Add<Image>(parent.Transform, "child", new Vector2(50, 50));
        _host.Step();

        _pointer.Click(Screen(0, 0));
        Assert.Equal(["parent.Down", "parent.PotentialDrag", "parent.Up", "parent.Click"], _journal);
        Assert.Same(child.GameObject, parent.Last!.PointerCurrentRaycast.GameObject);
        Assert.Same(child.GameObject, parent.Last.PointerPressRaycast.GameObject);

        _journal.Clear();
        var data = new PointerEventData(EventSystem.Current);
        // Execute tries the child alone and reports that nothing handled the event.
        // ExecuteHierarchy climbs and returns the object that did, so the journal holds exactly
        // one click.
        Assert.False(ExecuteEvents.Execute(child.GameObject, data, ExecuteEvents.PointerClickHandler));
        Assert.Same(parent.GameObject, ExecuteEvents.ExecuteHierarchy(child.GameObject, data, ExecuteEvents.PointerClickHandler));
        Assert.Equal(["parent.Click"], _journal);
    }

    [Fact]
    public void PressingASelectableSelectsItAndPressingElsewhereDeselects()
    {
        var button = UiBuilder.Add<Button>(_canvas.Transform, "button", new Vector2(100, 100));
        button.GameObject.AddComponent<Image>();
        var recorder = button.GameObject.AddComponent<EventRecorder>();
        recorder.Journal = _journal;
        // With these names quiet, a plain click leaves just the selection events in the journal.
        recorder.Quiet = ["Enter", "Exit", "Down", "Up", "Click", "PotentialDrag"];
        _host.Step();

        _pointer.Click(Screen(0, 0));
        Assert.Same(button.GameObject, EventSystem.Current!.CurrentSelectedGameObject);
        Assert.Equal(["button.Select"], _journal);

        // Lands on empty canvas, away from the button, which clears the selection. The journal was
        // not cleared, so it still begins with the Select of the first click.
        _pointer.Click(Screen(300, 250));
        Assert.Null(EventSystem.Current.CurrentSelectedGameObject);
        Assert.Equal(["button.Select", "button.Deselect"], _journal);
    }

    [Fact]
    public void TouchesPressAndReleaseLikeTheMouse()
    {
        Target("button", _canvas.Transform, new Vector2(100, 100), Vector2.Zero, "Drag");
        _host.Step();

        // A finger has no hover, so Enter comes with the press and Exit follows the click once the
        // touch ends. The shift of one pixel stays under the drag threshold and does not cost the
        // click.
        _pointer.Touch(Screen(0, 0), TouchPhase.Began);
        _pointer.Touch(Screen(1, 0), TouchPhase.Stationary);
        _pointer.Touch(Screen(1, 0), TouchPhase.Ended);

        Assert.Equal(["button.Enter", "button.Down", "button.PotentialDrag", "button.Up", "button.Click", "button.Exit"], _journal);
    }

    [Fact]
    public void TheWheelScrollsWhatIsUnderThePointer()
    {
        var target = Target("list", _canvas.Transform, new Vector2(100, 100), Vector2.Zero, "Enter", "Exit");
        _host.Step();
        _host.Platform.MousePosition = Screen(0, 0);
        // The wheel movement is queued so that the next Step sees it, together with the mouse
        // position set just above. The scroll therefore has to find its target in the same frame
        // as the move.
        _host.Platform.QueueForNextFrame(input => input.MouseScrollDelta = new Vector2(0, 2));
        _host.Step();

        Assert.Equal(["list.Scroll"], _journal);
        Assert.Equal(new Vector2(0, 2), target.Last!.ScrollDelta);
        Assert.True(EventSystem.Current!.IsPointerOverGameObject());
    }
}
