namespace Corvane.Engine;

/// <summary>Base of everything the engine owns and can destroy: game objects, components, assets.</summary>
public abstract class EngineObject
{
    public string Name { get; set; } = "";

    /// <summary>False once the object has been destroyed (after the deferred destruction ran).</summary>
    public bool IsAlive { get; private protected set; } = true;

    public HideFlags HideFlags { get; set; }

    internal bool DestroyQueued { get; set; }

    /// <summary>Null-or-destroyed test, the way scripts and the host ask "is it still there".</summary>
    public static bool IsNullOrDead(EngineObject? o) => o is null || !o.IsAlive;

    /// <summary>Destroys the object at the end of the current frame; null or dead objects are ignored.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (IsNullOrDead(obj) || obj!.DestroyQueued)
            return;
        obj.DestroyQueued = true;
        World.Current.QueueDestroy(obj);
    }

    /// <summary>Destroys the object now, running its destruction hooks before returning.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!IsNullOrDead(obj))
            obj!.DestroyCore();
    }

    /// <summary>Keeps a root game object (or the object of a component) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        var gameObject = obj switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => null,
        };
        if (IsNullOrDead(gameObject))
            return;
        if (gameObject!.Transform.Parent is not null)
        {
            Log.Warning($"DontDestroyOnLoad applies to root objects only; '{gameObject.Name}' has a parent");
            return;
        }
        gameObject.SurvivesSceneLoad = true;
    }

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Destroys now; engine types override it to run their hooks first.</summary>
    private protected virtual void DestroyCore() => MarkDestroyed();

    /// <summary>Marks the object dead and lets subclasses free what they hold.</summary>
    private protected void MarkDestroyed()
    {
        if (!IsAlive)
            return;
        IsAlive = false;
        OnDestroyed();
    }

    /// <summary>Adds the slots of the backend resources this object owns; they are freed when it dies.</summary>
    internal virtual void AddBackendSlots(List<Rendering.BackendSlot> slots)
    {
    }

    /// <summary>Runs once when the object dies; assets free native resources here.</summary>
    protected virtual void OnDestroyed()
    {
    }

    internal void DestroyQueuedNow()
    {
        DestroyQueued = false;
        if (IsAlive)
            DestroyCore();
    }

    /// <summary>Fails with a clear message when the object is used after it was destroyed.</summary>
    protected void ThrowIfDestroyed()
    {
        if (!IsAlive)
            throw new DestroyedObjectException(this);
    }
}
