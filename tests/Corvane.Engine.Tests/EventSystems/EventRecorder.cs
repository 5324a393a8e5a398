/*
 * Turns the callbacks of the event system into text that a test can compare as a sequence. Each
 * handler hands its event name to Write, which remembers pointer data in Last and appends to
 * Journal unless the name is in Quiet.
 */
using Corvane.Engine.EventSystems;

namespace Corvane.Engine.Tests.EventSystems;

/// <summary>Handles every pointer and selection event and writes "name.Event" into a shared journal.</summary>
internal sealed class EventRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
    IPointerExitHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler,
    ISelectHandler, IDeselectHandler
{
    /// <summary>
    /// Settable so that several recorders can share one list, which then shows the order of events
    /// across objects.
    /// </summary>
    public List<string> Journal { get; set; } = [];

    /// <summary>Events not written (drag repeats every frame).</summary>
    public HashSet<string> Quiet { get; set; } = [];

    /// <summary>
    /// Updated for quiet events too, and left alone by selection events, which pass null. It holds
    /// the event object itself, so later changes to that object show here.
    /// </summary>
    public PointerEventData? Last { get; private set; }

    public void OnPointerDown(PointerEventData eventData) => Write("Down", eventData);

    public void OnPointerUp(PointerEventData eventData) => Write("Up", eventData);

    public void OnPointerClick(PointerEventData eventData) => Write("Click", eventData);

    public void OnPointerEnter(PointerEventData eventData) => Write("Enter", eventData);

    public void OnPointerExit(PointerEventData eventData) => Write("Exit", eventData);

    public void OnInitializePotentialDrag(PointerEventData eventData) => Write("PotentialDrag", eventData);

    public void OnBeginDrag(PointerEventData eventData) => Write("BeginDrag", eventData);

    public void OnDrag(PointerEventData eventData) => Write("Drag", eventData);

    public void OnEndDrag(PointerEventData eventData) => Write("EndDrag", eventData);

    public void OnDrop(PointerEventData eventData) => Write("Drop", eventData);

    public void OnScroll(PointerEventData eventData) => Write("Scroll", eventData);

    public void OnSelect(BaseEventData eventData) => Write("Select", null);

    public void OnDeselect(BaseEventData eventData) => Write("Deselect", null);

    /// <summary>
    /// An object named "source" receiving "Down" adds "source.Down". Quiet is matched against the
    /// bare event name, without the object's name.
    /// </summary>
    private void Write(string name, PointerEventData? data)
    {
        if (data is not null)
            Last = data;
        if (!Quiet.Contains(name))
            Journal.Add($"{GameObject.Name}.{name}");
    }
}
