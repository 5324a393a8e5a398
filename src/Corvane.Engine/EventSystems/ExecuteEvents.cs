namespace Corvane.Engine.EventSystems;

/// <summary>
/// Delivers an event to the handlers of one object (<see cref="Execute{T}"/>) or to the nearest object up
/// the hierarchy that has one (<see cref="ExecuteHierarchy{T}"/>). Only enabled behaviours of active
/// objects handle events; an exception from a handler is logged and the other handlers still run.
/// </summary>
public static class ExecuteEvents
{
    public delegate void EventFunction<in T>(T handler, BaseEventData eventData);

    // Handlers may send events themselves, so each delivery takes its own list from the pool.
    private static readonly Stack<List<Component>> s_listPool = new();

    public static readonly EventFunction<IPointerEnterHandler> PointerEnterHandler = (h, e) => h.OnPointerEnter(Pointer(e));
    public static readonly EventFunction<IPointerExitHandler> PointerExitHandler = (h, e) => h.OnPointerExit(Pointer(e));
    public static readonly EventFunction<IPointerDownHandler> PointerDownHandler = (h, e) => h.OnPointerDown(Pointer(e));
    public static readonly EventFunction<IPointerUpHandler> PointerUpHandler = (h, e) => h.OnPointerUp(Pointer(e));
    public static readonly EventFunction<IPointerClickHandler> PointerClickHandler = (h, e) => h.OnPointerClick(Pointer(e));
    public static readonly EventFunction<IInitializePotentialDragHandler> InitializePotentialDrag = (h, e) => h.OnInitializePotentialDrag(Pointer(e));
    public static readonly EventFunction<IBeginDragHandler> BeginDragHandler = (h, e) => h.OnBeginDrag(Pointer(e));
    public static readonly EventFunction<IDragHandler> DragHandler = (h, e) => h.OnDrag(Pointer(e));
    public static readonly EventFunction<IEndDragHandler> EndDragHandler = (h, e) => h.OnEndDrag(Pointer(e));
    public static readonly EventFunction<IDropHandler> DropHandler = (h, e) => h.OnDrop(Pointer(e));
    public static readonly EventFunction<IScrollHandler> ScrollHandler = (h, e) => h.OnScroll(Pointer(e));
    public static readonly EventFunction<ISelectHandler> SelectHandler = (h, e) => h.OnSelect(e);
    public static readonly EventFunction<IDeselectHandler> DeselectHandler = (h, e) => h.OnDeselect(e);
    public static readonly EventFunction<IUpdateSelectedHandler> UpdateSelectedHandler = (h, e) => h.OnUpdateSelected(e);

    /// <summary>Sends the event to every handler on <paramref name="target"/> itself; true when there was one.</summary>
    public static bool Execute<T>(GameObject? target, BaseEventData eventData, EventFunction<T> functor) where T : class, IEventSystemHandler
    {
        if (target is not { IsAlive: true })
            return false;
        var handlers = s_listPool.Count > 0 ? s_listPool.Pop() : [];
        try
        {
            CollectHandlers<T>(target, handlers);
            for (var i = 0; i < handlers.Count; i++)
            {
                var handler = handlers[i];
                if (!handler.IsAlive || handler is Behaviour { IsActiveAndEnabled: false })
                    continue;
                try
                {
                    functor((T)(object)handler, eventData);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
            return handlers.Count > 0;
        }
        finally
        {
            handlers.Clear();
            s_listPool.Push(handlers);
        }
    }

    /// <summary>Sends the event to the nearest object from <paramref name="root"/> upwards that handles it; returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, BaseEventData eventData, EventFunction<T> functor) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(root);
        if (target is null)
            return null;
        Execute(target, eventData, functor);
        return target;
    }

    /// <summary>The nearest object from <paramref name="root"/> upwards with an active handler of T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        if (root is not { IsAlive: true })
            return null;
        for (Transform? t = root.Transform; t is not null; t = t.Parent)
        {
            if (t.Owner is { } owner && CanHandle<T>(owner))
                return owner;
        }
        return null;
    }

    public static bool CanHandle<T>(GameObject gameObject) where T : class, IEventSystemHandler
    {
        if (!gameObject.ActiveInHierarchy)
            return false;
        for (var i = 0; i < gameObject.ComponentCount; i++)
        {
            if (gameObject.GetComponent(i) is T and not Behaviour { IsActiveAndEnabled: false })
                return true;
        }
        return false;
    }

    private static void CollectHandlers<T>(GameObject target, List<Component> handlers) where T : class
    {
        if (!target.ActiveInHierarchy)
            return;
        for (var i = 0; i < target.ComponentCount; i++)
        {
            var component = target.GetComponent(i);
            if (component is T && component is not Behaviour { IsActiveAndEnabled: false })
                handlers.Add(component);
        }
    }

    private static PointerEventData Pointer(BaseEventData data)
        => data as PointerEventData ?? throw new ArgumentException($"a pointer event needs pointer event data, got {data.GetType().Name}", nameof(data));

    internal static void Reset() => s_listPool.Clear();
}
