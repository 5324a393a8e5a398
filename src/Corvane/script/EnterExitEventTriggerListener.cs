using Corvane.Engine;
using Corvane.Engine.EventSystems;

namespace Corvane;

/// <summary>Turns pointer enter and exit on its object into one replaceable delegate each.</summary>
[NotSceneComponent("scripts add it through GetListener when they first listen")]
public sealed class EnterExitEventTriggerListener : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    public Action<PointerEventData>? OnEnterDelegate { get; set; }

    public Action<PointerEventData>? OnExitDelegate { get; set; }

    /// <summary>The listener on <paramref name="go"/>, added first when it has none.</summary>
    public static EnterExitEventTriggerListener GetListener(GameObject go) =>
        go.GetComponent<EnterExitEventTriggerListener>() ?? go.AddComponent<EnterExitEventTriggerListener>();

    public void OnPointerEnter(PointerEventData eventData) => OnEnterDelegate?.Invoke(eventData);

    public void OnPointerExit(PointerEventData eventData) => OnExitDelegate?.Invoke(eventData);
}
