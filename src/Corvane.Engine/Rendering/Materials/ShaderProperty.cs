/*
 * Gives each new name the next index in a list, so an id leads straight back to its name and a
 * dictionary leads from name to id. Both collections are guarded by the lock on s_ids, and entries
 * are not removed.
 */
namespace Corvane.Engine.Rendering;

/// <summary>The process-wide table of shader property names and their stable ids.</summary>
internal static class ShaderProperty
{
    [ProcessWide("interned names: an id stays valid for the whole process")]
    private static readonly Dictionary<string, int> s_ids = new(StringComparer.Ordinal);
    [ProcessWide("interned names: an id stays valid for the whole process")]
    private static readonly List<string> s_names = [];

    public static int ToId(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (s_ids)
        {
            if (s_ids.TryGetValue(name, out var id))
                return id;
            // The count before adding is the new name's index, so the two additions must stay
            // together under the lock.
            id = s_names.Count;
            s_names.Add(name);
            s_ids.Add(name, id);
            return id;
        }
    }

    public static string NameOf(int id)
    {
        // The unsigned cast turns a negative id into a large number, so one comparison rejects
        // both ends.
        lock (s_ids)
            return (uint)id < (uint)s_names.Count ? s_names[id] : throw new ArgumentOutOfRangeException(nameof(id), id, "no shader property has this id");
    }
}
