namespace Corvane.Engine;

public sealed partial class GameObject
{
    /// <summary>
    /// Deep-copies <paramref name="template"/> with its children and components as "&lt;name&gt;(Clone)" under
    /// <paramref name="parent"/> (local placement kept). The copy wakes only once it is complete.
    /// </summary>
    public static GameObject Instantiate(GameObject template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        template.ThrowIfDestroyed();
        var map = new CloneMap();
        var copy = CloneTree(template, map);
        copy.Name = template.Name + "(Clone)";
        if (parent is not null)
            copy._transform.SetParent(parent, worldPositionStays: false);
        copy.RemapTree(map);
        copy.SetActive(template._activeSelf);
        return copy;
    }

    /// <summary>Makes an inactive root object for building a hierarchy that must not wake until finished.</summary>
    internal static GameObject CreateDormant(string name)
    {
        var gameObject = new GameObject(name) { _activeSelf = false, _activeInHierarchy = false };
        return gameObject;
    }

    /// <summary>Attaches a component to a dormant object; a transform subclass replaces the transform as it is.</summary>
    internal void AddDormantComponent(Component component)
    {
        if (component is Transform transform)
            ReplaceTransform(transform, keepPlacement: false);
        else
            AddComponent(component);
    }

    /// <summary>Sets the active flag of a dormant object without running hooks (its parent is still dormant).</summary>
    internal void SetDormantActiveSelf(bool active) => _activeSelf = active;

    private static GameObject CloneTree(GameObject source, CloneMap map)
    {
        var copy = CreateDormant(source.Name);
        copy.CopySettingsFrom(source);
        map.Add(source, copy);
        var transform = (Transform)source._transform.CloneForInstantiate();
        copy.ReplaceTransform(transform, keepPlacement: false);
        map.Add(source._transform, transform);

        for (var i = 1; i < source._components.Count; i++)
        {
            var component = source._components[i].CloneForInstantiate();
            copy.AddComponent(component);
            map.Add(source._components[i], component);
        }

        var children = source._transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].Owner is not { IsAlive: true } child)
                continue;
            var childCopy = CloneTree(child, map);
            childCopy._activeSelf = child._activeSelf;
            childCopy._transform.SetParent(copy._transform, worldPositionStays: false);
        }
        return copy;
    }

    private void RemapTree(CloneMap map)
    {
        for (var i = 0; i < _components.Count; i++)
            _components[i].RemapForInstantiate(map);
        var children = _transform.Children;
        for (var i = 0; i < children.Count; i++)
            children[i].Owner?.RemapTree(map);
    }
}
