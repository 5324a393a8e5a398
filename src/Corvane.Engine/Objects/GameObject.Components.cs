namespace Corvane.Engine;

public sealed partial class GameObject
{
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>
    /// Attaches a new component; on an active object its Awake and OnEnable run before this returns.
    /// A transform subclass replaces the object's transform, keeping its place and children.
    /// </summary>
    public Component AddComponent(Component instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        ThrowIfDestroyed();
        if (!instance.IsAlive)
            throw new DestroyedObjectException(instance);
        if (instance.Owner is not null)
            throw new InvalidOperationException($"{instance.GetType().Name} already belongs to '{instance.Owner.Name}'");

        if (instance is Transform transform)
        {
            ReplaceTransform(transform, keepPlacement: true);
            return transform;
        }

        instance.Attach(this);
        _components.Add(instance);
        ComponentsVersion++;
        if (_activeInHierarchy)
            instance.Activate();
        return instance;
    }

    public T? GetComponent<T>() where T : class
    {
        ThrowIfDestroyed();
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match)
                return match;
        }
        return null;
    }

    public Component GetComponent(int index) => _components[index];

    /// <summary>The first component whose class (or a base class) has this short name; for scripts, which know no C# types.</summary>
    public Component? GetComponent(string typeName)
    {
        ThrowIfDestroyed();
        for (var i = 0; i < _components.Count; i++)
        {
            for (var type = _components[i].GetType(); type != null && type != typeof(Component); type = type.BaseType)
            {
                if (type.Name == typeName)
                    return _components[i];
            }
        }
        return null;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with this object's components of type T.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        ThrowIfDestroyed();
        results.Clear();
        AppendComponents(results);
    }

    /// <summary>The first component of type T on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        ThrowIfDestroyed();
        if (!includeInactive && !_activeInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        var children = _transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].Owner?.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with matches on this object and its descendants.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ThrowIfDestroyed();
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    /// <summary>The first component of type T on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        ThrowIfDestroyed();
        for (var t = _transform; t is not null; t = t.Parent)
        {
            var found = t.Owner?.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    internal void RemoveComponent(Component component)
    {
        if (component is Transform)
            throw new InvalidOperationException($"The transform of '{Name}' cannot be destroyed on its own; destroy the game object");
        component.Teardown();
        _components.Remove(component);
        ComponentsVersion++;
    }

    /// <summary>Puts <paramref name="replacement"/> where the current transform is, with its children.</summary>
    private void ReplaceTransform(Transform replacement, bool keepPlacement)
    {
        var old = _transform;
        replacement.Attach(this);
        replacement.TakePlaceOf(old, keepPlacement);
        _components[0] = replacement;
        _transform = replacement;
        ComponentsVersion++;
        old.Teardown();
    }

    private void AppendComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match)
                results.Add(match);
        }
    }

    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
            return;
        AppendComponents(results);
        var children = _transform.Children;
        for (var i = 0; i < children.Count; i++)
            children[i].Owner?.CollectInChildren(results, includeInactive);
    }
}
