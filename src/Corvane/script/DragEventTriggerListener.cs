using Corvane.Engine;
using Corvane.Engine.EventSystems;

namespace Corvane;

/// <summary>Turns the drag events of its object (potential, begin, drag, end, drop) into one replaceable delegate each.</summary>
[NotSceneComponent("scripts add it through GetListener when they first listen")]
public sealed class DragEventTriggerListener : Behaviour, IBeginDragHandler, IDragHandler, IDropHandler, IEndDragHandler,
    IInitializePotentialDragHandler
{
    public Action<PointerEventData>? OnBeginDragDelegate { get; set; }

    public Action<PointerEventData>? OnDragDelegate { get; set; }

    public Action<PointerEventData>? OnDropDelegate { get; set; }

    public Action<PointerEventData>? OnEndDragDelegate { get; set; }

    /// <summary>The pointer went down on this object; a drag may follow.</summary>
    public Action<PointerEventData>? OnInitDragDelegate { get; set; }

    /// <summary>The listener on <paramref name="go"/>, added first when it has none.</summary>
    public static DragEventTriggerListener GetListener(GameObject go) =>
        go.GetComponent<DragEventTriggerListener>() ?? go.AddComponent<DragEventTriggerListener>();

    public void OnBeginDrag(PointerEventData eventData) => OnBeginDragDelegate?.Invoke(eventData);

    public void OnDrag(PointerEventData eventData) => OnDragDelegate?.Invoke(eventData);

    public void OnDrop(PointerEventData eventData) => OnDropDelegate?.Invoke(eventData);

    public void OnEndDrag(PointerEventData eventData) => OnEndDragDelegate?.Invoke(eventData);

    public void OnInitializePotentialDrag(PointerEventData eventData) => OnInitDragDelegate?.Invoke(eventData);
}
