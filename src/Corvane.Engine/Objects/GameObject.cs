namespace Corvane.Engine;

/// <summary>A named node of the scene: a transform, components, tag, layer and an active flag.</summary>
public sealed partial class GameObject : EngineObject
{
    private readonly List<Component> _components = [];
    private Transform _transform;
    private string _tag = TagRegistry.Untagged;
    private int _layer;
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;
    private bool _destroying;

    /// <summary>Creates an active root object in the active scene.</summary>
    public GameObject(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        _transform = new Transform();
        _transform.Attach(this);
        _components.Add(_transform);
        World.Current.Roots.Add(_transform);
    }

    public Transform Transform
    {
        get
        {
            ThrowIfDestroyed();
            return _transform;
        }
    }

    public string Tag
    {
        get => _tag;
        set
        {
            TagRegistry.EnsureRegistered(value);
            _tag = value;
        }
    }

    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or >= LayerRegistry.Count)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"layers are 0 to {LayerRegistry.Count - 1}");
            _layer = value;
        }
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy && IsAlive;

    /// <summary>Set for root objects kept across scene loads; cleared when the object gets a parent.</summary>
    internal bool SurvivesSceneLoad { get; set; }

    public int ComponentCount => _components.Count;

    /// <summary>Changes whenever a component is added, removed or replaced, so lookups over them can be cached.</summary>
    internal int ComponentsVersion { get; private set; }

    public bool CompareTag(string tag) => _tag == tag;

    /// <summary>Activates or deactivates the object; hooks of it and its children run before this returns.</summary>
    public void SetActive(bool value)
    {
        ThrowIfDestroyed();
        if (_activeSelf == value)
            return;
        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    /// <summary>Recomputes the active-in-hierarchy state after a change of the flag or the parent.</summary>
    internal void RefreshActiveInHierarchy()
    {
        if (!IsAlive)
            return;
        var parent = _transform.Parent?.Owner;
        var active = _activeSelf && (parent is null || parent._activeInHierarchy);
        if (active == _activeInHierarchy)
            return;
        _activeInHierarchy = active;

        for (var i = 0; i < _components.Count && _activeInHierarchy == active && IsAlive; i++)
        {
            if (active)
                _components[i].Activate();
            else
                _components[i].Deactivate();
        }

        var children = _transform.Children;
        for (var i = 0; i < children.Count && _activeInHierarchy == active && IsAlive; i++)
            children[i].Owner?.RefreshActiveInHierarchy();
    }

    /// <summary>
    /// Takes a root out of the world's roots, so that only what holds it keeps it: for a template whose bundle
    /// let go of it. It is still copied as before, and found by no search.
    /// </summary>
    internal void LeaveWorldRoots()
    {
        if (_transform.Parent is null)
            World.Current.Roots.Remove(_transform);
    }

    private protected override void DestroyCore()
    {
        if (_destroying || !IsAlive)
            return;
        _destroying = true;
        DisableTree();
        TeardownTree();
        _transform.Detach();
    }

    // Every OnDisable of the hierarchy runs before any OnDestroy.
    private void DisableTree()
    {
        if (!_activeInHierarchy)
            return;
        _activeInHierarchy = false;
        for (var i = 0; i < _components.Count; i++)
            _components[i].Deactivate();
        var children = _transform.Children;
        for (var i = 0; i < children.Count; i++)
            children[i].Owner?.DisableTree();
    }

    private void TeardownTree()
    {
        _destroying = true;
        _activeInHierarchy = false;
        // Newest first, as dependents usually come after what they use: a component's OnDestroy may
        // still reach the siblings that were added before it.
        for (var i = _components.Count - 1; i >= 1; i--)
        {
            if (i < _components.Count)
                _components[i].Teardown();
        }
        var children = _transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            if (i < children.Count && children[i].Owner is { IsAlive: true } child)
                child.TeardownTree();
        }
        _transform.Teardown();
        MarkDestroyed();
    }

    internal void SendTransformChildrenChanged()
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is Behaviour b)
                b.SendTransformChildrenChanged();
        }
    }

    /// <summary>Tells the object's behaviours that its rectangle changed size.</summary>
    internal void SendRectTransformDimensionsChange()
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is Behaviour b)
                b.SendRectTransformDimensionsChange();
        }
    }

    /// <summary>Copies flags of another object (not its components or children).</summary>
    private void CopySettingsFrom(GameObject source)
    {
        _tag = source._tag;
        _layer = source._layer;
        HideFlags = source.HideFlags;
    }
}
