namespace Corvane.Engine.Rendering;

/// <summary>
/// Named drawing layers, drawn in the order they were added; "Default" (id 0) is always there.
/// Renderers keep the id; the value (position in the order) is what sorting compares.
/// </summary>
public static class SortingLayer
{
    public const string DefaultName = "Default";

    private static readonly List<(int Id, string Name)> s_layers = [];
    private static int s_nextId;

    static SortingLayer() => Reset();

    public static int Count => s_layers.Count;

    /// <summary>Adds a layer drawn after all existing ones and returns its id; an existing name gives its id.</summary>
    public static int Add(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        var existing = NameToID(name);
        if (existing >= 0)
            return existing;
        var id = s_nextId++;
        s_layers.Add((id, name));
        return id;
    }

    /// <summary>The id of the named layer, or -1.</summary>
    public static int NameToID(string? name)
    {
        for (var i = 0; i < s_layers.Count; i++)
        {
            if (s_layers[i].Name == name)
                return s_layers[i].Id;
        }
        return -1;
    }

    /// <summary>The layer's name, or "" for an unknown id.</summary>
    public static string IDToName(int id)
    {
        var i = IndexOf(id);
        return i >= 0 ? s_layers[i].Name : "";
    }

    /// <summary>The layer's place in the drawing order (0 first); unknown ids count as "Default".</summary>
    public static int GetLayerValueFromID(int id) => Math.Max(IndexOf(id), IndexOf(0));

    public static bool IsValid(int id) => IndexOf(id) >= 0;

    internal static void Reset()
    {
        s_layers.Clear();
        s_layers.Add((0, DefaultName));
        s_nextId = 1;
    }

    private static int IndexOf(int id)
    {
        for (var i = 0; i < s_layers.Count; i++)
        {
            if (s_layers[i].Id == id)
                return i;
        }
        return -1;
    }
}
