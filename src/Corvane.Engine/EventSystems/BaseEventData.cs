namespace Corvane.Engine.EventSystems;

/// <summary>What every event carries: its event system and whether a handler used it up.</summary>
public class BaseEventData(EventSystem? eventSystem)
{
    public EventSystem? EventSystem { get; } = eventSystem;

    public bool Used { get; private set; }

    public GameObject? SelectedObject => EventSystem?.CurrentSelectedGameObject;

    public void Use() => Used = true;

    public virtual void Reset() => Used = false;
}
