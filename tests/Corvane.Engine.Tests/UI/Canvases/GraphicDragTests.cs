/*
 * Drags the pointer off a UI image and checks which events its recorder receives, and in what
 * order. The recorder and the test share one journal list, which collects entries such as
 * "handle.Drag", with Enter and Exit left out. The pointer helper steps the host itself, so a drag
 * plays out over several frames.
 */
using System.Numerics;
using Corvane.Engine.EventSystems;
using Corvane.Engine.Testing;
using Corvane.Engine.Tests.EventSystems;
using Corvane.Engine.UI;

namespace Corvane.Engine.Tests.Ui.Canvases;

/// <summary>A drag that starts on a raycast graphic, with every drag step journaled.</summary>
public sealed class GraphicDragTests : IDisposable
{
    private readonly TestHost _host = new(800, 600);
    private readonly PointerInjector _pointer;
    private readonly List<string> _journal = [];

    public GraphicDragTests()
    {
        _pointer = new PointerInjector(_host.Platform, () => _host.Step());
        UiBuilder.EventSystem();
        var image = UiBuilder.Add<Image>(UiBuilder.Canvas().Transform, "handle", new Vector2(100, 100));
        var recorder = image.GameObject.AddComponent<EventRecorder>();
        recorder.Journal = _journal;
        recorder.Quiet = ["Enter", "Exit"];
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_drag_sends_potential_drag_begin_drag_and_end_in_order()
    {
        // The handle spans 350 to 450, so the pointer ends far outside it and the drag events must
        // still go to the handle.
        _pointer.Drag(new Vector2(400, 300), new Vector2(600, 300), frames: 6);

        var drags = _journal.Count(e => e == "handle.Drag");
        Assert.InRange(drags, 1, 6);
        // Repeated drag steps collapse to one: the order is what is checked here.
        var order = _journal.Where((e, i) => i == 0 || e != _journal[i - 1]).ToList();
        Assert.Equal(["handle.Down", "handle.PotentialDrag", "handle.BeginDrag", "handle.Drag", "handle.Up", "handle.EndDrag"], order);
    }
}
