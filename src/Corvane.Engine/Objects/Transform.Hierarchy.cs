/*
 * Keeps the transform tree: a linked transform stands in one ordered list, its parent's children
 * or, without a parent, the world's roots, and Siblings picks that list from _parent. SetParent,
 * TakePlaceOf and Detach therefore have to change the list and _parent together and in the right
 * order. The first two also mark cached placement for a rebuild, since they write fields without
 * going through the property setters. Layout hooks and child notifications run once the links are
 * in place.
 */
using System.Numerics;

namespace Corvane.Engine;

public partial class Transform
{
    private Transform? _parent;
    private List<Transform> _children = [];

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
                t = t._parent;
            return t;
        }
    }

    public int ChildCount => _children.Count;

    public int SiblingIndex
    {
        get => Siblings.IndexOf(this);
        set
        {
            var siblings = Siblings;
            // The index counts after removal: in A B C D, giving A index 2 yields B C A D. With
            // four siblings, 9 is clamped to 3.
            var index = Math.Clamp(value, 0, siblings.Count - 1);
            var current = siblings.IndexOf(this);
            if (current == index)
                return;
            siblings.RemoveAt(current);
            siblings.Insert(index, this);
            NotifyChildrenChanged(_parent);
        }
    }

    /// <summary>This transform's sibling list: the parent's children, or the world's roots.</summary>
    private List<Transform> Siblings => _parent?._children ?? World.Current.Roots;

    public Transform GetChild(int index)
    {
        // A negative index becomes a huge unsigned number, so one comparison covers both bounds.
        if ((uint)index >= (uint)_children.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"'{Owner?.Name}' has {_children.Count} children");
        return _children[index];
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;

    public void SetAsLastSibling() => SiblingIndex = Siblings.Count - 1;

    public bool IsChildOf(Transform? ancestor)
    {
        // The walk starts at this transform, so it counts as its own child, which also lets
        // SetParent refuse itself as parent. A null ancestor gives false.
        for (var t = this; t is not null; t = t._parent)
        {
            if (ReferenceEquals(t, ancestor))
                return true;
        }
        return false;
    }

    /// <summary>Finds a descendant by a slash-separated path of child names, inactive children included.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        // Empty parts are dropped, so "a//b" equals "a/b" and an empty path returns this
        // transform. Each step takes the first child of that name and never goes back to try a
        // later namesake.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            current = current.FindChild(part);
            if (current is null)
                return null;
        }
        return current;
    }

    public Transform? FindChild(string name)
    {
        for (var i = 0; i < _children.Count; i++)
        {
            if (_children[i].Owner?.Name == name)
                return _children[i];
        }
        return null;
    }

    /// <summary>Moves under <paramref name="parent"/> (null: to the root), keeping the world placement when asked.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        ThrowIfDestroyed();
        if (ReferenceEquals(parent, _parent))
            return;
        // A cycle would make the upward walks in Root and IsChildOf endless.
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"'{Owner?.Name}' cannot become a child of its own descendant '{parent.Owner?.Name}'");

        // World values are read through the parent chain, so they must be taken before _parent
        // changes.
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        var oldParent = _parent;

        // Siblings follows _parent: this removes from the old list, and the same call after the
        // assignment adds to the end of the new one.
        Siblings.Remove(this);
        _parent = parent;
        Siblings.Add(this);
        if (Owner is { } owner)
            owner.SurvivesSceneLoad &= parent is null;

        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // World scale 6 under a parent of scale 2 becomes local scale 3.
            _localScale = new Vector3(Divide(scale.X, parentScale.X), Divide(scale.Y, parentScale.Y), Divide(scale.Z, parentScale.Z));
            _localPosition = parent is null ? position : parent.InverseTransformPoint(position);
            // Undoes the Rotation getter, which concatenates the local rotation with the parent's.
            _localRotation = parent is null ? rotation : Quaternion.Normalize(Quaternion.Concatenate(rotation, Quaternion.Inverse(parent.Rotation)));
        }
        // Needed even when the local values are kept, because the new parent gives them a
        // different world placement.
        MarkPlacementChanged();

        Owner?.RefreshActiveInHierarchy();
        NotifyChildrenChanged(oldParent);
        NotifyChildrenChanged(parent);
        OnParentChanged(worldPositionStays);
    }

    /// <summary>
    /// After the parent changed (or this transform replaced another in place); rectangle transforms
    /// recompute their layout here, keeping either the world placement or their own anchored values.
    /// </summary>
    protected virtual void OnParentChanged(bool worldPositionStays)
    {
    }

    /// <summary>After a child was added, removed or reordered.</summary>
    protected virtual void OnChildrenChanged()
    {
    }

    internal IReadOnlyList<Transform> Children => _children;

    /// <summary>Takes the place of <paramref name="old"/> in the hierarchy (a subclass replacing the plain transform).</summary>
    internal void TakePlaceOf(Transform old, bool keepPlacement)
    {
        if (keepPlacement)
            CopyLocalFrom(old);
        _parent = old._parent;
        _children = old._children;
        // The child list itself was handed over, so the old transform needs its own or both would
        // edit the same one.
        old._children = [];
        var siblings = Siblings;
        // Writing into the old slot keeps the sibling order; _parent must be set by now for
        // Siblings to find the right list.
        siblings[siblings.IndexOf(old)] = this;
        foreach (var child in _children)
            child._parent = this;
        MarkPlacementChanged();
        OnParentChanged(keepPlacement);
    }

    /// <summary>Unlinks a destroyed transform from its siblings.</summary>
    internal void Detach()
    {
        var oldParent = _parent;
        // Must run before _parent is cleared, or the search would go to the roots instead.
        Siblings.Remove(this);
        _parent = null;
        if (oldParent is { IsAlive: true })
            NotifyChildrenChanged(oldParent);
    }

    private static void NotifyChildrenChanged(Transform? parent)
    {
        if (parent is null || !parent.IsAlive)
            return;
        parent.OnChildrenChanged();
        parent.Owner?.SendTransformChildrenChanged();
    }

    /// <summary>
    /// A parent scale of zero has no inverse, so that axis gets local scale 0 rather than infinity
    /// or NaN.
    /// </summary>
    private static float Divide(float value, float by) => by == 0f ? 0f : value / by;
}
