using System.Runtime.CompilerServices;

namespace Corvane.Engine.UI;

/// <summary>
/// References between objects that scene and template files give as paths; they are resolved when the
/// component wakes, since the objects they name exist only once the whole file is built. A copy made
/// before that (a template instantiated) takes the paths along and resolves them against itself.
/// Paths: "Child/Grandchild" below the component's object, "." the object itself, "../Sibling" from its
/// parent, "/Root/Child" from a root object.
/// </summary>
public static class PendingReferences
{
    [ProcessWide("keyed weakly by component: an entry goes with its component")]
    private static readonly ConditionalWeakTable<Component, List<Entry>> s_pending = new();

    public static void Add(Component component, string path, Action<Component, Transform> assign)
    {
        ArgumentNullException.ThrowIfNull(path);
        s_pending.GetOrCreateValue(component).Add(new Entry(path, assign));
    }

    public static void Resolve(Component component)
    {
        if (!s_pending.TryGetValue(component, out var entries))
            return;
        s_pending.Remove(component);
        foreach (var entry in entries)
        {
            var target = Find(component.Transform, entry.Path);
            if (target is null)
                Log.Warning($"{component.GetType().Name} on '{component.GameObject.Name}': no object at \"{entry.Path}\"");
            else
                entry.Assign(component, target);
        }
    }

    public static void CopyTo(Component original, Component copy)
    {
        if (s_pending.TryGetValue(original, out var entries))
            s_pending.AddOrUpdate(copy, [.. entries]);
    }

    private static Transform? Find(Transform from, string path)
    {
        if (path.StartsWith('/'))
            return GameObject.Find(path[1..])?.Transform;
        var current = from;
        var rest = path;
        while (rest.StartsWith("../", StringComparison.Ordinal) || rest == "..")
        {
            current = current.Parent;
            if (current is null)
                return null;
            rest = rest.Length > 2 ? rest[3..] : "";
        }
        return rest is "" or "." ? current : current.Find(rest);
    }

    private readonly record struct Entry(string Path, Action<Component, Transform> Assign);
}
