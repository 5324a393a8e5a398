/*
 * Passes pointer click, down, up, enter and exit on one object to a delegate for each, and drops
 * an event whose delegate is null. GetListener finds or adds the component, and the caller then
 * assigns the delegate it needs. LuaBehaviour uses it for click, down and up, but takes enter and
 * exit from EnterExitEventTriggerListener.
 */
using Corvane.Engine;
using Corvane.Engine.EventSystems;

namespace Corvane;

/// <summary>Turns pointer click, down, up, enter and exit on its object into one replaceable delegate each.</summary>
[NotSceneComponent("scripts add it through GetListener when they first listen")]
public sealed class ClickEventTriggerListener : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>
    /// LuaBehaviour assigns with "=", so a second AddClick on the same object replaces the first
    /// handler instead of chaining to it.
    /// </summary>
    public Action<PointerEventData>? OnClickDelegate { get; set; }

    public Action<PointerEventData>? OnPointerUpDelegate { get; set; }

    public Action<PointerEventData>? OnPointerDownDelegate { get; set; }

    public Action<PointerEventData>? OnPointerEnterDelegate { get; set; }

    public Action<PointerEventData>? OnPointerExitDelegate { get; set; }

    /// <summary>The listener on <paramref name="go"/>, added first when it has none.</summary>
    public static ClickEventTriggerListener GetListener(GameObject go) =>
        go.GetComponent<ClickEventTriggerListener>() ?? go.AddComponent<ClickEventTriggerListener>();

    public void OnPointerClick(PointerEventData eventData) => OnClickDelegate?.Invoke(eventData);

    public void OnPointerDown(PointerEventData eventData) => OnPointerDownDelegate?.Invoke(eventData);

    public void OnPointerUp(PointerEventData eventData) => OnPointerUpDelegate?.Invoke(eventData);

    public void OnPointerEnter(PointerEventData eventData) => OnPointerEnterDelegate?.Invoke(eventData);

    public void OnPointerExit(PointerEventData eventData) => OnPointerExitDelegate?.Invoke(eventData);
}
