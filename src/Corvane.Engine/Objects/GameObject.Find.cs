/*
 * Searches the world's root transforms for active game objects by name, path or tag. Name and tag
 * searches take the roots in list order and descend depth first, a parent before its children, so
 * a deep match under an early root beats a later root itself. Names with a slash go to FindByPath,
 * which matches a root by name and leaves the rest to the transform's own Find.
 */
namespace Corvane.Engine;

public sealed partial class GameObject
{
    /// <summary>
    /// The first active object with this name in any loaded scene, surviving objects included; a name with
    /// slashes ("Canvas/Windows/LoadingPanel") is a path walked from a root object.
    /// </summary>
    public static GameObject? Find(string nameOrPath)
    {
        ArgumentNullException.ThrowIfNull(nameOrPath);
        var roots = World.Current.Roots;
        // A leading slash pins the search to roots: "/Canvas" becomes the path "Canvas", which
        // matches only a root, while plain "Canvas" matches at any depth.
        if (nameOrPath.Contains('/'))
            return FindByPath(roots, nameOrPath.TrimStart('/'));
        for (var i = 0; i < roots.Count; i++)
        {
            var found = roots[i].Owner?.FindActiveInTree(nameOrPath, null);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>The first active object carrying the tag; an unregistered tag is an error.</summary>
    public static GameObject? FindWithTag(string tag)
    {
        TagRegistry.EnsureRegistered(tag);
        var roots = World.Current.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var found = roots[i].Owner?.FindActiveInTree(null, tag);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Every active object carrying the tag, in hierarchy order.</summary>
    public static List<GameObject> FindAllWithTag(string tag)
    {
        TagRegistry.EnsureRegistered(tag);
        var results = new List<GameObject>();
        var roots = World.Current.Roots;
        for (var i = 0; i < roots.Count; i++)
            roots[i].Owner?.CollectActiveWithTag(tag, results);
        return results;
    }

    private static GameObject? FindByPath(List<Transform> roots, string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        // "Canvas/Windows/LoadingPanel" splits into root "Canvas" and rest "Windows/LoadingPanel";
        // an empty rest makes the root itself the target.
        var rest = slash < 0 ? "" : path[(slash + 1)..];
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i].Owner is not { } root || root.Name != rootName)
                continue;
            var target = rest.Length == 0 ? roots[i] : roots[i].Find(rest);
            // A missing or inactive target does not end the search, since several roots may share
            // the name.
            if (target?.Owner is { ActiveInHierarchy: true } found)
                return found;
        }
        return null;
    }

    /// <summary>
    /// A null name or tag matches everything; when both are given, both must match.
    /// </summary>
    private GameObject? FindActiveInTree(string? name, string? tag)
    {
        if (!_activeInHierarchy || !IsAlive)
            return null;
        if ((name is null || Name == name) && (tag is null || _tag == tag))
            return this;
        var children = _transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].Owner?.FindActiveInTree(name, tag);
            if (found is not null)
                return found;
        }
        return null;
    }

    private void CollectActiveWithTag(string tag, List<GameObject> results)
    {
        // An inactive object ends the walk for its whole subtree, as its descendants cannot be
        // active either.
        if (!_activeInHierarchy || !IsAlive)
            return;
        if (_tag == tag)
            results.Add(this);
        var children = _transform.Children;
        for (var i = 0; i < children.Count; i++)
            children[i].Owner?.CollectActiveWithTag(tag, results);
    }
}
