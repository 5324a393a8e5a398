/*
 * Tests three listener components that hold one C# delegate per UI event: one for clicks and
 * pointer events, one for drags, one for enter and exit. Events go straight to the object through
 * ExecuteEvents, with no simulated pointer, so the order in _fired is simply the order of the Send
 * calls. Record builds the delegates, and one PointerEventData is shared by all events of a test.
 */
using Corvane.Engine;
using Corvane.Engine.EventSystems;

namespace Corvane.Tests.Script;

public sealed class EventTriggerListenerTests : IDisposable
{
    private readonly ScriptUi _ui = new();
    private readonly GameObject _go = new("control");
    private readonly List<string> _fired = [];
    private readonly PointerEventData _eventData;

    /// <summary>
    /// Field initializers run before this body, so _ui already exists when EventSystem.Current is
    /// read.
    /// </summary>
    public EventTriggerListenerTests() => _eventData = new PointerEventData(EventSystem.Current);

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The delegate insists on the very event data that was sent, not an equal copy. The check
    /// stands before the Add, so a mismatch also leaves the slot out of _fired.
    /// </summary>
    private Action<PointerEventData> Record(string slot) => e =>
    {
        Assert.Same(_eventData, e);
        _fired.Add(slot);
    };

    /// <summary>
    /// T is inferred from the function passed in and names the handler interface through which the
    /// object receives the event.
    /// </summary>
    private void Send<T>(ExecuteEvents.EventFunction<T> function) where T : class, IEventSystemHandler =>
        ExecuteEvents.Execute(_go, _eventData, function);

    [Fact]
    public void GetListener_adds_a_listener_once_and_then_returns_it()
    {
        var click = ClickEventTriggerListener.GetListener(_go);
        var drag = DragEventTriggerListener.GetListener(_go);
        var enterExit = EnterExitEventTriggerListener.GetListener(_go);

        Assert.Same(click, ClickEventTriggerListener.GetListener(_go));
        Assert.Same(drag, DragEventTriggerListener.GetListener(_go));
        Assert.Same(enterExit, EnterExitEventTriggerListener.GetListener(_go));
    }

    [Fact]
    public void Click_listener_slots_receive_their_events_and_empty_slots_ignore_theirs()
    {
        var listener = ClickEventTriggerListener.GetListener(_go);
        // Sent while the slots are still empty: it must pass without an error, and the expected
        // list holds one "click", from the later send.
        Send(ExecuteEvents.PointerClickHandler);
        listener.OnClickDelegate = Record("click");
        listener.OnPointerDownDelegate = Record("down");
        listener.OnPointerUpDelegate = Record("up");
        listener.OnPointerEnterDelegate = Record("enter");
        listener.OnPointerExitDelegate = Record("exit");

        Send(ExecuteEvents.PointerDownHandler);
        Send(ExecuteEvents.PointerUpHandler);
        Send(ExecuteEvents.PointerClickHandler);
        Send(ExecuteEvents.PointerEnterHandler);
        Send(ExecuteEvents.PointerExitHandler);

        Assert.Equal(["down", "up", "click", "enter", "exit"], _fired);
    }

    [Fact]
    public void Drag_listener_slots_receive_their_events()
    {
        var listener = DragEventTriggerListener.GetListener(_go);
        listener.OnInitDragDelegate = Record("init");
        listener.OnBeginDragDelegate = Record("begin");
        listener.OnDragDelegate = Record("drag");
        listener.OnEndDragDelegate = Record("end");
        listener.OnDropDelegate = Record("drop");

        Send(ExecuteEvents.InitializePotentialDrag);
        Send(ExecuteEvents.BeginDragHandler);
        Send(ExecuteEvents.DragHandler);
        Send(ExecuteEvents.DropHandler);
        Send(ExecuteEvents.EndDragHandler);

        Assert.Equal(["init", "begin", "drag", "drop", "end"], _fired);
    }

    [Fact]
    public void Enter_exit_listener_slots_hold_one_delegate_each()
    {
        var listener = EnterExitEventTriggerListener.GetListener(_go);
        listener.OnEnterDelegate = Record("first enter");
        // Assignment must overwrite the slot. If the delegates were combined, "first enter" would
        // show up in _fired as well.
        listener.OnEnterDelegate = Record("enter");
        listener.OnExitDelegate = Record("exit");

        Send(ExecuteEvents.PointerEnterHandler);
        Send(ExecuteEvents.PointerExitHandler);

        Assert.Equal(["enter", "exit"], _fired);
    }
}
