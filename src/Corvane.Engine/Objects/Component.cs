namespace Corvane.Engine;

/// <summary>A piece of a game object. Plain components hold data; behaviours add lifecycle hooks.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    public GameObject GameObject
    {
        get
        {
            ThrowIfDestroyed();
            return _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a game object");
        }
    }

    public Transform Transform => GameObject.Transform;

    /// <summary>The owning object without the liveness check, for engine bookkeeping.</summary>
    internal GameObject? Owner => _gameObject;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>
    /// Makes the copy that instantiation puts on a cloned object. The default copies fields shallowly;
    /// components holding mutable collections override it and copy those too.
    /// </summary>
    protected virtual Component Clone()
    {
        var copy = (Component)MemberwiseClone();
        copy.ResetEngineState();
        return copy;
    }

    /// <summary>After a whole hierarchy was cloned, points references into the original hierarchy at the copies.</summary>
    protected virtual void RemapReferences(CloneMap map)
    {
    }

    internal Component CloneForInstantiate() => Clone();

    internal void RemapForInstantiate(CloneMap map) => RemapReferences(map);

    /// <summary>Forgets the original's attachment and life state in a fresh copy.</summary>
    private protected virtual void ResetEngineState()
    {
        _gameObject = null;
        IsAlive = true;
        DestroyQueued = false;
    }

    internal virtual void Attach(GameObject owner) => _gameObject = owner;

    // Lifecycle entry points the game object drives; plain components ignore them.

    /// <summary>The object became active in the hierarchy (or the component was added to an active one).</summary>
    internal virtual void Activate()
    {
    }

    /// <summary>The object stopped being active in the hierarchy, or is about to be destroyed.</summary>
    internal virtual void Deactivate()
    {
    }

    /// <summary>Runs destruction hooks and marks the component dead, leaving the owner's list to the caller.</summary>
    internal virtual void Teardown() => MarkDestroyed();

    private protected override void DestroyCore()
    {
        if (_gameObject is null)
        {
            MarkDestroyed();
            return;
        }
        _gameObject.RemoveComponent(this);
    }
}
