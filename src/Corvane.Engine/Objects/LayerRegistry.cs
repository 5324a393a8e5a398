namespace Corvane.Engine;

/// <summary>The 32 layers: fixed built-in ones ("Default" 0, "Ignore Raycast" 2, "UI" 5) and user layers from 8 up.</summary>
public static class LayerRegistry
{
    public const int Count = 32;
    public const int FirstUserLayer = 8;
    private static readonly string?[] s_names = new string?[Count];

    static LayerRegistry() => Reset();

    /// <summary>Names a user layer (8 to 31).</summary>
    public static void Register(int layer, string name)
    {
        if (layer < FirstUserLayer || layer >= Count)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"user layers are {FirstUserLayer} to {Count - 1}");
        if (string.IsNullOrWhiteSpace(name))
            throw new ArgumentException("a layer needs a name", nameof(name));
        var existing = NameToLayer(name);
        if (existing >= 0 && existing != layer)
            throw new ArgumentException($"Layer name '{name}' is already layer {existing}", nameof(name));
        s_names[layer] = name;
    }

    /// <summary>The layer's index, or -1 for an unknown name.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(s_names, name);

    /// <summary>The layer's name, or "" for an unnamed layer.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < Count ? s_names[layer] ?? "" : "";

    internal static void Reset()
    {
        Array.Clear(s_names);
        s_names[0] = "Default";
        s_names[2] = "Ignore Raycast";
        s_names[5] = "UI";
    }
}
