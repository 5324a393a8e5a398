/*
 * Base for the components that read device input and send pointer events. Once per frame the
 * current EventSystem picks the first enabled, supported module on its own object, activates it if
 * it changed, then calls Process. Derived modules read input through Input, choose a hit with
 * FindFirstRaycast and pass it to HandlePointerExitAndEnter, which keeps PointerEnter and Hovered
 * in the event data in step with the events sent.
 */
namespace Corvane.Engine.EventSystems;

/// <summary>Turns device input into events; the event system runs the active module once per frame.</summary>
public abstract class BaseInputModule : UIBehaviour
{
    private BaseInput? _input;

    public BaseInput Input
    {
        get => _input ??= new BaseInput();
        set => _input = value;
    }

    protected EventSystem? EventSystem => GetComponent<EventSystem>();

    public abstract void Process();

    /// <summary>
    /// EventSystem checks this every frame; false makes it pass over this module and try the next
    /// one on the object.
    /// </summary>
    public virtual bool IsModuleSupported() => true;

    public virtual void ActivateModule()
    {
    }

    /// <summary>
    /// Called when another module takes over or the event system is disabled.
    /// </summary>
    public virtual void DeactivateModule()
    {
    }

    public virtual bool IsPointerOverGameObject(int pointerId) => false;

    /// <summary>The first hit with an object, or an empty result.</summary>
    protected static RaycastResult FindFirstRaycast(List<RaycastResult> results)
    {
        for (var i = 0; i < results.Count; i++)
        {
            if (results[i].GameObject is not null)
                return results[i];
        }
        return default;
    }

    /// <summary>
    /// Moves the pointer's hover to <paramref name="target"/>: objects left behind get exit, newly covered
    /// objects up to (not including) the common ancestor get enter.
    /// </summary>
    protected static void HandlePointerExitAndEnter(PointerEventData eventData, GameObject? target)
    {
        if (target is null || eventData.PointerEnter is null)
        {
            // Innermost first: up from the entered object, then whatever else is still hovered.
            for (Transform? t = eventData.PointerEnter is { IsAlive: true } entered ? entered.Transform : null; t is not null; t = t.Parent)
            {
                // Remove doubles as the test for still being hovered, so the sweep below cannot
                // send a second exit to the same object.
                if (t.Owner is { } owner && eventData.Hovered.Remove(owner))
                    ExecuteEvents.Execute(owner, eventData, ExecuteEvents.PointerExitHandler);
            }
            // Catches hovered objects no longer on the entered object's parent chain, or all of
            // them if that object is dead.
            for (var i = eventData.Hovered.Count - 1; i >= 0; i--)
                ExecuteEvents.Execute(eventData.Hovered[i], eventData, ExecuteEvents.PointerExitHandler);
            eventData.Hovered.Clear();
            if (target is null)
            {
                eventData.PointerEnter = null;
                return;
            }
        }
        if (ReferenceEquals(eventData.PointerEnter, target))
            return;

        // The common root may be either object itself: going from A/B/C to A/B/D gives B, so C
        // exits and D enters, while going from C to B only exits C.
        var commonRoot = FindCommonRoot(eventData.PointerEnter, target);
        if (eventData.PointerEnter is { IsAlive: true } old)
        {
            for (Transform? t = old.Transform; t is not null; t = t.Parent)
            {
                if (commonRoot is not null && ReferenceEquals(commonRoot.Transform, t))
                    break;
                if (t.Owner is { } exited)
                {
                    ExecuteEvents.Execute(exited, eventData, ExecuteEvents.PointerExitHandler);
                    eventData.Hovered.Remove(exited);
                }
            }
        }
        // Set between the two walks, so exit handlers still see the old object here and enter
        // handlers the new one.
        eventData.PointerEnter = target;
        for (Transform? t = target.Transform; t is not null && !ReferenceEquals(t.Owner, commonRoot); t = t.Parent)
        {
            if (t.Owner is { } entered)
            {
                ExecuteEvents.Execute(entered, eventData, ExecuteEvents.PointerEnterHandler);
                eventData.Hovered.Add(entered);
            }
        }
    }

    private static GameObject? FindCommonRoot(GameObject? a, GameObject? b)
    {
        if (a is not { IsAlive: true } || b is not { IsAlive: true })
            return null;
        // Both walks go upwards from the objects themselves, so the first match is the deepest
        // shared ancestor.
        for (Transform? ta = a.Transform; ta is not null; ta = ta.Parent)
        {
            for (Transform? tb = b.Transform; tb is not null; tb = tb.Parent)
            {
                if (ReferenceEquals(ta, tb))
                    return ta.Owner;
            }
        }
        return null;
    }

    protected static float UnscaledTime => FrameClock.Current.UnscaledTime;
}
